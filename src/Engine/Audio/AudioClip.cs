using System.Buffers.Binary;

namespace Morrowfen.Engine;

/// <summary>Decoded sound: interleaved float samples in −1..1.</summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] interleavedSamples, int channels, int sampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip needs at least one channel.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        Name = name;
        _samples = interleavedSamples ?? throw new ArgumentNullException(nameof(interleavedSamples));
        Channels = channels;
        SampleRate = sampleRate;
        Frames = interleavedSamples.Length / channels;
    }

    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Sample frames (one sample per channel).</summary>
    public int Frames { get; }
    public float Length => Frames / (float)SampleRate;
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>
    /// Loads "Audio/Hit" (Resources/Audio/Hit.wav) through the asset system, so every load shares one clip; a
    /// missing or broken file logs its error and gives null.
    /// </summary>
    public static AudioClip? Load(string assetName)
    {
        try
        {
            return Resources.Load<AudioClip>(assetName);
        }
        catch (AssetLoadException e)
        {
            Log.Error($"Sound '{assetName}' cannot be loaded: {e.Message}");
            return null;
        }
    }
}
