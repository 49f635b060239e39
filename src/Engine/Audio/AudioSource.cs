namespace Morrowfen.Engine;

/// <summary>Plays a clip through a mixer group. Sources play on real time: a paused game does not stop sound.</summary>
public sealed class AudioSource : Behaviour, ISlotted
{
    public AudioClip? clip;
    [SerializeField] private float volume = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake;
    /// <summary>The mixer whose group <see cref="outputGroup"/> this source plays through; none plays straight out.</summary>
    public AudioMixer? mixer;
    public string outputGroup = "";

    internal double Position;
    internal bool Playing;
    /// <summary>The clip this source's voice is counted for while the audio system holds it.</summary>
    internal AudioClip? VoiceClip;
    int ISlotted.Slot { get; set; } = -1;
    private AudioMixerGroup? _group;
    private bool _groupResolved;

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>The group played through; setting it also sets <see cref="mixer"/> and <see cref="outputGroup"/>.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get
        {
            if (!_groupResolved)
            {
                _groupResolved = true;
                _group = null;
                if (mixer is not null && !string.IsNullOrEmpty(outputGroup))
                {
                    _group = mixer.FindGroup(outputGroup);
                    if (_group is null) Log.Warning($"Audio source on '{Name}': mixer '{mixer.Name}' has no group '{outputGroup}'; it plays through Master.");
                }
                _group ??= mixer?.Master;
            }
            return _group;
        }
        set
        {
            _group = value;
            _groupResolved = true;
            mixer = value?.OwnerMixer;
            outputGroup = value?.name ?? "";
        }
    }

    public bool IsPlaying => Playing;

    /// <summary>Seconds into the clip.</summary>
    public float Time => clip is null ? 0f : (float)(Position / clip.SampleRate);

    /// <summary>The gain this source is heard at: its volume times its group chain (0 when muted).</summary>
    public float EffectiveGain => mute ? 0f : volume * (OutputAudioMixerGroup?.Gain ?? 1f);

    /// <summary>Starts the clip from its beginning, unless the clip's voice limit or repeat gap drops the start.</summary>
    public void Play()
    {
        if (clip is null)
        {
            Log.Warning($"Audio source on '{Name}' has no clip to play.");
            return;
        }
        // A crowd asking for one clip at once is heard as a few voices, not as noise: the audio system drops
        // starts past the clip's voice limit or inside its repeat gap.
        if (GameLoop.HasCurrent && !AudioSystem.Current.TryStart(clip, restart: Playing && ReferenceEquals(VoiceClip, clip))) return;
        Position = 0;
        Playing = true;
        if (IsActiveAndEnabled) AudioSystem.Current.Register(this);
    }

    public void Stop()
    {
        Playing = false;
        Position = 0;
        if (GameLoop.HasCurrent) AudioSystem.Current.Unregister(this);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && !Playing) Play();
        else if (Playing) AudioSystem.Current.Register(this);
    }

    protected override void OnDisable()
    {
        // Like a switched-off speaker: a disabled source stops.
        Stop();
    }
}
