using R3;

namespace UI;

/// <summary>Base of window components: owns <see cref="IUiWindow.IsShown"/>, which starts true.</summary>
public abstract class UiWindow : Behaviour, IUiWindow
{
    public ReactiveProperty<bool> IsShown { get; } = new(true);

    public SceneObject WindowObject => SceneObject;

    protected override void OnDestroy() => IsShown.Dispose();
}
