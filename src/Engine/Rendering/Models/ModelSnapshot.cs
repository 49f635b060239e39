using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Draws the opaque models of an object tree (a template, or a live object) into a texture on the CPU: an
/// orthographic view from the front and a little above, fitted to the models, lit flat by one light, with a
/// dark rim around the silhouette and a clear background. It needs no graphics device, and the same picture comes
/// out on every machine.
/// </summary>
public static class ModelSnapshot
{
    private const int Supersample = 2;

    public static Texture2D Render(SceneObject root, int size = 128, float yaw = 200f, float pitch = 18f, Color? rim = null)
    {
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C, Color Color)>();
        Gather(root.Transform, Matrix4x4.Identity, triangles, isRoot: true);
        var texture = new Texture2D(size, size) { Name = root.Name + " picture" };
        if (triangles.Count == 0) return texture;

        // View: turn the models so the camera looks along +z, then fit x and y into the picture.
        var view = Matrix4x4.CreateRotationY(-yaw * EngineMath.Deg2Rad) * Matrix4x4.CreateRotationX(-pitch * EngineMath.Deg2Rad);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < triangles.Count; i++)
        {
            var (a, b, c, col) = triangles[i];
            a = Vector3.Transform(a, view);
            b = Vector3.Transform(b, view);
            c = Vector3.Transform(c, view);
            triangles[i] = (a, b, c, col);
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
        }
        var n = size * Supersample;
        var margin = 0.08f * n;
        var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        var scale = (n - 2 * margin) / MathF.Max(extent, 1e-4f);
        var offset = new Vector2(n / 2f - (min.X + max.X) / 2f * scale, n / 2f - (min.Y + max.Y) / 2f * scale);
        // The light comes from the upper left, in front of the model.
        var light = Vector3.Normalize(new Vector3(-0.45f, 0.7f, -0.55f));

        var depth = new float[n * n];
        Array.Fill(depth, float.MaxValue);
        var color = new Vector4[n * n];
        foreach (var (a, b, c, col) in triangles)
        {
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-14f) continue;
            normal = Vector3.Normalize(normal);
            // Front faces point at the camera (toward -z); the models are closed, so back faces are hidden.
            if (normal.Z > 0) continue;
            var lit = 0.5f + 0.65f * MathF.Max(0f, Vector3.Dot(normal, light));
            var shade = new Vector4(col.R * lit, col.G * lit, col.B * lit, 1f);
            Fill(P(a), P(b), P(c), shade, depth, color, n);
        }
        Vector3 P(Vector3 v) => new(v.X * scale + offset.X, v.Y * scale + offset.Y, v.Z);

        // Rim: empty pixels near a filled one take the rim colour.
        var rimColor = (rim ?? new Color(0.08f, 0.07f, 0.06f)).ToVector4();
        var reach = 2 * Supersample;
        var rimmed = (Vector4[])color.Clone();
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                if (color[y * n + x].W > 0) continue;
                for (var dy = -reach; dy <= reach && rimmed[y * n + x].W == 0; dy++)
                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        int sx = x + dx, sy = y + dy;
                        if ((uint)sx >= n || (uint)sy >= n || dx * dx + dy * dy > reach * reach) continue;
                        if (color[sy * n + sx].W > 0) { rimmed[y * n + x] = rimColor; break; }
                    }
            }

        // Down to the texture's size, averaging the samples (colour weighted by coverage).
        var px = texture.Pixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Supersample; sy++)
                    for (var sx = 0; sx < Supersample; sx++)
                    {
                        var s = rimmed[(y * Supersample + sy) * n + x * Supersample + sx];
                        sum += new Vector4(s.X * s.W, s.Y * s.W, s.Z * s.W, s.W);
                    }
                var i = (y * size + x) * 4;
                var alpha = sum.W / (Supersample * Supersample);
                if (alpha <= 0) continue;
                px[i] = ToByte(sum.X / sum.W);
                px[i + 1] = ToByte(sum.Y / sum.W);
                px[i + 2] = ToByte(sum.Z / sum.W);
                px[i + 3] = ToByte(alpha);
            }
        texture.Apply();
        return texture;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Gather(Transform t, Matrix4x4 parent, List<(Vector3, Vector3, Vector3, Color)> into, bool isRoot)
    {
        if (!t.SceneObject.ActiveSelf && !isRoot) return;
        // The root's own place in the world does not matter: the picture is of the model.
        var local = isRoot ? Matrix4x4.Identity : Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var matrix = local * parent;
        if (t.SceneObject.GetComponent<MeshRenderer>() is { Enabled: true } renderer && renderer.SharedMaterial is { } material && material.RenderQueue <= 2500)
        {
            var mesh = MeshOf(t.SceneObject);
            if (mesh is { IsReadable: true })
            {
                var data = mesh.Data;
                var tint = material.Color;
                foreach (var sub in data.SubMeshes)
                    for (var i = 0; i + 2 < sub.Length; i += 3)
                    {
                        var vc = data.Colors.Length > sub[i] ? data.Colors[sub[i]] : Color.White;
                        into.Add((Vector3.Transform(data.Vertices[sub[i]], matrix), Vector3.Transform(data.Vertices[sub[i + 1]], matrix),
                            Vector3.Transform(data.Vertices[sub[i + 2]], matrix), tint * vc));
                    }
            }
        }
        foreach (var child in t) Gather(child, matrix, into, isRoot: false);
    }

    private static Mesh? MeshOf(SceneObject o)
    {
        if (o.GetComponent<MeshFilter>()?.SharedMesh is { } m) return m;
        if (o.GetComponent<ModelMeshSource>() is { } model) return ModelMeshSource.SharedMesh(model.Parts, o.Name);
        if (o.GetComponent<PrimitiveMeshSource>() is { } primitive) return PrimitiveMeshSource.SharedMesh(primitive.Primitive);
        return null;
    }

    /// <summary>Scan-converts one triangle with a depth test (nearer is smaller z).</summary>
    private static void Fill(Vector3 a, Vector3 b, Vector3 c, Vector4 shade, float[] depth, Vector4[] color, int n)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-8f) return;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var w0 = Edge(b, c, px, py) / area;
                var w1 = Edge(c, a, px, py) / area;
                var w2 = Edge(a, b, px, py) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                var i = y * n + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                color[i] = shade;
            }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
