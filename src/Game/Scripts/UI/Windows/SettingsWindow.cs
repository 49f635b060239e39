using Audio;
using Bootstrap;
using Utils;

namespace UI.Windows;

/// <summary>Sound and music sliders that set the mixers as the audio controller does, and the pop-up switch.</summary>
public class SettingsWindow : UiWindow, IUiWindow<SettingsWindow>
{
    public Button[] closeButtons = Array.Empty<Button>();
    public Slider? soundSlider;
    public Slider? musicSlider;
    public SliderToggle? dmgPopUpToggle;
    public AudioMixer? masterMixer;
    public AudioMixer? feedbackMixer;

    protected override void Start()
    {
        foreach (var b in closeButtons)
            if (b.Exists()) b.OnClick.AddListener(InvokeClose);

        // Start values go in before the listeners exist, so opening the window writes nothing.
        if (soundSlider.Exists())
        {
            soundSlider!.Value = SettingsSaveUtils.Sound;
            soundSlider.OnValueChanged.AddListener(v =>
            {
                SettingsSaveUtils.Sound = v;
                var db = AudioController.ToDecibels(SettingsSaveUtils.Sound);
                masterMixer?.SetFloat("SoundVolume", db);
                feedbackMixer?.SetFloat("SfxVolume", db);
                feedbackMixer?.SetFloat("UiVolume", db);
            });
        }
        if (musicSlider.Exists())
        {
            musicSlider!.Value = SettingsSaveUtils.Music;
            musicSlider.OnValueChanged.AddListener(v =>
            {
                SettingsSaveUtils.Music = v;
                var db = AudioController.ToDecibels(SettingsSaveUtils.Music);
                masterMixer?.SetFloat("MusicVolume", db);
                feedbackMixer?.SetFloat("MusicVolume", db);
            });
        }
        if (dmgPopUpToggle.Exists()) dmgPopUpToggle!.Init(SettingsSaveUtils.DmgPopUp, v => SettingsSaveUtils.DmgPopUp = v);
    }

    public void InvokeClose() => ((IUiWindow)this).Close();
}
