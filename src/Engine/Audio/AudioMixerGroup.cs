namespace Morrowfen.Engine;

/// <summary>A group of a mixer: its volume in dB, multiplied by its parent's.</summary>
[Serializable]
public sealed class AudioMixerGroup
{
    public string name = "";
    /// <summary>Parent group's name; empty puts the group under "Master".</summary>
    public string parent = "";
    public float volume;

    [NonSerialized] internal AudioMixerGroup? Parent;
    [NonSerialized] internal AudioMixer? Mixer;

    public AudioMixer? OwnerMixer => Mixer;

    /// <summary>The group's linear gain with every parent's applied.</summary>
    public float Gain
    {
        get
        {
            var g = 1f;
            var depth = 0;
            for (var cur = this; cur is not null && depth < 32; cur = cur.Parent, depth++) g *= Decibels.ToLinear(cur.volume);
            return g;
        }
    }
}
