namespace Morrowfen.Engine;

/// <summary>The loop's playing sources, mixed once a frame after the tweens (LateUpdate).</summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    public const int FrameOrderAudio = FrameOrder.Tweens + 200;
    private static int s_deviceWarnings;

    private readonly SlotList<AudioSource> _playing = new(32);
    private readonly GameLoop _loop;
    private float[] _mix = new float[4096];
    private IAudioOutput _output = new SilentAudioOutput();

    private AudioSystem(GameLoop loop)
    {
        _loop = loop;
        loop.AddSystem(FramePhase.LateUpdate, FrameOrderAudio, this);
    }

    public static AudioSystem Current => GameLoop.Current.GetService(static l => new AudioSystem(l));

    public IAudioOutput Output => _output;
    public int PlayingCount => _playing.Count;

    /// <summary>Plays through <paramref name="output"/> from now on (the host installs the device here).</summary>
    public void UseOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, _output)) return;
        _output.Dispose();
        _output = output;
    }

    /// <summary>
    /// The device backend could not open a sound device: everything stays silent, and the one warning of the
    /// process says why.
    /// </summary>
    public void UseSilence(string reason)
    {
        UseOutput(new SilentAudioOutput(_output.SampleRate));
        if (Interlocked.Exchange(ref s_deviceWarnings, 1) == 0) Log.Warning($"No audio device ({reason}): sound is off.");
    }

    internal void Register(AudioSource s) => _playing.Add(s);

    internal void Unregister(AudioSource s) => _playing.Remove(s);

    public void Run()
    {
        var frames = _output.FramesWanted(_loop.TimeState.UnscaledDeltaTime);
        if (frames <= 0) return;
        var silent = _output.IsSilent;
        if (!silent && _mix.Length < frames * 2) _mix = new float[frames * 2];
        var mix = silent ? Span<float>.Empty : _mix.AsSpan(0, frames * 2);
        mix.Clear();
        var rate = _output.SampleRate;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed || !s.Playing || s.clip is null)
            {
                s.Playing = false;
                Unregister(s);
                continue;
            }
            if (!MixSource(s, mix, frames, rate, silent)) Unregister(s);
        }
        if (silent) return;
        for (var k = 0; k < mix.Length; k++) mix[k] = Math.Clamp(mix[k], -1f, 1f);
        _output.Write(mix);
    }

    /// <summary>Adds one source into the mix and moves its playhead; false once it has ended.</summary>
    private static bool MixSource(AudioSource s, Span<float> mix, int frames, int outRate, bool silent)
    {
        var clip = s.clip!;
        var step = clip.SampleRate / (double)outRate;
        var total = clip.Frames;
        if (total == 0)
        {
            s.Playing = false;
            return false;
        }
        if (silent)
        {
            s.Position += step * frames;
            if (s.Position < total) return true;
            if (s.loop)
            {
                s.Position %= total;
                return true;
            }
            s.Playing = false;
            s.Position = 0;
            return false;
        }
        var gain = s.EffectiveGain;
        var samples = clip.Samples;
        var ch = clip.Channels;
        var pos = s.Position;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= total)
            {
                if (!s.loop)
                {
                    s.Playing = false;
                    s.Position = 0;
                    return false;
                }
                pos %= total;
            }
            var idx = (int)pos;
            var l = samples[idx * ch];
            var r = ch > 1 ? samples[idx * ch + 1] : l;
            mix[f * 2] += l * gain;
            mix[f * 2 + 1] += r * gain;
            pos += step;
        }
        s.Position = pos;
        return true;
    }

    public void Dispose() => _output.Dispose();
}
