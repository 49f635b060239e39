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
        Bind(soundSlider, SettingsSaveUtils.Sound, v =>
        {
            SettingsSaveUtils.Sound = v;
            AudioController.ApplySound(masterMixer, feedbackMixer);
        });
        Bind(musicSlider, SettingsSaveUtils.Music, v =>
        {
            SettingsSaveUtils.Music = v;
            AudioController.ApplyMusic(masterMixer, feedbackMixer);
        });
        if (dmgPopUpToggle.Exists()) dmgPopUpToggle!.Init(SettingsSaveUtils.DmgPopUp, v => SettingsSaveUtils.DmgPopUp = v);
    }

    public void InvokeClose() => ((IUiWindow)this).Close();

    private static void Bind(Slider? slider, float start, Action<float> changed)
    {
        if (!slider.Exists()) return;
        slider!.Value = start;
        slider.OnValueChanged.AddListener(changed);
    }
}
