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

    /// <summary>The same five parameters the settings window sets when its sliders move.</summary>
    public static void Apply(AudioMixer? main, AudioMixer? feedback)
    {
        var music = ToDecibels(SettingsSaveUtils.Music);
        var sound = ToDecibels(SettingsSaveUtils.Sound);
        main?.SetFloat("MusicVolume", music);
        main?.SetFloat("SoundVolume", sound);
        feedback?.SetFloat("MusicVolume", music);
        feedback?.SetFloat("SfxVolume", sound);
        feedback?.SetFloat("UiVolume", sound);
    }

    /// <summary>20 × log10 of the fraction; 0 gives negative infinity, which the mixer takes as silence.</summary>
    public static float ToDecibels(float fraction) => Decibels.FromFraction(fraction);
}
