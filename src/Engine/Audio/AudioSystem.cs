namespace Morrowfen.Engine;

/// <summary>
/// The loop's playing sounds, mixed once a frame after the tweens (LateUpdate): audio sources, and one-shot voices
/// that need no object of their own. A crowd stays listenable because every clip has a voice limit and a short
/// minimum gap between two starts; a start that breaks either is dropped.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    public const int FrameOrderAudio = FrameOrder.Tweens + 200;
    /// <summary>One-shot voices that can sound at once, all clips together.</summary>
    public const int OneShotVoices = 48;
    private static int s_deviceWarnings;

    private readonly SlotList<AudioSource> _playing = new(32);
    private readonly OneShot[] _oneShots = new OneShot[OneShotVoices];
    private readonly Dictionary<AudioClip, ClipVoices> _clips = new();
    private readonly GameLoop _loop;
    private float[] _mix = new float[4096];
    private IAudioOutput _output = new SilentAudioOutput();
    private int _oneShotCount;

    private AudioSystem(GameLoop loop)
    {
        _loop = loop;
        for (var i = 0; i < _oneShots.Length; i++) _oneShots[i] = new OneShot();
        loop.AddSystem(FramePhase.LateUpdate, FrameOrderAudio, this);
    }

    public static AudioSystem Current => GameLoop.Current.GetService(static l => new AudioSystem(l));

    public IAudioOutput Output => _output;
    /// <summary>Audio sources and one-shot voices sounding now.</summary>
    public int PlayingCount => _playing.Count + _oneShotCount;

    /// <summary>Voices of one clip that may sound at once; later starts are dropped until one ends.</summary>
    public int MaxVoicesPerClip { get; set; } = 4;

    /// <summary>Real seconds that must pass between two starts of one clip (a second start in the same frame is dropped).</summary>
    public float MinRepeatGap { get; set; } = 0.05f;

    /// <summary>Starts let through since the loop began, and the most voices heard at once (for benchmarks).</summary>
    public long VoicesStarted { get; private set; }
    public int VoicesMax { get; private set; }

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

    /// <summary>
    /// Plays <paramref name="clip"/> once through <paramref name="group"/> (none: straight out) without an object of
    /// its own. False when the clip's voice limit or repeat gap, or the pool of one-shot voices, drops it.
    /// </summary>
    public bool PlayOneShot(AudioClip clip, AudioMixerGroup? group, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Frames == 0 || _oneShotCount == _oneShots.Length || !TryStart(clip, restart: false)) return false;
        var v = _oneShots[_oneShotCount++];
        v.Clip = clip;
        v.Group = group;
        v.Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        v.Position = 0;
        AddVoice(clip);
        return true;
    }

    /// <summary>The limit and gap test of one start; a start that passes counts as the clip's latest.</summary>
    internal bool TryStart(AudioClip clip, bool restart)
    {
        var c = Voices(clip);
        if (!restart && c.Count >= MaxVoicesPerClip) return false;
        var now = _loop.TimeState.RealtimeSinceStartup;
        if (now - c.LastStart < MinRepeatGap) return false;
        c.LastStart = now;
        VoicesStarted++;
        return true;
    }

    internal void Register(AudioSource s)
    {
        if (((ISlotted)s).Slot >= 0) return;
        _playing.Add(s);
        s.VoiceClip = s.clip;
        if (s.VoiceClip is not null) AddVoice(s.VoiceClip);
    }

    internal void Unregister(AudioSource s)
    {
        if (((ISlotted)s).Slot < 0) return;
        _playing.Remove(s);
        if (s.VoiceClip is not null) Voices(s.VoiceClip).Count--;
        s.VoiceClip = null;
    }

    /// <summary>Voices of <paramref name="clip"/> sounding now.</summary>
    public int VoicesOf(AudioClip clip) => _clips.TryGetValue(clip, out var c) ? c.Count : 0;

    private ClipVoices Voices(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var c)) _clips[clip] = c = new ClipVoices();
        return c;
    }

    private void AddVoice(AudioClip clip)
    {
        Voices(clip).Count++;
        VoicesMax = Math.Max(VoicesMax, PlayingCount);
    }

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
            if (!ReferenceEquals(s.clip, s.VoiceClip))
            {
                // A clip swapped under a playing source: the voice now counts for the new clip.
                if (s.VoiceClip is not null) Voices(s.VoiceClip).Count--;
                s.VoiceClip = s.clip;
                AddVoice(s.clip);
            }
            var pos = s.Position;
            var going = Mix(s.clip!, ref pos, s.loop, silent ? 0f : s.EffectiveGain, mix, frames, rate, silent);
            s.Position = going ? pos : 0;
            if (!going)
            {
                s.Playing = false;
                Unregister(s);
            }
        }
        for (var i = _oneShotCount - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            var gain = silent ? 0f : v.Volume * (v.Group?.Gain ?? 1f);
            if (Mix(v.Clip!, ref v.Position, false, gain, mix, frames, rate, silent)) continue;
            Voices(v.Clip!).Count--;
            v.Clip = null;
            v.Group = null;
            // Swap the last live voice into this place so the live ones stay at the front.
            _oneShotCount--;
            (_oneShots[i], _oneShots[_oneShotCount]) = (_oneShots[_oneShotCount], _oneShots[i]);
        }
        if (silent) return;
        for (var k = 0; k < mix.Length; k++) mix[k] = Math.Clamp(mix[k], -1f, 1f);
        _output.Write(mix);
    }

    /// <summary>Adds one voice into the mix and moves its playhead; false once it has ended.</summary>
    private static bool Mix(AudioClip clip, ref double pos, bool loop, float gain, Span<float> mix, int frames, int outRate, bool silent)
    {
        var step = clip.SampleRate / (double)outRate;
        var total = clip.Frames;
        if (total == 0) return false;
        if (silent)
        {
            pos += step * frames;
            if (pos < total) return true;
            if (!loop) return false;
            pos %= total;
            return true;
        }
        var samples = clip.Samples;
        var ch = clip.Channels;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= total)
            {
                if (!loop) return false;
                pos %= total;
            }
            var idx = (int)pos;
            var l = samples[idx * ch];
            var r = ch > 1 ? samples[idx * ch + 1] : l;
            mix[f * 2] += l * gain;
            mix[f * 2 + 1] += r * gain;
            pos += step;
        }
        return true;
    }

    public void Dispose() => _output.Dispose();

    private sealed class ClipVoices
    {
        public int Count;
        public float LastStart = float.NegativeInfinity;
    }

    private sealed class OneShot
    {
        public AudioClip? Clip;
        public AudioMixerGroup? Group;
        public float Volume;
        public double Position;
    }
}
