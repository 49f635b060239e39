/*
 * Flattens graphics' meshes into one screen-space vertex list, with batches that are ranges of it.
 * UiSystem clears it, then appends graphics in drawing order on each update.
 */
using System.Numerics;

namespace Morrowfen.Engine;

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
            // Only the last batch may grow: joining an earlier one would change the drawing order
            // and break its contiguous vertex range.
            if (n == 0 || !ReferenceEquals(Batches[n - 1].Texture, seg.Texture) || Batches[n - 1].Clip != clip ||
                !ReferenceEquals(Batches[n - 1].Material, material))
                Batches.Add(new UiDrawBatch { Texture = seg.Texture, Material = material, Clip = clip, Start = Vertices.Count });
            for (var i = seg.Start; i < seg.Start + seg.Count; i++)
            {
                // A struct copy, so the mesh keeps its local positions and own alpha for later
                // updates.
                var v = verts[i];
                v.Position = Vector2.Transform(v.Position, toScreen);
                if (alpha < 1f) v.Color = v.Color with { A = v.Color.A * alpha };
                Vertices.Add(v);
            }
            // The list returns a copy of the struct, so the new count must be written back.
            var b = Batches[^1];
            b.Count += seg.Count;
            Batches[^1] = b;
        }
    }
}
