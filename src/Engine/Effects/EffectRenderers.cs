/*
 * Turns particles, trails and sprites into meshes that are rebuilt when they are asked for. Each
 * renderer owns one EffectMeshBuilder and fills it through Begin, then Quad or RibbonPair, then
 * End, inside its DrawMesh getter, which returns the kept mesh while its own change markers still
 * match. LocalBounds reads DrawMesh too, so asking for bounds can trigger the build. Trails also
 * need stepping: an enabled TrailRenderer registers with TrailSystem, whose Run ticks it in
 * LateUpdate to drop old points and add new ones. Vertices are written in the renderer's local
 * frame, so world-space points are converted first.
 */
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
    /// <summary>
    /// One mesh for the builder's whole life, refilled by End; this is why the renderers can hand
    /// it out again without rebuilding when nothing changed.
    /// </summary>
    public readonly Mesh Mesh;

    public EffectMeshBuilder(string name) => Mesh = new Mesh(name);

    /// <summary>
    /// Must run before the first Quad or RibbonPair of a rebuild, otherwise the new shapes are
    /// appended to the previous ones and their padding.
    /// </summary>
    public void Begin()
    {
        _v.Clear();
        _uv.Clear();
        _c.Clear();
        _t.Clear();
    }

    /// <summary>
    /// The right and up vectors are half extents, so a quad of size 2 takes vectors of length 1.
    /// Corners go around from lower left, and the texture corners follow the same order.
    /// </summary>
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
        // Two triangles share the diagonal from corner 0 to corner 2 and wind the same way;
        // changing the order of one would make it face the other way.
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
        // The first pair of a ribbon only lays down vertices. Later pairs build two triangles with
        // the two vertices added just before them, so nothing else may be added between joined
        // pairs.
        if (!joinPrevious) return;
        _t.Add(i - 2); _t.Add(i); _t.Add(i - 1);
        _t.Add(i - 1); _t.Add(i); _t.Add(i + 1);
    }

    public Mesh End()
    {
        // Counts that change every frame (particles, trails) would size the mesh anew each time; padding to the
        // next power of two with degenerate triangles at the first vertex keeps its arrays (and the bounds).
        var n = _v.Count;
        // With no vertices there is nothing to copy as padding, so the mesh is set to empty
        // geometry.
        if (n > 0)
        {
            // Five quads have 20 vertices and 10 triangles; they are padded to 32 vertices and 16
            // triangles, that is 48 indices. Six to eight quads then need the same sizes.
            var capacity = (int)Math.Max(4u, BitOperations.RoundUpToPowerOf2((uint)n));
            var clear = _c[0].WithAlpha(0f);
            while (_v.Count < capacity) { _v.Add(_v[0]); _uv.Add(_uv[0]); _c.Add(clear); }
            var triangles = 3 * (int)Math.Max(2u, BitOperations.RoundUpToPowerOf2((uint)(_t.Count / 3)));
            while (_t.Count < triangles) _t.Add(0);
        }
        // The spans look straight into the lists' storage, so the lists must not grow or shrink
        // until SetGeometry returns.
        Mesh.SetGeometry(CollectionsMarshal.AsSpan(_v), CollectionsMarshal.AsSpan(_uv), CollectionsMarshal.AsSpan(_c), CollectionsMarshal.AsSpan(_t));
        return Mesh;
    }

    /// <summary>The main camera's right and up in <paramref name="space"/>'s local frame (world axes without a camera).</summary>
    public static (Vector3 right, Vector3 up) Facing(Transform space)
    {
        var cam = Camera.Main;
        var right = cam is null ? Vector3.UnitX : cam.Transform.Right;
        var up = cam is null ? Vector3.UnitY : cam.Transform.Up;
        // Normalising after the change of frame leaves directions only, which callers scale by a
        // half size in local units.
        return (EngineMath.NormalizeSafe(space.InverseTransformVector(right)), EngineMath.NormalizeSafe(space.InverseTransformVector(up)));
    }
}

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing quads.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private EffectMeshBuilder? _builder;
    private ParticleSystem? _system;
    /// <summary>
    /// Version tells that the particles changed; the frame number is needed as well because the
    /// camera or the object may have moved while the particles stood still. Repeated reads within
    /// one frame share the mesh.
    /// </summary>
    private int _builtVersion = -1;
    private int _builtFrame = -1;

    private ParticleSystem? System
    {
        get
        {
            // Looked up again when the remembered system is missing or destroyed; the result may
            // still be null, which DrawMesh treats as nothing to draw.
            if (!_system.Exists()) _system = GetComponent<ParticleSystem>();
            return _system;
        }
    }

    internal override Mesh? DrawMesh
    {
        get
        {
            var ps = System;
            if (ps is null || ps.ParticleCount == 0) return null;
            var frame = GameLoop.Current.TimeState.FrameCount;
            if (_builder is not null && _builtVersion == ps.Version && _builtFrame == frame) return _builder.Mesh;
            _builder ??= new EffectMeshBuilder("Particles");
            _builder.Begin();
            var (right, up) = EffectMeshBuilder.Facing(Transform);
            var world = ps.simulationSpace == ParticleSimulationSpace.World;
            foreach (ref readonly var p in ps.Particles)
            {
                // The mesh lives in this object's local frame, so world-space particles are
                // brought into it, while local ones already are.
                var pos = world ? Transform.InverseTransformPoint(p.Position) : p.Position;
                var h = p.Size * 0.5f;
                _builder.Quad(pos, right * h, up * h, p.Color, Vector2.Zero, Vector2.One);
            }
            _builtVersion = ps.Version;
            _builtFrame = frame;
            return _builder.End();
        }
    }

    public override Bounds LocalBounds => DrawMesh?.Bounds ?? default;
    internal override Material? DefaultMaterial => EffectMaterial.Default;
}

