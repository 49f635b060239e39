namespace Morrowfen.Engine;

/// <summary>A clickable widget: a press and a release over it invoke <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
        UiSystem.Current.RaiseButtonClicked(this);
    }
}
