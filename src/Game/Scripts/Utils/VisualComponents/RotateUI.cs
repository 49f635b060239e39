namespace Utils;

/// <summary>Spins an interface element about its own z axis on unscaled time, so it turns while the game is paused.</summary>
public class RotateUI : Behaviour
{
    public float rotationSpeed = 50f;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, rotationSpeed * Time.UnscaledDeltaTime, Space.Self);
}
