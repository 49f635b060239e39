using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>How long a resolved object lives.</summary>
public enum Lifetime
{
    /// <summary>A new object for every resolution.</summary>
    Transient,
    /// <summary>One object for the scope that registered it and every scope below it.</summary>
    Singleton,
    /// <summary>One object per scope that resolves it.</summary>
    Scoped,
}
