namespace Morrowfen.Engine;

/// <summary>A float the game sets by name; it drives the volume of one group.</summary>
[Serializable]
public sealed class AudioMixerExposedParameter
{
    public string name = "";
    public string group = "";
}
