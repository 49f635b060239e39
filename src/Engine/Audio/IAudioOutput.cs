namespace Morrowfen.Engine;

/// <summary>
/// Where mixed sound goes: the device backend (Engine.Raylib) or the silent stand-in. The engine mixes; the
/// output only takes interleaved stereo floats.
/// </summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }
    /// <summary>True when nothing is heard: the engine then only moves the playheads on.</summary>
    bool IsSilent { get; }
    /// <summary>Sample frames the output can take now, given the real time of this frame.</summary>
    int FramesWanted(float unscaledDelta);
    /// <summary>Stereo frames, interleaved left/right, −1..1.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);
}
