namespace Morrowfen.Engine;

/// <summary>Settings shared by the brokers of a scope.</summary>
public sealed class MessageBrokerOptions
{
    /// <summary>Subscribing to a disposed broker returns a subscription that does nothing instead of throwing.</summary>
    public bool IgnoreSubscribeAfterDispose { get; set; }
}
