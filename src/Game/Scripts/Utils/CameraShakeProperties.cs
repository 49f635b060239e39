namespace Utils;

/// <summary>One camera shake as designers tune it.</summary>
[Serializable]
public class CameraShakeProperties
{
    public float duration = 0.4f;
    public float amplitude = 0.3f;
    public float frequency = 40f;
    public Vector3 amplitudeAxis = Vector3.Zero;
    public bool infinite;

    /// <summary>The feedback channel to address; none is the default channel.</summary>
    public Optional<int> channelData;

    public bool useUnscaledTime;
}
