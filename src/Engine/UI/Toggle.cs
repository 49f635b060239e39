/*
 * Keeps an on/off value that clicks and code both change through Set, which ignores an unchanged
 * value, updates the graphic and then notifies listeners if asked.
 */
namespace Morrowfen.Engine;

/// <summary>An on/off switch: a click flips it; the optional graphic shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool isOn;
    [SerializeField] private Graphic? graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Graphic { get => graphic; set { graphic = value; ShowGraphic(); } }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowGraphic();
        // Runs last, so a listener that reads IsOn or the graphic finds the new state.
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A deserialized isOn passes through no setter, so the graphic is matched to it here.
        ShowGraphic();
    }

    private void ShowGraphic()
    {
        if (graphic.Exists()) graphic.Enabled = isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
