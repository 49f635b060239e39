/*
 * Dresses the ground around a level body when the component starts. Start resolves the body from
 * the parent, Collect measures its paths, towers and spawn points into the shared fields, and only
 * then can Free judge a random place against them. Places that pass go to Place, which also puts
 * down the fences; those follow from the paths alone, without a Free test or a random draw.
 */
using Level.Data;
using Units;

namespace Level.Scenery;

/// <summary>
/// Dresses the level body it is placed in: scatters props (trees, rocks, tufts) over an area around the body,
/// away from the path, the towers and the spawn points, and lines the path's first stretch with fences. The
/// places follow from the seed, so a day looks the same every time. Props carry no colliders: they never block
/// the walkers.
/// </summary>
public class SceneryScatter : Behaviour
{
    [SerializeField] private List<SceneryProp> props = [];
    [SerializeField] private SceneObject? fence;
    /// <summary>Length of the path lined with fences, from its near end.</summary>
    [SerializeField] private float fencedLength = 10f;
    /// <summary>
    /// Must stay above 0, because the fence loop advances by it.
    /// </summary>
    [SerializeField] private float fenceSpacing = 2.2f;
    /// <summary>Half the size of the area props are placed in, around the body's centre (x, z).</summary>
    [SerializeField] private Vector2 halfSize = new(40f, 40f);
    [SerializeField] private Vector2 centre = new(0f, 8f);
    [SerializeField] private int seed = 7;

    /// <summary>
    /// Path rectangles on the ground plane: centre and direction have Y 0, sizes are halves in
    /// world units.
    /// </summary>
    private readonly List<(Vector3 Centre, Vector3 Along, float HalfWidth, float HalfLength)> _paths = [];
    private readonly List<Vector3> _keepClear = [];
    private Bounds _field;

    public int Placed { get; private set; }

    protected override void Start()
    {
        var body = Transform.Parent?.SceneObject.GetComponent<LevelTemplate>() is { } t ? t.SceneObject : Transform.Parent?.SceneObject;
        if (body is null) return;
        Collect(body);
        var random = new System.Random(seed);
        foreach (var prop in props)
        {
            if (prop.template is null) continue;
            // Tries are capped at 30 per wanted prop, so a crowded area ends with fewer props
            // instead of looping on: a count of 10 gives up after 300 tries.
            for (int i = 0, tries = 0; i < prop.count && tries < prop.count * 30; tries++)
            {
                // Each try draws four numbers (x, z, scale, yaw) before the test, rejected or not.
                // Adding, removing or reordering a draw, or reordering the props, moves everything
                // placed after it for the same seed.
                var p = new Vector3(centre.X + ((float)random.NextDouble() * 2 - 1) * halfSize.X, 0, centre.Y + ((float)random.NextDouble() * 2 - 1) * halfSize.Y);
                var scale = prop.minScale + (prop.maxScale - prop.minScale) * (float)random.NextDouble();
                var yaw = (float)random.NextDouble() * 360f;
                if (!Free(p, prop.clearance * scale, prop.keepOffTheField)) continue;
                Place(prop.template, p, yaw, scale);
                i++;
            }
        }
        if (fence is not null) LineWithFences(fence);
    }

    private void Collect(SceneObject body)
    {
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
        {
            // Paths are recognised by object name alone; a renamed one loses both its clearance
            // and its fences.
            if (r.SceneObject.Name != "Path") continue;
            var t = r.Transform;
            var local = r.LocalBounds;
            var along = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, t.LocalToWorldMatrix) with { Y = 0 });
            var halfWidth = local.Extents.X * t.LossyScale.X;
            var halfLength = local.Extents.Z * t.LossyScale.Z;
            _paths.Add((r.Bounds.Center with { Y = 0 }, along, halfWidth, halfLength));
        }
        var first = true;
        foreach (var tower in body.GetComponentsInChildren<TowerUnit>(includeInactive: true)) Keep(tower.Transform.Position, ref first);
        // Only transforms without children count as spawn points, so grouping parents do not
        // reserve ground.
        foreach (var spawn in body.GetComponentsInChildren<LevelSpawnPoints>(includeInactive: true))
            foreach (var t in spawn.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
                if (t.ChildCount == 0) Keep(t.Position, ref first);
        _field.Extents += new Vector3(6f, 0f, 6f);
    }

    private void Keep(Vector3 p, ref bool first)
    {
        p.Y = 0;
        _keepClear.Add(p);
        // The first point starts the box; encapsulating into the default one would stretch the
        // field to the world origin.
        if (first) _field = new Bounds(p, Vector3.Zero);
        else _field.Encapsulate(p);
        first = false;
    }

    private bool Free(Vector3 p, float clearance, bool offTheField)
    {
        if (offTheField && _keepClear.Count > 0 && MathF.Abs(p.X - _field.Center.X) < _field.Extents.X && MathF.Abs(p.Z - _field.Center.Z) < _field.Extents.Z) return false;
        foreach (var (c, along, halfWidth, halfLength) in _paths)
        {
            var d = p - c;
            var l = Vector3.Dot(d, along);
            var side = Vector3.Cross(Vector3.UnitY, along);
            var w = Vector3.Dot(d, side);
            // Offsets are measured along and across the path, so a rotated path is tested as its
            // own rectangle, widened by the clearance on all sides.
            if (MathF.Abs(w) < halfWidth + clearance && MathF.Abs(l) < halfLength + clearance) return false;
        }
        foreach (var k in _keepClear)
            if (Vector3.DistanceSquared(k, p) < (clearance + 2.2f) * (clearance + 2.2f)) return false;
        return true;
    }

    private void LineWithFences(SceneObject template)
    {
        foreach (var (c, along, halfWidth, halfLength) in _paths)
        {
            var side = Vector3.Cross(Vector3.UnitY, along);
            var start = c - along * halfLength;
            // With spacing 2.2 and length 10 the posts stand at 1.1, 3.3, 5.5, 7.7 and 9.9, on
            // both sides; a shorter path stops them at its end.
            for (var s = fenceSpacing / 2f; s < MathF.Min(fencedLength, halfLength * 2); s += fenceSpacing)
                foreach (var sign in new[] { -1f, 1f })
                {
                    var p = start + along * s + side * sign * (halfWidth + 0.6f);
                    var yaw = MathF.Atan2(along.X, along.Z) * EngineMath.Rad2Deg;
                    Place(template, p, yaw, 1f);
                }
        }
    }

    private void Place(SceneObject template, Vector3 position, float yaw, float scale)
    {
        var prop = Instantiate(template, Transform);
        prop.Transform.Position = position;
        prop.Transform.Rotation = EngineMath.Euler(0, yaw, 0);
        prop.Transform.LocalScale = new Vector3(scale);
        Placed++;
    }
}