/// <summary>
/// A ribbon behind a moving object: points are added as it moves (at least <see cref="minVertexDistance"/>
/// apart) and vanish after <see cref="time"/> seconds; width and colour run from start to end of the ribbon.
/// </summary>
public sealed class TrailRenderer : Renderer, ISlotted
{
    public float time = 0.5f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.2f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    public bool emitting = true;
    public bool useUnscaledTime;

    /// <summary>
    /// Points and birth times are parallel arrays: the first _count entries are in use, oldest
    /// first, and both must be shifted and resized together.
    /// </summary>
    private Vector3[] _points = new Vector3[32];
    private float[] _born = new float[32];
    private int _count;
    /// <summary>
    /// The trail's own time, advanced only by Tick, against which birth times are measured. It
    /// stands still while the trail is not registered, so points do not age then.
    /// </summary>
    private float _clock;
    private int _version;
    int ISlotted.Slot { get; set; } = -1;
    private EffectMeshBuilder? _builder;
    /// <summary>
    /// Starts below any value _version begins with, and is set to _version after each build.
    /// </summary>
    private int _builtVersion = -1;

    /// <summary>Points of the ribbon, oldest first, in world space.</summary>
    public int PositionCount => _count;
    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Removes every point (a pooled projectile calls this when it is fired again).</summary>
    public void Clear()
    {
        _count = 0;
        _version++;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        TrailSystem.Current.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        TrailSystem.Current.Unregister(this);
    }

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        // Expiry comes before the emitting check, so a trail that stopped emitting still shortens
        // until it is gone.
        _clock += useUnscaledTime ? unscaledDelta : scaledDelta;
        var life = Math.Max(0f, time);
        // Birth times rise along the array, so expired points form a run at the front and the scan
        // can stop at the first one still young enough. With a life of 0.5 and the clock at 1.2, a
        // point born at 0.6 goes and one born at 0.8 stays.
        var drop = 0;
        while (drop < _count && _clock - _born[drop] > life) drop++;
        if (drop > 0)
        {
            Array.Copy(_points, drop, _points, 0, _count - drop);
            Array.Copy(_born, drop, _born, 0, _count - drop);
            _count -= drop;
            _version++;
        }
        if (!emitting) return;
        var here = Transform.Position;
        // Compares squared distances to spare a root. The first point has no predecessor and is
        // added at once; a minimum distance of zero adds a point every tick, even at rest.
        if (_count > 0 && Vector3.DistanceSquared(_points[_count - 1], here) < minVertexDistance * minVertexDistance) return;
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _count * 2);
            Array.Resize(ref _born, _count * 2);
        }
        _points[_count] = here;
        _born[_count] = _clock;
        _count++;
        _version++;
    }

    internal override Mesh? DrawMesh
    {
        get
        {
            // One point gives no direction, so a ribbon needs two; this also keeps the look at the
            // previous point below within bounds.
            if (_count < 2) return null;
            if (_builder is not null && _builtVersion == _version) return _builder.Mesh;
            _builder ??= new EffectMeshBuilder("Trail");
            _builder.Begin();
            var cam = Camera.Main;
            for (var i = 0; i < _count; i++)
            {
                var k = _count == 1 ? 0f : 1f - i / (float)(_count - 1); // 0 at the head (newest), 1 at the tail
                // Each point takes the direction to the next one; the newest has no next and
                // reuses the segment that leads to it.
                var along = i < _count - 1 ? _points[i + 1] - _points[i] : _points[i] - _points[i - 1];
                var view = cam is null ? Vector3.UnitZ : cam.Transform.Forward;
                // Perpendicular to both the trail and the view direction, so the ribbon's flat
                // side turns towards the camera.
                var side = EngineMath.NormalizeSafe(Vector3.Cross(along, view));
                // Half the width, since the edges lie on both sides of the point. With widths 0.2
                // to 0 and three points, the half widths from oldest to newest are 0, 0.05 and
                // 0.1.
                var w = (startWidth + (endWidth - startWidth) * k) * 0.5f;
                var color = Color.Lerp(startColor, endColor, k);
                var a = Transform.InverseTransformPoint(_points[i] - side * w);
                var b = Transform.InverseTransformPoint(_points[i] + side * w);
                _builder.RibbonPair(a, b, color, k, i > 0);
            }
            _builtVersion = _version;
            return _builder.End();
        }
    }

    public override Bounds LocalBounds => DrawMesh?.Bounds ?? default;
    internal override Material? DefaultMaterial => EffectMaterial.Default;
}

