using Morrowfen.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Backend;

/// <summary>
/// The sound card through raylib: one stereo float stream that the engine's mix is pushed into, a buffer at a
/// time, from the main thread (no audio-thread callbacks into managed code).
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    public const int Rate = 44100;
    public const int BufferFrames = 2048;

    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    public int SampleRate => Rate;
    public bool IsSilent => false;

    /// <summary>Opens the device and plays through it; without one the loop stays silent with one warning.</summary>
    public static void Install(GameLoop loop)
    {
        loop.MakeCurrent();
        var audio = AudioSystem.Current;
        var output = TryOpen(out var reason);
        if (output is null) audio.UseSilence(reason);
        else audio.UseOutput(output);
    }

    public static RaylibAudioOutput? TryOpen(out string reason)
    {
        reason = "";
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                reason = "the sound device did not open";
                return null;
            }
            RL.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = RL.LoadAudioStream(Rate, 32, 2);
            if (!RL.IsAudioStreamValid(stream))
            {
                RL.CloseAudioDevice();
                reason = "the sound stream could not be created";
                return null;
            }
            RL.PlayAudioStream(stream);
            return new RaylibAudioOutput(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "the audio library is missing: " + e.Message;
            return null;
        }
    }

    public int FramesWanted(float unscaledDelta) => _open && RL.IsAudioStreamProcessed(_stream) ? BufferFrames : 0;

    public unsafe void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (!_open) return;
        var frames = Math.Min(interleavedStereo.Length / 2, BufferFrames);
        fixed (float* p = interleavedStereo) RL.UpdateAudioStream(_stream, p, frames);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}
