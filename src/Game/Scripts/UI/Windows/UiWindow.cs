using R3;

namespace UI;

/// <summary>Base of window components: owns <see cref="IUiWindow.IsShown"/>, which starts true.</summary>
public abstract class UiWindow : Behaviour, IUiWindow
{
    public ReactiveProperty<bool> IsShown { get; } = new(true);

    public SceneObject WindowObject => SceneObject;

    /// <summary>
    /// Whether the windows drawn under this one are hidden while it is shown (see
    /// <see cref="UiWindowsManager"/>): a window over the whole screen covers them, a strip or a blocker does not.
    /// </summary>
    public virtual bool CoversWindowsBelow =>
        SceneObject.GetComponent<RectTransform>() is not { } r || (r.AnchorMin == Vector2.Zero && r.AnchorMax == Vector2.One);

    protected override void OnDestroy() => IsShown.Dispose();
}
