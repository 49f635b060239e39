using System.Collections.Concurrent;
using System.Reflection;

namespace Morrowfen.Engine;

/// <summary>Marks a non-public field as part of the object's saved state (loaded from assets, copied by Instantiate).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
