using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

public static class EngineObjectExtensions
{
    /// <summary>The one "still exists" test: not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
