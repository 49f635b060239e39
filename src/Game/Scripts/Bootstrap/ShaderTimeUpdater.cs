namespace Bootstrap;

/// <summary>Publishes the unscaled time to every shader once per frame as "_UnscaledTime".</summary>
public class ShaderTimeUpdater : ITickable
{
    public static readonly int UnscaledTime = Shader.PropertyToID("_UnscaledTime");

    public void Tick() => Shader.SetGlobalFloat(UnscaledTime, Time.UnscaledTime);
}
