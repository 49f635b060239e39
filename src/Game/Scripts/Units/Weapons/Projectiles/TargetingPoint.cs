namespace Units.Weapons.Projectiles;

/// <summary>
/// An aiming point placed in a level. Ballistic weapons pick enabled points at random within their reach and
/// reserve them for a while in their own timing maps; the points keep no state themselves.
/// </summary>
public sealed class TargetingPoint : Behaviour
{
    /// <summary>The enabled points of the running loop, in the order they were enabled.</summary>
    public static List<TargetingPoint> AllPoints => State.All;

    private static PointLists State => GameLoop.Current.GetService(static _ => new PointLists());

    protected override void OnEnable() => State.All.Add(this);

    protected override void OnDisable() => State.All.Remove(this);

    /// <summary>
    /// A random enabled point within <paramref name="radius"/> of <paramref name="fromPosition"/> on the ground
    /// plane, skipping points that <paramref name="timings"/> reserves until a time still ahead.
    /// </summary>
    public static TargetingPoint? RandomPointInRadius(Vector3 fromPosition, float radius, Dictionary<TargetingPoint, float>? timings)
    {
        var state = State;
        var now = Time.TimeSinceStart;
        var cache = state.Cache;
        cache.Clear();
        var r2 = radius * radius;
        foreach (var p in state.All)
        {
            if (!p.Exists()) continue;
            var pos = p.Transform.Position;
            var dx = pos.X - fromPosition.X;
            var dz = pos.Z - fromPosition.Z;
            if (dx * dx + dz * dz > r2) continue;
            if (timings is not null && timings.TryGetValue(p, out var until) && now < until) continue;
            cache.Add(p);
        }
        return cache.Count == 0 ? null : cache[Random.Range(0, cache.Count)];
    }

    private sealed class PointLists
    {
        public readonly List<TargetingPoint> All = new();
        public readonly List<TargetingPoint> Cache = new();
    }
}
