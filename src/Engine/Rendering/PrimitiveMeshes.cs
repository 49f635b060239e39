/*
 * Builds the engine's stock shapes in code. Each public method fills a fresh Builder with
 * vertices, normals and UVs, joins them by index through Tri or Quad, and ends with Build, which
 * hands the lists to a new Mesh. Cylinder and Cone share Tube; the other shapes lay out their own
 * vertices. Tri picks the winding from the normals, so a shape must give correct outward normals
 * but needn't care about corner order within a triangle. No state outlives a call, so each call
 * returns a separate mesh.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>The engine's procedural primitives (unit sizes, centred at the origin).</summary>
public static class PrimitiveMeshes
{
    private sealed class Builder
    {
        /// <summary>
        /// V, N and Uv run in parallel: one index names a position, its normal and its UV. T holds
        /// indices into them, three to a triangle.
        /// </summary>
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> T = new();

        /// <summary>
        /// The returned index is what Tri and Quad expect, so vertices must be added before the
        /// triangles that use them.
        /// </summary>
        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p);
            N.Add(n);
            Uv.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle wound so that its face points along the vertices' normals.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            var outward = N[a] + N[b] + N[c];
            // Swapping b and c reverses the winding. The front quad shows it: its corners run
            // counter-clockwise in XY, so the cross product is +Z while the normals are -Z, and
            // (0, 1, 2) is stored as (0, 2, 1). A triangle without area gives a dot product of 0
            // and keeps its order.
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            T.Add(a);
            T.Add(b);
            T.Add(c);
        }

        /// <summary>
        /// The corners must follow the outline, either way round, because the split runs along the
        /// diagonal from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetRaw(V, N, Uv, T);
            return m;
        }
    }

    public static Mesh Cube()
    {
        var b = new Builder();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        // Faces share no vertices, since a corner needs a different normal on each face: 6 × 4 =
        // 24 vertices.
        foreach (var n in normals)
        {
            // UnitY × n is zero for the top and bottom faces, so those take UnitX as their first
            // axis. For n = +X, u is -Z and v is +Y, which keeps the texture upright on the sides.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            var i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            var i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            var i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Cube");
    }

    public static Mesh Sphere(int longitude = 24, int latitude = 16)
    {
        var b = new Builder();
        // Rings go from the top pole (theta 0) to the bottom pole (theta π). Both loops include
        // their end value: the last column repeats the first position with u = 1 instead of 0, so
        // the texture doesn't run backwards across the seam. The defaults give 17 × 25 = 425
        // vertices.
        for (var y = 0; y <= latitude; y++)
        {
            var theta = MathF.PI * y / latitude;
            for (var x = 0; x <= longitude; x++)
            {
                var phi = 2 * MathF.PI * x / longitude;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * 0.5f, n, new Vector2((float)x / longitude, 1f - (float)y / latitude));
            }
        }
        var row = longitude + 1;
        for (var y = 0; y < latitude; y++)
        {
            for (var x = 0; x < longitude; x++)
            {
                var a = y * row + x;
                // All vertices of a pole ring sit on one point, so the first band leaves out the
                // triangle with its edge on the top pole, and the last band the one with its edge
                // on the bottom pole.
                if (y > 0) b.Tri(a, a + 1, a + row);
                if (y < latitude - 1) b.Tri(a + 1, a + row + 1, a + row);
            }
        }
        return b.Build("Sphere");
    }

    /// <summary>Height 2, radius 0.5.</summary>
    public static Mesh Cylinder(int segments = 24) => Tube("Cylinder", segments, 0.5f, 0.5f, 1f, caps: true);

    /// <summary>Height 1, base radius 0.5, base at y = -0.5.</summary>
    public static Mesh Cone(int segments = 24) => Tube("Cone", segments, 0.5f, 0f, 0.5f, caps: true);

    /// <summary>
    /// Makes the side and caps one segment at a time, without sharing vertices between segments. A
    /// cylinder segment takes 10 vertices and 4 triangles, a cone segment 7 and 2.
    /// </summary>
    private static Mesh Tube(string name, int segments, float bottomRadius, float topRadius, float halfHeight, bool caps)
    {
        var b = new Builder();
        // Radius lost per unit of height, which is also how far the side normals tilt upward: 0
        // for the cylinder, 0.5 / 1 = 0.5 for the cone.
        var slope = (bottomRadius - topRadius) / (2 * halfHeight);
        for (var i = 0; i < segments; i++)
        {
            float a0 = 2 * MathF.PI * i / segments, a1 = 2 * MathF.PI * (i + 1) / segments;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            var p0 = b.Add(d0 * bottomRadius - Vector3.UnitY * halfHeight, n0, new Vector2(u0, 0));
            var p1 = b.Add(d1 * bottomRadius - Vector3.UnitY * halfHeight, n1, new Vector2(u1, 0));
            var p2 = b.Add(d1 * topRadius + Vector3.UnitY * halfHeight, n1, new Vector2(u1, 1));
            var p3 = b.Add(d0 * topRadius + Vector3.UnitY * halfHeight, n0, new Vector2(u0, 1));
            // With a top radius of 0, p2 and p3 meet at the tip, so the quad's second triangle
            // would have no area.
            if (topRadius > 0) b.Quad(p0, p1, p2, p3);
            else b.Tri(p0, p1, p2);
            if (!caps) continue;
            // Caps repeat the rim positions because they need flat ±Y normals instead of the
            // side's. Their UVs map the disc onto a circle of radius 0.5 around (0.5, 0.5), so
            // direction +X lands on (1, 0.5).
            var cb = b.Add(-Vector3.UnitY * halfHeight, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            var b0 = b.Add(d0 * bottomRadius - Vector3.UnitY * halfHeight, -Vector3.UnitY, new Vector2(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            var b1 = b.Add(d1 * bottomRadius - Vector3.UnitY * halfHeight, -Vector3.UnitY, new Vector2(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Tri(cb, b0, b1);
            // A pointed top has no cap.
            if (topRadius <= 0) continue;
            var ct = b.Add(Vector3.UnitY * halfHeight, Vector3.UnitY, new Vector2(0.5f, 0.5f));
            var t0 = b.Add(d0 * topRadius + Vector3.UnitY * halfHeight, Vector3.UnitY, new Vector2(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            var t1 = b.Add(d1 * topRadius + Vector3.UnitY * halfHeight, Vector3.UnitY, new Vector2(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Tri(ct, t0, t1);
        }
        return b.Build(name);
    }

    /// <summary>Height 2 (hemispheres included), radius 0.5.</summary>
    public static Mesh Capsule(int longitude = 24, int latitude = 16)
    {
        var b = new Builder();
        var half = latitude / 2;
        var row = longitude + 1;
        // Rings from the top pole down; the upper hemisphere is raised by 0.5, the lower lowered by 0.5.
        var rings = 0;
        // One ring more than a sphere has, because the ring at y = half is repeated at y = half +
        // 1 with the same theta and the lower shift. With latitude 16, rings 8 and 9 both lie on
        // the equator, at heights 0.5 and -0.5, and the band between them is the straight wall.
        for (var y = 0; y <= latitude + 1; y++)
        {
            var upper = y <= half;
            var theta = MathF.PI * (upper ? y : y - 1) / latitude;
            var shift = upper ? 0.5f : -0.5f;
            for (var x = 0; x <= longitude; x++)
            {
                var phi = 2 * MathF.PI * x / longitude;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * 0.5f + Vector3.UnitY * shift;
                // The second UV coordinate follows height, from -1..1 to 0..1, so the texture
                // isn't squeezed on the wall.
                b.Add(p, n, new Vector2((float)x / longitude, (p.Y + 1f) / 2f));
            }
            rings++;
        }
        for (var y = 0; y < rings - 1; y++)
        {
            for (var x = 0; x < longitude; x++)
            {
                var a = y * row + x;
                // Drops the empty pole triangles as Sphere does; the last band here is rings - 2.
                if (y > 0) b.Tri(a, a + 1, a + row);
                if (y < rings - 2) b.Tri(a + 1, a + row + 1, a + row);
            }
        }
        return b.Build("Capsule");
    }

    /// <summary>10 × 10 units on the XZ plane, facing +Y, in 10 × 10 cells.</summary>
    public static Mesh Plane(int cells = 10)
    {
        var b = new Builder();
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                b.Add(new Vector3(x * 10f / cells - 5f, 0, z * 10f / cells - 5f), Vector3.UnitY, new Vector2((float)x / cells, (float)z / cells));
        var row = cells + 1;
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var a = z * row + x;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build("Plane");
    }

    /// <summary>1 × 1 on the XY plane, facing -Z (toward a camera that looks along +Z).</summary>
    public static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        var i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        var i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        var i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        var i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build("Quad");
    }
}
