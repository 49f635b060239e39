using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>One corner of a UI triangle. Positions are local to the graphic until the canvas places them on screen.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>A run of quads drawn with one texture: a <see cref="Texture2D"/>, a <see cref="Font"/>'s glyph atlas, or none (solid).</summary>
public struct UiMeshSegment
{
    public object? Texture;
    public int Start;
    public int Count;
}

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

/// <summary>A component beside a graphic that changes its quads after they are built (the gradient).</summary>
public interface IMeshModifier
{
    void ModifyMesh(UiMesh mesh, Rect rect);
}

/// <summary>A batch of the frame's draw list, in screen space (origin bottom-left, Y up).</summary>
public struct UiDrawBatch
{
    public object? Texture;
    public object? Material;
    /// <summary>Scissor rectangle on screen, when the batch lies under a clipping mask.</summary>
    public Rect? Clip;
    public int Start;
    public int Count;
}

/// <summary>Everything the canvases draw this frame, in order; the backend submits it as it stands.</summary>
public sealed class UiDrawList
{
    public readonly List<UiVertex> Vertices = new();
    public readonly List<UiDrawBatch> Batches = new();

    public void Clear()
    {
        Vertices.Clear();
        Batches.Clear();
    }

    internal void Append(UiMesh mesh, in Matrix4x4 toScreen, float alpha, Rect? clip, object? material)
    {
        var verts = mesh.Vertices;
        foreach (var seg in mesh.Segments)
        {
            if (seg.Count == 0) continue;
            var n = Batches.Count;
            if (n == 0 || !ReferenceEquals(Batches[n - 1].Texture, seg.Texture) || Batches[n - 1].Clip != clip ||
                !ReferenceEquals(Batches[n - 1].Material, material))
                Batches.Add(new UiDrawBatch { Texture = seg.Texture, Material = material, Clip = clip, Start = Vertices.Count });
            for (var i = seg.Start; i < seg.Start + seg.Count; i++)
            {
                var v = verts[i];
                v.Position = Vector2.Transform(v.Position, toScreen);
                if (alpha < 1f) v.Color = v.Color with { A = v.Color.A * alpha };
                Vertices.Add(v);
            }
            var b = Batches[^1];
            b.Count += seg.Count;
            Batches[^1] = b;
        }
    }
}
