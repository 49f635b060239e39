namespace Morrowfen.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
public enum SelectableTransition { None, ColorTint }

/// <summary>Tints of a selectable's target graphic per state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    } * colorMultiplier;
}

/// <summary>
/// Base of the widgets that react to the pointer: interactable switch (also off under a non-interactable canvas
/// group), pointer-inside and pressed state, and the tint of a target graphic per state. The pointer callbacks
/// are virtual so a widget can add its own handling around them.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private SelectableTransition transition = SelectableTransition.ColorTint;
    [SerializeField] private ColorBlock colors = ColorBlock.Default;
    [SerializeField] private Graphic? targetGraphic;

    private SelectionState _shown = (SelectionState)(-1);

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) IsPointerDown = false;
            RefreshState(false);
        }
    }

    public SelectableTransition Transition { get => transition; set { transition = value; RefreshState(true); } }
    public ColorBlock Colors { get => colors; set { colors = value; RefreshState(true); } }
    public Graphic? TargetGraphic { get => targetGraphic; set { targetGraphic = value; RefreshState(true); } }

    /// <summary>The pointer is over this widget (or one of its children).</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>The pointer went down on this widget and has not been released.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable here and under every canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>In the pressed state: held down by the pointer while active and interactable.</summary>
    public bool IsPressed() => IsActiveAndEnabled && IsInteractable() && IsPointerDown;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled :
        IsPointerDown && IsPointerInside ? SelectionState.Pressed :
        IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        UiSystem.Current.AddSelectable(this);
        RefreshState(true);
    }

    protected override void OnDisable()
    {
        UiSystem.Current.RemoveSelectable(this);
        IsPointerInside = false;
        IsPointerDown = false;
        if (targetGraphic.Exists()) targetGraphic.CrossFadeTint(Color.White, 0);
        _shown = (SelectionState)(-1);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        RefreshState(false);
    }

    /// <summary>Re-tints when the state changed (canvas groups change without telling; the UI update calls this).</summary>
    internal void RefreshState(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        var s = CurrentState;
        if (s == _shown && !instant) return;
        _shown = s;
        if (transition != SelectableTransition.ColorTint || !targetGraphic.Exists()) return;
        targetGraphic.CrossFadeTint(colors.For(s), instant ? 0 : colors.fadeDuration);
    }
}

/// <summary>A clickable widget: a press and a release over it invoke <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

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
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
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
