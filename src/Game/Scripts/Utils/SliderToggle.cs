namespace Utils;

/// <summary>An on/off switch drawn as a slider (1 on, 0 off), flipped by the button on the same object.</summary>
public class SliderToggle : Behaviour
{
    public Slider? slider;

    private bool _state;
    private bool _listening;

    public bool State => _state;

    public void Init(bool startValue, Action<bool> onValueChanged)
    {
        _state = startValue;
        if (slider.Exists()) slider!.SetValueWithoutNotify(_state ? 1f : 0f);
        if (_listening) return;
        _listening = true;
        GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            _state = !_state;
            if (slider.Exists()) slider!.SetValueWithoutNotify(_state ? 1f : 0f);
            onValueChanged(_state);
        });
    }
}
