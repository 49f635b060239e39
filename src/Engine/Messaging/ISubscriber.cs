namespace Morrowfen.Engine;

/// <summary>Receives messages of one type until the returned subscription is disposed.</summary>
public interface ISubscriber<out T>
{
    IDisposable Subscribe(Action<T> handler);
}
