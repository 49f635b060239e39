using R3;

namespace UI;

/// <summary>
/// A modal screen: shown by activating its object, closed by deactivating it, and awaitable until shown and
/// closed again. <see cref="IsShown"/> starts true whatever the object's state and becomes accurate at the
/// first show or close.
/// </summary>
public interface IUiWindow
{
    ReactiveProperty<bool> IsShown { get; }

    SceneObject WindowObject { get; }

    void OnShow()
    {
        WindowObject.SetActive(true);
        IsShown.Value = true;
    }

    void Close()
    {
        WindowObject.SetActive(false);
        IsShown.Value = false;
    }

    async Task WaitUntilShown(CancellationToken cancellationToken)
    {
        if (IsShown.Value) return;
        await IsShown.Where(static v => v).FirstAsync(cancellationToken);
    }

    async Task WaitUntilClosed(CancellationToken cancellationToken)
    {
        if (!IsShown.Value) return;
        await IsShown.Where(static v => !v).FirstAsync(cancellationToken);
    }

    async Task WaitUntilShownAndClosed(CancellationToken cancellationToken)
    {
        if (!IsShown.Value) await WaitUntilShown(cancellationToken);
        await WaitUntilClosed(cancellationToken);
    }
}

/// <summary>A window shown without parameters; <typeparamref name="T"/> is the window's own type.</summary>
public interface IUiWindow<T> : IUiWindow;

/// <summary>A window <typeparamref name="TW"/> shown with the parameter record <typeparamref name="TP"/>.</summary>
public interface IUiWindow<TW, TP> : IUiWindow
{
    void SetParameters(TP parameters);
}
