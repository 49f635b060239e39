namespace Utils;

/// <summary>Tuning of a bouncing drop; kept with the shell data for designers, read by nothing yet.</summary>
[Serializable]
public class BallisticsSettings
{
    public bool doBallisticDrop = true;
    public float dropSpeed = 3f;
    public float launchVelocity = 5f;
    public float dropGravity = 9.81f;
    public int bounceCount = 1;
    public float velocityMultiplierAfterEachBounce = 0.5f;
    public float maxLifeTime = 5f;
}
