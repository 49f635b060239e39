using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>Started from the frame loop after every build callback has run; the token is cancelled when the scope is disposed.</summary>
public interface IAsyncStartable { ValueTask StartAsync(CancellationToken cancellation); }
