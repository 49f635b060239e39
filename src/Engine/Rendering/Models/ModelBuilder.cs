/*
 * Collects vertices, colours and triangle indices from chained shape calls and turns them into a
 * mesh. Boxes, spheres, frustums, roofs and merlons compute local points and polygon faces and
 * hand them to Convex, which places them and settles the winding; other meshes are appended
 * directly. Build then derives normals and texture coordinates from the lists. It does not empty
 * them, so shapes added afterwards join the earlier ones in the next Build. The static Build makes
 * a mesh from a part list, and Key gives a text to share such meshes by.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Morrowfen.Engine;

/// <summary>
/// Builds low-poly models from convex shapes (boxes, frustums, prisms, cones, spheres, tapered limbs,
/// battlements, gable roofs, rubble) and from other meshes, into one mesh with a colour per vertex.
/// Vertices are shared inside each shape and their normals averaged over its faces, so an outline that
/// pushes the surface out along the normals stays closed; materials draw the faces flat (the lit shader's
/// "_FLAT_SHADING" keyword takes the face normal from the surface itself).
/// </summary>
public sealed class ModelBuilder
{
    /// <summary>
    /// Grows in step with _c: the colour of vertex i is _c[i], so whatever adds a position must add
    /// a colour too.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Color> _c = new();
    /// <summary>
    /// Three entries per triangle, each an absolute index into _v and not relative to a shape.
    /// </summary>
    private readonly List<int> _t = new();

    public int VertexCount => _v.Count;
    public int TriangleCount => _t.Count / 3;

    // ---- shapes ----

    public ModelBuilder Box(Vector3 centre, Vector3 size, Color color, Vector3 euler = default)
    {
        var h = size / 2f;
        Span<Vector3> p = stackalloc Vector3[8];
        // The bits of i pick the corner: bit 0 for x, bit 1 for y, bit 2 for z. Corner 5 is (+x,
        // -y, +z). BoxFaces depends on this numbering.
        for (var i = 0; i < 8; i++) p[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        return Convex(p, BoxFaces, Place(centre, euler), color);
    }

    /// <summary>A frustum standing on <paramref name="baseCentre"/>: a prism when the radii are equal, a cone or pyramid when the top is 0.</summary>
    public ModelBuilder Frustum(Vector3 baseCentre, float radius, float topRadius, float height, int sides, Color color, Vector3 euler = default) =>
        FrustumAt(Place(baseCentre, euler), radius, topRadius, height, sides, color);

    public ModelBuilder Sphere(Vector3 centre, Vector3 diameters, int sides, Color color, Vector3 euler = default)
    {
        var around = Math.Clamp(sides, 3, 64);
        // Rings count the bands from pole to pole. With 8 sides there are 4 bands, so 3 rings of 8
        // points plus 2 poles make 26 points; with 3 sides the minimum of 2 leaves one ring
        // between the poles.
        var rings = Math.Max(2, around / 2);
        var r = diameters / 2f;
        var points = new List<Vector3> { new(0, r.Y, 0) };
        // Starts at 1 and stops before rings because each pole is a single point, added outside
        // this loop.
        for (var y = 1; y < rings; y++)
        {
            var theta = MathF.PI * y / rings;
            for (var x = 0; x < around; x++)
            {
                var phi = 2 * MathF.PI * x / around;
                points.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi) * r.X, MathF.Cos(theta) * r.Y, MathF.Sin(theta) * MathF.Sin(phi) * r.Z));
            }
        }
        points.Add(new Vector3(0, -r.Y, 0));
        var bottom = points.Count - 1;
        var faces = new List<int[]>();
        // Index of a point on ring y, counted from 1; the leading 1 skips the top pole and the
        // modulo closes the seam. With 8 points around, Ring(2, 8) is 1 + 8 + 0 = 9, the first
        // point of the second ring.
        int Ring(int y, int x) => 1 + (y - 1) * around + (x % around);
        for (var x = 0; x < around; x++)
        {
            faces.Add(new[] { 0, Ring(1, x), Ring(1, x + 1) });
            faces.Add(new[] { bottom, Ring(rings - 1, x + 1), Ring(rings - 1, x) });
            // Quads join neighbouring rings; with 2 bands there are none and the pole triangles
            // meet directly.
            for (var y = 1; y < rings - 1; y++) faces.Add(new[] { Ring(y, x), Ring(y + 1, x), Ring(y + 1, x + 1), Ring(y, x + 1) });
        }
        return Convex(points.ToArray(), faces, Place(centre, euler), color);
    }

    /// <summary>A tapered bar from <paramref name="from"/> to <paramref name="to"/> (arms, legs, barrels, trunks).</summary>
    public ModelBuilder Limb(Vector3 from, Vector3 to, float radius, float endRadius, int sides, Color color)
    {
        var axis = to - from;
        var length = axis.Length();
        // Too short to have a direction: dividing by the length would spoil every point, so
        // nothing is added.
        if (length < 1e-5f) return this;
        var y = axis / length;
        // The helper axis must not be nearly parallel to the limb, or the cross product shrinks
        // towards zero. Limbs within about 18 degrees of vertical use x in place of y.
        var x = Vector3.Cross(MathF.Abs(y.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX, y);
        x = Vector3.Normalize(x);
        var z = Vector3.Cross(x, y);
        // A negative end radius means the same radius at both ends.
        return FrustumAt(Basis(x, y, z, from), radius, endRadius < 0 ? radius : endRadius, length, sides, color);
    }

    /// <summary>
    /// Merlons on the base <paramref name="baseCentre"/>: on a circle of <paramref name="radius"/>, or with
    /// <paramref name="sides"/> 4 along a square of half-width <paramref name="radius"/> (<paramref name="count"/> per edge).
    /// </summary>
    public ModelBuilder Battlements(Vector3 baseCentre, float radius, float height, int count, float width, float thickness, int sides, Color color, Vector3 euler = default)
    {
        var place = Place(baseCentre, euler);
        var size = new Vector3(width, height, thickness);
        count = Math.Clamp(count, 1, 256);
        if (sides == 4)
        {
            Vector3[] normals = { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ };
            foreach (var n in normals)
            {
                // Runs along the edge, at right angles to its outward normal.
                var along = Vector3.Cross(Vector3.UnitY, n);
                for (var j = 0; j < count; j++)
                {
                    // Centre of slot j when the edge is cut into equal slots. With radius 2 and
                    // count 4 the slots are 1 wide and the centres lie at -1.5, -0.5, 0.5 and 1.5,
                    // which keeps the corners evenly spaced.
                    var t = -radius + (j + 0.5f) * (2 * radius / count);
                    // Moved in by half the thickness so the outer face lies flush with the
                    // square's edge; on a circle the merlons are centred on the radius instead.
                    Merlon(n * (radius - thickness / 2f) + along * t, along, n, size, place, color);
                }
            }
            return this;
        }
        for (var i = 0; i < count; i++)
        {
            var a = 2 * MathF.PI * i / count;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Merlon(radial * radius, Vector3.Cross(Vector3.UnitY, radial), radial, size, place, color);
        }
        return this;
    }

    /// <summary>A gable roof on the base <paramref name="baseCentre"/>: <paramref name="size"/> x by z at the eaves, ridge along z at height y.</summary>
    public ModelBuilder Wedge(Vector3 baseCentre, Vector3 size, Color color, Vector3 euler = default)
    {
        float x = size.X / 2f, z = size.Z / 2f;
        // Points 0 to 3 are the eaves, 4 and 5 the ridge ends at -z and +z; WedgeFaces relies on
        // this order.
        Span<Vector3> p = stackalloc Vector3[]
        {
            new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), new(0, size.Y, -z), new(0, size.Y, z),
        };
        return Convex(p, WedgeFaces, Place(baseCentre, euler), color);
    }

    /// <summary>Stones of up to <paramref name="size"/> scattered within <paramref name="radius"/>, placed from <paramref name="seed"/>.</summary>
    public ModelBuilder Rubble(Vector3 centre, float radius, int count, Vector3 size, int seed, Color color)
    {
        // The state depends on the seed alone, so the same arguments give the same stones each
        // time.
        var state = (uint)seed * 2654435761u + 1013904223u;
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Keeps 24 bits, which a float holds exactly, so the result is at least 0 and always
            // below 1.
            return (state & 0xFFFFFF) / (float)0x1000000;
        }
        count = Math.Clamp(count, 1, 256);
        for (var i = 0; i < count; i++)
        {
            // Each stone takes seven numbers in a fixed order. Adding, removing or swapping a draw
            // changes the look of every seeded model.
            var angle = Next() * MathF.PI * 2;
            // The square root spreads stones evenly over the area; without it they would crowd the
            // centre. A draw of 0.25 lands at half the radius, which encloses a quarter of the
            // disc.
            var distance = radius * MathF.Sqrt(Next());
            var s = size * (0.45f + 0.55f * Next());
            // Tilts by at most 25 either way about x and z, with a free turn about y.
            var euler = new Vector3((Next() - 0.5f) * 50f, Next() * 360f, (Next() - 0.5f) * 50f);
            var shade = 0.85f + 0.3f * Next();
            // Raised by 0.3 of its height while half of it reaches down, so an untilted stone
            // sinks a fifth of its height below the centre's level.
            var at = centre + new Vector3(MathF.Cos(angle) * distance, s.Y * 0.3f, MathF.Sin(angle) * distance);
            Box(at, s, new Color(color.R * shade, color.G * shade, color.B * shade, color.A), euler);
        }
        return this;
    }

    /// <summary>
    /// Parts reuse fields by shape: battlements take width and thickness from size.X and size.Z but
    /// their height from height. A negative topRadius means equal radii for frustums and limbs, and
    /// an unknown shape adds nothing.
    /// </summary>
    public ModelBuilder Add(ModelPart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var c = part.color;
        return part.shape switch
        {
            ModelShape.Box => Box(part.position, part.size, c, part.rotation),
            ModelShape.Frustum => Frustum(part.position, part.radius, part.topRadius < 0 ? part.radius : part.topRadius, part.height, part.sides, c, part.rotation),
            ModelShape.Sphere => Sphere(part.position, part.size, part.sides, c, part.rotation),
            ModelShape.Limb => Limb(part.position, part.to, part.radius, part.topRadius, part.sides, c),
            ModelShape.Battlements => Battlements(part.position, part.radius, part.height, part.count, part.size.X, part.size.Z, part.sides, c, part.rotation),
            ModelShape.Wedge => Wedge(part.position, part.size, c, part.rotation),
            ModelShape.Rubble => Rubble(part.position, part.radius, part.count, part.size, part.seed, c),
            _ => this,
        };
    }

    /// <summary>Adds a readable mesh placed by <paramref name="transform"/>, every vertex in <paramref name="color"/>.</summary>
    public ModelBuilder Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // Data also serves a mesh whose CPU copy was dropped. Only positions and indices are
        // taken; its normals, texture coordinates and colours are replaced by this builder's own.
        var data = mesh.Data;
        var start = _v.Count;
        foreach (var p in data.Vertices)
        {
            _v.Add(Vector3.Transform(p, transform));
            _c.Add(color);
        }
        // A mirroring transform reverses the winding, so (0, 1, 2) is added as (0, 2, 1) to keep
        // front faces outward. Convex's centre test cannot be used here because a mesh may have
        // hollows.
        var flip = transform.GetDeterminant() < 0;
        foreach (var sub in data.SubMeshes)
            for (var i = 0; i + 2 < sub.Length; i += 3)
            {
                _t.Add(start + sub[i]);
                _t.Add(start + sub[flip ? i + 2 : i + 1]);
                _t.Add(start + sub[flip ? i + 1 : i + 2]);
            }
        return this;
    }

    // ---- output ----

    public Mesh Build(string name = "Model")
    {
        // One running sum per vertex. Shapes share no vertices with each other, so normals are
        // averaged within a shape and never blend where two shapes touch.
        var normals = new Vector3[_v.Count];
        for (var i = 0; i + 2 < _t.Count; i += 3)
        {
            int a = _t[i], b = _t[i + 1], c = _t[i + 2];
            // Area-weighted: the cross product's length is twice the triangle's area.
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        var n = new List<Vector3>(normals.Length);
        var uv = new List<Vector2>(normals.Length);
        for (var i = 0; i < normals.Length; i++)
        {
            // A vertex left without triangles has a zero sum, which a plain normalise would divide
            // by zero.
            n.Add(EngineMath.NormalizeSafe(normals[i]));
            // Coordinates come from the position in model units and are not limited to 0..1: a
            // vertex at (1, 2, 0.5) gets (1.5, 2).
            uv.Add(new Vector2(_v[i].X + _v[i].Z, _v[i].Y));
        }
        var mesh = new Mesh(name);
        // SetRaw copies the lists into arrays, so the mesh is not affected by later calls on the
        // builder. It does not set colours, hence the separate assignment after it.
        mesh.SetRaw(_v, n, uv, _t);
        mesh.Colors = _c.ToArray();
        return mesh;
    }

    public static Mesh Build(IEnumerable<ModelPart> parts, string name = "Model")
    {
        var b = new ModelBuilder();
        // Null parts are skipped here and in Key alike, so a list with gaps builds the same model
        // as its key describes.
        foreach (var p in parts) if (p is not null) b.Add(p);
        return b.Build(name);
    }

    /// <summary>A text that is equal for equal part lists, so models can be shared by what they are made of.</summary>
    public static string Key(IEnumerable<ModelPart> parts)
    {
        // Round-trip format and invariant culture keep the text independent of locale and
        // rounding. Order counts: the same parts listed differently give another key. A new
        // ModelPart field that affects the geometry must be added here, or different models would
        // share one mesh.
        var sb = new StringBuilder();
        void V(Vector3 v) => sb.Append(v.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(v.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(v.Z.ToString("R", CultureInfo.InvariantCulture)).Append(';');
        void F(float f) => sb.Append(f.ToString("R", CultureInfo.InvariantCulture)).Append(';');
        foreach (var p in parts)
        {
            if (p is null) continue;
            // The separators keep neighbouring numbers apart, so 1 and 12 cannot read the same as
            // 11 and 2.
            sb.Append((int)p.shape).Append(':');
            V(p.position); V(p.rotation); V(p.size); V(p.to);
            F(p.radius); F(p.topRadius); F(p.height);
            sb.Append(p.sides).Append(';').Append(p.count).Append(';').Append(p.seed).Append(';');
            F(p.color.R); F(p.color.G); F(p.color.B); F(p.color.A);
            sb.Append('|');
        }
        return sb.ToString();
    }

    // ---- convex pieces ----

    private static readonly int[][] BoxFaces =
    {
        new[] { 0, 2, 3, 1 }, new[] { 4, 5, 7, 6 }, new[] { 0, 1, 5, 4 }, new[] { 2, 6, 7, 3 }, new[] { 0, 4, 6, 2 }, new[] { 1, 3, 7, 5 },
    };

    /// <summary>
    /// Indices follow the point order in Wedge: base, two slopes, two gable ends. Their winding
    /// does not matter, since Convex turns each triangle outward.
    /// </summary>
    private static readonly int[][] WedgeFaces =
    {
        new[] { 0, 1, 2, 3 }, new[] { 0, 4, 5, 3 }, new[] { 1, 2, 5, 4 }, new[] { 0, 1, 4 }, new[] { 3, 5, 2 },
    };

    private ModelBuilder FrustumAt(Matrix4x4 place, float radius, float topRadius, float height, int sides, Color color)
    {
        sides = Math.Clamp(sides, 3, 64);
        // A top radius near zero or below becomes a single tip, avoiding a ring of coinciding
        // points. With 6 sides that makes 7 points instead of 12.
        var apex = topRadius <= 1e-5f;
        var points = new Vector3[sides + (apex ? 1 : sides)];
        // A square (4 sides) sits with its edges along x and z, the way blocks are usually placed.
        var offset = sides == 4 ? MathF.PI / 4 : 0f;
        // A square's corners lie the square root of 2 farther out than its edges, so with 4 sides
        // the radius is the half-width: radius 1 puts the first corner at (1, 0, 1).
        var corner = sides == 4 ? MathF.Sqrt(2f) : 1f;
        for (var i = 0; i < sides; i++)
        {
            var a = offset + 2 * MathF.PI * i / sides;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * corner;
            points[i] = d * radius;
            if (!apex) points[sides + i] = d * topRadius + Vector3.UnitY * height;
        }
        if (apex) points[sides] = Vector3.UnitY * height;
        // The base cap is points 0 to sides - 1; the top cap, when there is one, is the next ring.
        var faces = new List<int[]> { Enumerable.Range(0, sides).ToArray() };
        if (!apex) faces.Add(Enumerable.Range(sides, sides).ToArray());
        for (var i = 0; i < sides; i++)
        {
            // Wraps the last side back to point 0 to close the shell.
            var j = (i + 1) % sides;
            faces.Add(apex ? new[] { i, j, sides } : new[] { i, j, sides + j, sides + i });
        }
        return Convex(points, faces, place, color);
    }

    private void Merlon(Vector3 centre, Vector3 along, Vector3 outward, Vector3 size, Matrix4x4 place, Color color)
    {
        var h = size / 2f;
        Span<Vector3> p = stackalloc Vector3[8];
        // Here y runs from 0 to the full height, not from minus half to plus half, so the merlon
        // stands on its base. The corner numbering matches Box, as BoxFaces requires.
        for (var i = 0; i < 8; i++) p[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? 0 : size.Y, (i & 4) == 0 ? -h.Z : h.Z);
        // The merlon is first set in the battlement's own space and then placed with it; swapping
        // the factors would turn it about the wrong point.
        Convex(p, BoxFaces, Basis(along, Vector3.UnitY, outward, centre) * place, color);
    }

    /// <summary>Adds a convex piece: its points and polygon faces (fanned), each triangle turned to face away from the centre.</summary>
    private ModelBuilder Convex(ReadOnlySpan<Vector3> points, IReadOnlyList<int[]> faces, Matrix4x4 place, Color color)
    {
        // Faces use indices local to the piece; this offset makes them absolute.
        var start = _v.Count;
        var centre = Vector3.Zero;
        foreach (var p in points)
        {
            var w = Vector3.Transform(p, place);
            _v.Add(w);
            _c.Add(color);
            centre += w;
        }
        // The mean of the points lies inside a convex piece, which the outward test below depends
        // on. A piece with hollows could get triangles facing the wrong way.
        centre /= points.Length;
        foreach (var f in faces)
            for (var k = 1; k + 1 < f.Length; k++)
            {
                // Fans the polygon from its first point: 0, 1, 2, 3 becomes (0, 1, 2) and (0, 2,
                // 3).
                int a = start + f[0], b = start + f[k], c = start + f[k + 1];
                var normal = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
                // A triangle with almost no area has no usable direction; it is dropped, though
                // its vertices stay in the lists.
                if (normal.LengthSquared() < 1e-14f) continue;
                // A normal pointing back towards the centre means the winding is inward, and
                // swapping two corners reverses it. Testing placed points makes this hold for any
                // placement.
                if (Vector3.Dot(normal, (_v[a] + _v[b] + _v[c]) / 3f - centre) < 0) (b, c) = (c, b);
                _t.Add(a);
                _t.Add(b);
                _t.Add(c);
            }
        return this;
    }

    /// <summary>
    /// Vectors multiply from the left, so rotation applies before translation and a shape turns
    /// about its own origin rather than the model's.
    /// </summary>
    private static Matrix4x4 Place(Vector3 position, Vector3 euler) =>
        (euler == Vector3.Zero ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(EngineMath.Euler(euler))) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The rows are where the local axes and origin end up: local (1, 2, 3) becomes x + 2y + 3z +
    /// origin. The axes must be unit length and perpendicular, or the shape is stretched or skewed.
    /// </summary>
    private static Matrix4x4 Basis(Vector3 x, Vector3 y, Vector3 z, Vector3 origin) =>
        new(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, origin.X, origin.Y, origin.Z, 1);
}
