namespace Morrowfen.Engine;

/// <summary>No sound device: playheads advance with real time and nothing is heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private double _owed;

    public SilentAudioOutput(int sampleRate = 44100) => SampleRate = sampleRate;

    public int SampleRate { get; }
    public bool IsSilent => true;

    public int FramesWanted(float unscaledDelta)
    {
        _owed += Math.Max(0f, unscaledDelta) * SampleRate;
        var n = (int)_owed;
        _owed -= n;
        return n;
    }

    public void Write(ReadOnlySpan<float> interleavedStereo) { }
    public void Dispose() { }
}
