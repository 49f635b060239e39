namespace Morrowfen.Engine;

/// <summary>Sends messages of one type to the current subscribers.</summary>
public interface IPublisher<in T>
{
    void Publish(T message);
}
