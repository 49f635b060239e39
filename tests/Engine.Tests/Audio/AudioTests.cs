/*
 * Checks the audio system from decibel maths up to the samples it outputs, and the WAV reader and
 * writer beside it. Playback tests swap in CapturingOutput, which asks for a fixed number of
 * frames per game step and keeps what it is given, so the mix can be compared sample by sample.
 * Mixer builds a small group tree for the volume tests. MakeWav builds WAV bytes by hand, so that
 * decoding is tested on valid and broken input without using the encoder.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>Records what the engine pushes, a fixed number of frames per game frame.</summary>
    private sealed class CapturingOutput(int framesPerCall) : IAudioOutput
    {
        /// <summary>
        /// Interleaved stereo: two floats per audio frame, left then right. Tests take the even
        /// indexes to look at one channel.
        /// </summary>
        public readonly List<float> Written = new();
        /// <summary>
        /// Equal to the rate of the clips whose output is checked, so one clip sample becomes one
        /// output frame without resampling.
        /// </summary>
        public int SampleRate => 1000;
        public bool IsSilent => false;
        public int FramesWanted(float unscaledDelta) => framesPerCall;
        public void Write(ReadOnlySpan<float> interleavedStereo) => Written.AddRange(interleavedStereo.ToArray());
        public void Dispose() { }
    }

    /// <summary>
    /// Sfx sits under Sound, while Music stands alone. Each group is driven through an exposed
    /// parameter of its own, so a change to SoundVolume must also be heard in Sfx but not in Music.
    /// </summary>
    private static AudioMixer Mixer() => new()
    {
        Name = "Audio/MainMixer",
        groups =
        {
            new AudioMixerGroup { name = "Music" },
            new AudioMixerGroup { name = "Sound" },
            new AudioMixerGroup { name = "Sfx", parent = "Sound" },
        },
        exposedParameters =
        {
            new AudioMixerExposedParameter { name = "MusicVolume", group = "Music" },
            new AudioMixerExposedParameter { name = "SoundVolume", group = "Sound" },
            new AudioMixerExposedParameter { name = "SfxVolume", group = "Sfx" },
        },
    };

    /// <summary>
    /// The conversion is 10^(dB/20), so -20 gives 0.1. At -80 the formula would still give 0.0001,
    /// but the result is cut to exactly 0, and four decimal places are enough to tell them apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(40f, 10f)] // boosts stop at +20 dB
    public void Decibels_to_linear(float db, float expected) => Assert.Equal(expected, Decibels.ToLinear(db), 4);

    [Fact]
    public void Slider_fraction_zero_gives_minus_infinity_which_the_mixer_takes_as_silence()
    {
        var db = Decibels.FromFraction(0f);
        Assert.Equal(float.NegativeInfinity, db);
        var m = Mixer();
        Assert.True(m.SetFloat("SoundVolume", db));
        // Only the parent Sound was silenced, and its zero gain carries down to Sfx.
        Assert.Equal(0f, m.FindGroup("Sfx")!.Gain);
        Assert.True(m.GetFloat("SoundVolume", out var back));
        // The value is handed back as it was set, not clamped to -80. Clearing it then returns the
        // group to full gain.
        Assert.Equal(float.NegativeInfinity, back);
        Assert.True(m.ClearFloat("SoundVolume"));
        Assert.Equal(1f, m.FindGroup("Sfx")!.Gain);
    }

    [Fact]
    public void Group_gains_multiply_down_the_tree_and_unknown_parameters_are_refused()
    {
        var m = Mixer();
        m.SetFloat("SoundVolume", Decibels.FromFraction(0.5f));
        m.SetFloat("SfxVolume", Decibels.FromFraction(0.5f));
        // 0.5 for Sound times 0.5 for Sfx gives 0.25.
        Assert.Equal(0.25f, m.FindGroup("Sfx")!.Gain, 4);
        Assert.Equal(1f, m.FindGroup("Music")!.Gain, 4);
        Assert.False(m.SetFloat("UiVolume", 0f));
        // NaN is refused although the parameter exists, whereas minus infinity is a valid value.
        Assert.False(m.SetFloat("MusicVolume", float.NaN));
        Assert.False(m.GetFloat("UiVolume", out _));
    }

    [Fact]
    public void Source_mixes_through_its_group_and_stops_at_the_clip_end()
    {
        var output = new CapturingOutput(4);
        AudioSystem.Current.UseOutput(output);
        var m = Mixer();
        // Six mono samples against four output frames per step: the clip ends halfway through the
        // second step. Each sample is 1 × 0.5 source volume × 0.5 group gain = 0.25, written to
        // both channels, which makes 8 floats per step.
        var clip = new AudioClip("beep", [1f, 1f, 1f, 1f, 1f, 1f], 1, 1000);
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.clip = clip;
        src.mixer = m;
        src.outputGroup = "Sfx";
        src.Volume = 0.5f;
        m.SetFloat("SoundVolume", Decibels.FromFraction(0.5f));
        src.Play();
        _t.Step();
        Assert.Equal(Enumerable.Repeat(0.25f, 8), output.Written.Select(v => MathF.Round(v, 4)));
        _t.Step(); // 2 frames left, then silence
        Assert.Equal(new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0f, 0f, 0f, 0f }, output.Written.Skip(8).Select(v => MathF.Round(v, 4)));
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Looping_source_wraps_around_and_silence_below_minus_80()
    {
        var output = new CapturingOutput(5);
        AudioSystem.Current.UseOutput(output);
        var m = Mixer();
        var src = new SceneObject("music").AddComponent<AudioSource>();
        src.clip = new AudioClip("ramp", [0.1f, 0.2f, 0.3f], 1, 1000);
        src.loop = true;
        src.OutputAudioMixerGroup = m.FindGroup("Music");
        src.Play();
        _t.Step();
        // Five frames from a three-sample clip wrap within one step: 0.1, 0.2, 0.3, then 0.1, 0.2
        // again.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.1f, 0.2f }, output.Written.Where((_, i) => i % 2 == 0).Select(v => MathF.Round(v, 4)));
        m.SetFloat("MusicVolume", -80f);
        _t.Step();
        Assert.All(output.Written.Skip(10), v => Assert.Equal(0f, v));
        // A silenced source keeps playing, so it can be heard again once the volume is raised.
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void A_crowd_on_one_clip_is_heard_as_a_few_voices_and_other_clips_are_not_held_back()
    {
        AudioSystem.Current.UseOutput(new CapturingOutput(4));
        var audio = AudioSystem.Current;
        // 1000 frames long, while the output takes 4 per step. The 30 steps below use up at most
        // 120, so no voice ends by itself and the count can only be held down by the limit.
        var clip = new AudioClip("thud", new float[1000], 1, 1000);
        // ToList creates the 50 sources once. Without it each pass over the query would create new
        // ones.
        var crowd = Enumerable.Range(0, 50).Select(i =>
        {
            var s = new SceneObject("z" + i).AddComponent<AudioSource>();
            s.clip = clip;
            return s;
        }).ToList();
        foreach (var s in crowd) s.Play();
        Assert.Equal(1, audio.VoicesOf(clip)); // one frame: the repeat gap lets one start through
        for (var f = 0; f < 30; f++)
        {
            _t.Step(0.02f);
            // Sources that were refused try again each frame, so voices are added as the repeat
            // gap allows until the limit per clip is reached.
            foreach (var s in crowd) if (!s.IsPlaying) s.Play();
        }
        Assert.Equal(audio.MaxVoicesPerClip, audio.VoicesOf(clip));
        Assert.Equal(audio.MaxVoicesPerClip, crowd.Count(s => s.IsPlaying));
        // The limit covers one-shots too, but it is counted per clip, so a different clip still
        // starts.
        Assert.False(audio.PlayOneShot(clip, null));
        Assert.True(audio.PlayOneShot(new AudioClip("click", new float[10], 1, 1000), null));
    }

    [Fact]
    public void One_shot_plays_through_its_group_and_frees_its_voice_at_the_end()
    {
        var output = new CapturingOutput(4);
        AudioSystem.Current.UseOutput(output);
        var m = Mixer();
        m.SetFloat("SoundVolume", Decibels.FromFraction(0.5f));
        var clip = new AudioClip("beep", [1f, 1f, 1f, 1f, 1f, 1f], 1, 1000);
        // The one-shot's own volume 0.5 times the group's 0.5 gives 0.25. Its six frames end in
        // the second step, and the voice must be released in that step.
        Assert.True(AudioSystem.Current.PlayOneShot(clip, m.FindGroup("Sfx"), 0.5f));
        _t.Step();
        _t.Step();
        Assert.Equal(new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0f, 0f }, output.Written.Where((_, i) => i % 2 == 0).Select(v => MathF.Round(v, 4)));
        Assert.Equal(0, AudioSystem.Current.PlayingCount);
        Assert.Equal(0, AudioSystem.Current.VoicesOf(clip));
    }

    [Fact]
    public void Without_a_device_playheads_move_on_real_time_and_one_warning_is_logged()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.MessageLogged += OnLog;
        try
        {
            AudioSystem.Current.UseSilence("test");
            // The second call must not log a second warning.
            AudioSystem.Current.UseSilence("test again");
        }
        finally { Log.MessageLogged -= OnLog; }
        Assert.True(warnings.Count <= 1); // once per process: an earlier test may already have logged it
        Assert.True(AudioSystem.Current.Output.IsSilent);
        var src = new SceneObject("s").AddComponent<AudioSource>();
        // 22050 samples at 44100 Hz last 0.5 s. Three steps of 0.1 s put the playhead at 0.3 s,
        // and three more would reach 0.6 s, past the end.
        src.clip = new AudioClip("half-second", new float[22050], 1, 44100);
        src.Play();
        Time.TimeScale = 0; // sound ignores the game's pause
        _t.Steps(3, 0.1f);
        Assert.Equal(0.3f, src.Time, 2);
        _t.Steps(3, 0.1f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Disabling_a_source_stops_it_play_on_awake_starts_it()
    {
        var o = new SceneObject("s");
        // Deactivated before the component is added, so the clip and playOnAwake are in place when
        // the object first becomes active.
        o.SetActive(false);
        var src = o.AddComponent<AudioSource>();
        src.clip = new AudioClip("c", new float[44100], 1, 44100);
        src.playOnAwake = true;
        Assert.False(src.IsPlaying);
        o.SetActive(true);
        Assert.True(src.IsPlaying);
        o.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioSystem.Current.PlayingCount);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    public void Wav_decodes_pcm_depths(int bits)
    {
        var values = new[] { 0f, 0.5f, -0.5f, 0.99f };
        var bytes = bits / 8;
        var data = new List<byte>();
        foreach (var v in values)
        {
            // 8-bit samples are unsigned around 128, so 0.5 becomes 63 + 128 = 191. The deeper
            // formats are signed, and 0.5 in 16 bits becomes 16383.
            long q = bits == 8 ? (long)(v * 127) + 128 : (long)(v * ((1L << (bits - 1)) - 1));
            // Writes the low byte first, as WAV requires. The cast keeps the lowest 8 bits, which
            // also gives the right bytes for negative values.
            for (var b = 0; b < bytes; b++) data.Add((byte)(q >> (8 * b)));
        }
        var clip = Wav.Decode(MakeWav(1, bits, 1, 8000, data.ToArray()), "t");
        Assert.Equal(4, clip.Frames);
        // One decimal place leaves room for the coarse 8-bit steps of about 0.008.
        for (var i = 0; i < values.Length; i++) Assert.Equal(values[i], clip.Samples[i], 1);
    }

    [Fact]
    public void Wav_encoded_then_decoded_is_the_same_sound()
    {
        float[] stereo = [0f, 0.25f, -1f, 1f, 0.5f, -0.5f];
        var clip = Wav.Decode(Wav.Encode16(stereo, 2, 44100), "round");
        // Six interleaved samples in two channels make three frames.
        Assert.Equal((2, 44100, 3), (clip.Channels, clip.SampleRate, clip.Frames));
        for (var i = 0; i < stereo.Length; i++) Assert.Equal(stereo[i], clip.Samples[i], 3);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not riff")]
    [InlineData("no data")]
    [InlineData("mp3 inside")]
    [InlineData("zero rate")]
    public void Wav_broken_files_fail_with_a_clear_message(string kind)
    {
        // Each case breaks one thing: no bytes at all, a wrong signature, an absent data chunk, a
        // format code other than PCM, or, in the default arm, a sample rate of 0.
        var bytes = kind switch
        {
            "empty" => Array.Empty<byte>(),
            "not riff" => "ID3\u0004 this is not a wave file"u8.ToArray(),
            "no data" => MakeWav(1, 16, 1, 8000, null),
            "mp3 inside" => MakeWav(0x55, 0, 1, 8000, new byte[10]),
            _ => MakeWav(1, 16, 1, 0, new byte[10]),
        };
        // Bad input has to end in InvalidDataException, not in an index or division error from
        // deeper in the decoder.
        var e = Assert.Throws<InvalidDataException>(() => Wav.Decode(bytes, "bad"));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void Missing_sound_logs_an_error_and_gives_null()
    {
        var errors = 0;
        // Counts just the errors that name this asset, so unrelated log lines don't disturb the
        // result. The handler is removed in the finally block because the event is static.
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error && m.Contains("Audio/Nope")) errors++; }
        Log.MessageLogged += OnLog;
        try { Assert.Null(AudioClip.Load("Audio/Nope")); }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Equal(1, errors);
    }

    /// <summary>
    /// Builds a minimal WAV: RIFF header, format chunk and an optional data chunk. Null data leaves
    /// the chunk out, which differs from a chunk of length 0. The u8 literals are written as raw
    /// bytes, without the length prefix that writing a string would add.
    /// </summary>
    private static byte[] MakeWav(ushort format, int bits, int channels, int rate, byte[]? data)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size is left at 0, and the depth tests still expect a decoded clip, so the
        // decoder must not depend on this field.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 16-bit mono at 8000 Hz gives 16000 and 2.
        // Math.Max keeps both from becoming 0 when bits is 0. The ushort casts matter because an
        // int would be written as four bytes and shift the fields after it.
        w.Write(rate * channels * Math.Max(1, bits / 8));
        w.Write((ushort)(channels * Math.Max(1, bits / 8)));
        w.Write((ushort)bits);
        if (data is not null)
        {
            w.Write("data"u8);
            w.Write(data.Length);
            w.Write(data);
        }
        return ms.ToArray();
    }
}
