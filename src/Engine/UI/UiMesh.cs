using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Quads of one graphic (four vertices each: bottom-left, top-left, top-right, bottom-right; a triangle repeats
/// its last corner), grouped in runs that share a texture.
/// </summary>
public sealed class UiMesh
{
    public readonly List<UiVertex> Vertices = new();
    public readonly List<UiMeshSegment> Segments = new();

    public void Clear()
    {
        Vertices.Clear();
        Segments.Clear();
    }

    private void Begin(object? texture)
    {
        var n = Segments.Count;
        if (n > 0 && ReferenceEquals(Segments[n - 1].Texture, texture)) return;
        Segments.Add(new UiMeshSegment { Texture = texture, Start = Vertices.Count, Count = 0 });
    }

    private void Grow(int count)
    {
        var i = Segments.Count - 1;
        var s = Segments[i];
        s.Count += count;
        Segments[i] = s;
    }

    public void AddTriangle(object? texture, UiVertex a, UiVertex b, UiVertex c)
    {
        Begin(texture);
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
        Vertices.Add(c);
        Grow(4);
    }

    /// <summary>Adds a quad from the corners bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(object? texture, UiVertex bl, UiVertex tl, UiVertex tr, UiVertex br)
    {
        Begin(texture);
        Vertices.Add(bl);
        Vertices.Add(tl);
        Vertices.Add(tr);
        Vertices.Add(br);
        Grow(4);
    }

    /// <summary>An axis-aligned quad with a UV rectangle.</summary>
    public void AddRect(object? texture, Rect pos, Rect uv, Color color)
    {
        AddQuad(texture,
            new UiVertex(new Vector2(pos.XMin, pos.YMin), new Vector2(uv.XMin, uv.YMin), color),
            new UiVertex(new Vector2(pos.XMin, pos.YMax), new Vector2(uv.XMin, uv.YMax), color),
            new UiVertex(new Vector2(pos.XMax, pos.YMax), new Vector2(uv.XMax, uv.YMax), color),
            new UiVertex(new Vector2(pos.XMax, pos.YMin), new Vector2(uv.XMax, uv.YMin), color));
    }
}
