namespace Morrowfen.Engine;

/// <summary>
/// An error whose message alone tells the user what is wrong (a broken asset, a bad option). The host prints
/// the message as one line and exits, without a stack trace.
/// </summary>
public interface IOneLineError
{
    string Message { get; }
}
