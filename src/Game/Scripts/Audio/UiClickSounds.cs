namespace Audio;

/// <summary>The click every button makes when pressed, through the interface group of the feedback mixer.</summary>
public class UiClickSounds : Behaviour
{
    public AudioClip? click;
    public AudioMixer? mixer;
    public string outputGroup = "Ui";

    private UiSystem? _ui;

    protected override void OnEnable()
    {
        _ui = UiSystem.Current;
        _ui.ButtonClicked += OnClicked;
    }

    protected override void OnDisable()
    {
        if (_ui is not null) _ui.ButtonClicked -= OnClicked;
        _ui = null;
    }

    private void OnClicked(Button _)
    {
        if (click is null) return;
        AudioSystem.Current.PlayOneShot(click, mixer?.FindGroup(outputGroup) ?? mixer?.Master);
    }
}
