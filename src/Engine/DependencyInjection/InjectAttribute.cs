using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>Marks the constructor to use, or a method, field or property the container fills after construction.</summary>
[AttributeUsage(AttributeTargets.Constructor | AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute;
