using System.Numerics;
using System.Runtime.InteropServices;

namespace Morrowfen.Engine;

/// <summary>Builds camera-facing quads and ribbons into a mesh; the lists are kept, so rebuilding reuses them.</summary>
internal sealed class EffectMeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();
    public readonly Mesh Mesh;

    public EffectMeshBuilder(string name) => Mesh = new Mesh(name);

    public void Begin()
    {
        _v.Clear();
        _uv.Clear();
        _c.Clear();
        _t.Clear();
    }

    public void Quad(Vector3 center, Vector3 right, Vector3 up, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        var i = _v.Count;
        _v.Add(center - right - up);
        _v.Add(center + right - up);
        _v.Add(center + right + up);
        _v.Add(center - right + up);
        _uv.Add(uvMin);
        _uv.Add(new Vector2(uvMax.X, uvMin.Y));
        _uv.Add(uvMax);
        _uv.Add(new Vector2(uvMin.X, uvMax.Y));
        for (var k = 0; k < 4; k++) _c.Add(color);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 1);
        _t.Add(i); _t.Add(i + 3); _t.Add(i + 2);
    }

    /// <summary>Two vertices across the ribbon at one point of its length.</summary>
    public void RibbonPair(Vector3 a, Vector3 b, Color color, float v, bool joinPrevious)
    {
        var i = _v.Count;
        _v.Add(a);
        _v.Add(b);
        _uv.Add(new Vector2(0f, v));
        _uv.Add(new Vector2(1f, v));
        _c.Add(color);
        _c.Add(color);
        if (!joinPrevious) return;
        _t.Add(i - 2); _t.Add(i); _t.Add(i - 1);
        _t.Add(i - 1); _t.Add(i); _t.Add(i + 1);
    }

    public Mesh End()
    {
        // Counts that change every frame (particles, trails) would size the mesh anew each time; padding to the
        // next power of two with degenerate triangles at the first vertex keeps its arrays (and the bounds).
        var n = _v.Count;
        if (n > 0)
        {
            var capacity = (int)Math.Max(4u, BitOperations.RoundUpToPowerOf2((uint)n));
            var clear = _c[0].WithAlpha(0f);
            while (_v.Count < capacity) { _v.Add(_v[0]); _uv.Add(_uv[0]); _c.Add(clear); }
            var triangles = 3 * (int)Math.Max(2u, BitOperations.RoundUpToPowerOf2((uint)(_t.Count / 3)));
            while (_t.Count < triangles) _t.Add(0);
        }
        Mesh.SetGeometry(CollectionsMarshal.AsSpan(_v), CollectionsMarshal.AsSpan(_uv), CollectionsMarshal.AsSpan(_c), CollectionsMarshal.AsSpan(_t));
        return Mesh;
    }

    /// <summary>The main camera's right and up in <paramref name="space"/>'s local frame (world axes without a camera).</summary>
    public static (Vector3 right, Vector3 up) Facing(Transform space)
    {
        var cam = Camera.Main;
        var right = cam is null ? Vector3.UnitX : cam.Transform.Right;
        var up = cam is null ? Vector3.UnitY : cam.Transform.Up;
        return (EngineMath.NormalizeSafe(space.InverseTransformVector(right)), EngineMath.NormalizeSafe(space.InverseTransformVector(up)));
    }
}
