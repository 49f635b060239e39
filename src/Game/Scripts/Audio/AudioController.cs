using Bootstrap;

namespace Audio;

/// <summary>Sets the mixer volumes, in decibels, from the stored sound and music fractions when it starts.</summary>
public class AudioController : Behaviour
{
    [SerializeField] private AudioMixer? _audioMixer;
    [SerializeField] private AudioMixer? _feedbackMixer;

    public AudioMixer? MainMixer => _audioMixer;
    public AudioMixer? FeedbackMixer => _feedbackMixer;

    protected override void Start() => Apply(_audioMixer, _feedbackMixer);

    /// <summary>The five mixer parameters the stored fractions set; the settings window's sliders set them too.</summary>
    public static void Apply(AudioMixer? main, AudioMixer? feedback)
    {
        ApplyMusic(main, feedback);
        ApplySound(main, feedback);
    }

    public static void ApplyMusic(AudioMixer? main, AudioMixer? feedback)
    {
        var music = ToDecibels(SettingsSaveUtils.Music);
        main?.SetFloat("MusicVolume", music);
        feedback?.SetFloat("MusicVolume", music);
    }

    public static void ApplySound(AudioMixer? main, AudioMixer? feedback)
    {
        var sound = ToDecibels(SettingsSaveUtils.Sound);
        main?.SetFloat("SoundVolume", sound);
        feedback?.SetFloat("SfxVolume", sound);
        feedback?.SetFloat("UiVolume", sound);
    }

    /// <summary>20 × log10 of the fraction; 0 gives negative infinity, which the mixer takes as silence.</summary>
    public static float ToDecibels(float fraction) => Decibels.FromFraction(fraction);
}
