/*
 * Lays out eight tags inline in the struct, repeating _first.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

[InlineArray(MaxPassNames)]
internal struct TagList
{
    public const int MaxPassNames = 8;
    private ShaderTagId _first;
}
