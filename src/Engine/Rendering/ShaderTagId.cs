/*
 * Wraps a tag string in a comparable value; IsNone also covers default, whose Name is null.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>Names a shader pass tag.</summary>
public readonly record struct ShaderTagId(string Name)
{
    public static readonly ShaderTagId None = new("");
    public bool IsNone => string.IsNullOrEmpty(Name);
    public override string ToString() => Name;
}
