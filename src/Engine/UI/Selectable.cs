namespace Morrowfen.Engine;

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
