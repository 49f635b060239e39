/*
 * Records where the object has been and draws the path as a ribbon turned to the main camera.
 * While enabled, the trail is registered with TrailSystem, whose Run calls Tick to drop expired
 * points and add the current position. Each change to the points raises _version, and DrawMesh
 * rebuilds its mesh when that differs from the version last built. Points are stored in world
 * space and converted to local space during the build.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Morrowfen.Engine;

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
    /// _points and _born run in parallel, with the first _count entries in use, oldest first; they
    /// must be shifted and resized together.
    /// </summary>
    private Vector3[] _points = new Vector3[32];
    private float[] _born = new float[32];
    private int _count;
    /// <summary>
    /// Sum of the deltas this trail has received. Birth times are read from it, so switching
    /// useUnscaledTime changes the rate of ageing without making existing ages jump.
    /// </summary>
    private float _clock;
    private int _version;
    int ISlotted.Slot { get; set; } = -1;
    private EffectMeshBuilder? _builder;
    private int _builtVersion = -1;

    /// <summary>Points of the ribbon, oldest first, in world space.</summary>
    public int PositionCount => _count;
    /// <summary>
    /// The cast to uint turns a negative index into a huge one, so one comparison rejects both
    /// ends.
    /// </summary>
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
        _clock += useUnscaledTime ? unscaledDelta : scaledDelta;
        var life = Math.Max(0f, time);
        // Birth times ascend, so the expired points are at the front. With time 0.5, clock 1.0 and
        // births 0.4, 0.45 and 0.6, the ages are 0.6, 0.55 and 0.4, and two points are dropped.
        var drop = 0;
        while (drop < _count && _clock - _born[drop] > life) drop++;
        if (drop > 0)
        {
            Array.Copy(_points, drop, _points, 0, _count - drop);
            Array.Copy(_born, drop, _born, 0, _count - drop);
            _count -= drop;
            _version++;
        }
        // This comes after the expiry, so a trail that stops emitting still fades away.
        if (!emitting) return;
        var here = Transform.Position;
        // Squared lengths are compared to avoid a square root. An empty trail skips the test and
        // takes its first point at once.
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
            // A ribbon needs a segment, and the neighbour lookups below rely on at least two
            // points.
            if (_count < 2) return null;
            if (_builder is not null && _builtVersion == _version) return _builder.Mesh;
            _builder ??= new EffectMeshBuilder("Trail");
            _builder.Begin();
            var cam = Camera.Main;
            for (var i = 0; i < _count; i++)
            {
                var k = _count == 1 ? 0f : 1f - i / (float)(_count - 1); // 0 at the head (newest), 1 at the tail
                // The newest point has no successor, so it takes the direction of the segment
                // leading to it.
                var along = i < _count - 1 ? _points[i + 1] - _points[i] : _points[i] - _points[i - 1];
                var view = cam is null ? Vector3.UnitZ : cam.Transform.Forward;
                // Perpendicular to both the path and the view direction, which turns the ribbon's
                // flat side to the camera.
                var side = EngineMath.NormalizeSafe(Vector3.Cross(along, view));
                // Half the width, as it is applied to both sides: from 0.2 to 0 at k = 0.5 this is
                // 0.05.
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
