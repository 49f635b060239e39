using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>One glyph quad of a <see cref="WorldText"/>: lower-left corner and size in local units, its font texture rectangle.</summary>
public readonly record struct WorldGlyph(Vector2 Min, Vector2 Size, Rect Uv);
