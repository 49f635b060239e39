using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>A type the container could not resolve, with the chain of types that asked for it.</summary>
public sealed class ResolutionException : Exception
{
    public ResolutionException(string message, Type missingType, IReadOnlyList<Type> chain) : base(message)
    {
        MissingType = missingType;
        Chain = chain;
    }

    public Type MissingType { get; }

    /// <summary>Outermost request first, the missing type last.</summary>
    public IReadOnlyList<Type> Chain { get; }
}