/// <summary>The loop's trails, sampled after the tweens moved things (LateUpdate).</summary>
public sealed class TrailSystem : IFrameSystem
{
    private readonly SlotList<TrailRenderer> _trails = new();
    private readonly GameLoop _loop;

    private TrailSystem(GameLoop loop)
    {
        _loop = loop;
        // One step after the particle simulation in the same phase.
        loop.AddSystem(FramePhase.LateUpdate, ParticleSimulation.FrameOrderEffects + 1, this);
    }

    public static TrailSystem Current => GameLoop.Current.GetService(static l => new TrailSystem(l));

    internal void Register(TrailRenderer t) => _trails.Add(t);

    internal void Unregister(TrailRenderer t) => _trails.Remove(t);

    public void Run()
    {
        var time = _loop.TimeState;
        for (var i = 0; i < _trails.Count; i++) _trails[i].Tick(time.DeltaTime, time.UnscaledDeltaTime);
    }
}

/// <summary>A sprite in the world: a quad of the sprite's size (its pixels over pixels-per-unit) around its pivot.</summary>
public sealed class SpriteRenderer : Renderer, ITintable
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private Vector2 size;
    public bool flipX, flipY;

    private EffectMeshBuilder? _builder;
    /// <summary>
    /// Raised by the Sprite, Color and Size setters and lowered after a build; code that writes the
    /// backing fields directly must raise it too.
    /// </summary>
    private bool _dirty = true;
    private bool _builtFlipX, _builtFlipY;
    private readonly TextureBlock _textureBlock = new();

    public Sprite? Sprite
    {
        get => sprite;
        set { sprite = value; _dirty = true; }
    }

    public Color Color
    {
        get => color;
        set { color = value; _dirty = true; }
    }

    public Color Tint { get => Color; set => Color = value; }

    /// <summary>World size of the quad; zero uses the sprite's own size.</summary>
    public Vector2 Size
    {
        // A 64 by 32 pixel sprite at 100 pixels per unit measures 0.64 by 0.32. Only a size of
        // zero on both axes falls back to this, and the floor on the divisor avoids dividing by
        // zero.
        get => size == Vector2.Zero && sprite is not null ? new Vector2(sprite.Rect.Width, sprite.Rect.Height) / Math.Max(1e-6f, sprite.PixelsPerUnit) : size;
        set { size = value; _dirty = true; }
    }

    internal override Mesh? DrawMesh
    {
        get
        {
            if (sprite is null) return null;
            // The flips are plain fields, so they are compared rather than flagged.
            if (_builder is not null && !_dirty && _builtFlipX == flipX && _builtFlipY == flipY) return _builder.Mesh;
            _builder ??= new EffectMeshBuilder("Sprite");
            _builder.Begin();
            var s = Size;
            var pivot = sprite.Pivot;
            // Places the quad so that the pivot lands on the local origin: a pivot of (0.5, 0)
            // with size (1, 2) puts the centre at (0, 1), so the sprite stands on its origin.
            var center = new Vector3((0.5f - pivot.X) * s.X, (0.5f - pivot.Y) * s.Y, 0f);
            var uv = sprite.UvRect;
            // Flipping swaps the texture edges and leaves the corners alone, so the quad keeps its
            // place and winding.
            var min = new Vector2(flipX ? uv.X + uv.Width : uv.X, flipY ? uv.Y + uv.Height : uv.Y);
            var max = new Vector2(flipX ? uv.X : uv.X + uv.Width, flipY ? uv.Y : uv.Y + uv.Height);
            // Uses the object's own X and Y axes, so a sprite turns with its object and not with
            // the camera.
            _builder.Quad(center, new Vector3(s.X / 2f, 0, 0), new Vector3(0, s.Y / 2f, 0), color, min, max);
            _dirty = false;
            _builtFlipX = flipX;
            _builtFlipY = flipY;
            return _builder.End();
        }
    }

    public override Bounds LocalBounds => DrawMesh?.Bounds ?? default;
    internal override Material? DefaultMaterial => EffectMaterial.Default;
    internal override PropertySheet? BlockSheet => _textureBlock.For(this, sprite?.Texture);
}
