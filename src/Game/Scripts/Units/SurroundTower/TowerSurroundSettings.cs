namespace Units.SurroundTower;

/// <summary>A tower's footprint and the layout of the rows of standing points around it.</summary>
[Serializable]
public class TowerSurroundSettings
{
    /// <summary>The footprint; must be a box collider.</summary>
    public Collider? collider;

    /// <summary>Degrees: the arc of the footprint on which points lie.</summary>
    public float minAngle;

    public float maxAngle;

    /// <summary>Extra outward distance of every row.</summary>
    public float distanceOffset;

    /// <summary>Extra outward distance per row ordinal among rows of one reach.</summary>
    public float offsetBetweenRows;

    /// <summary>Degrees added to every point's angle.</summary>
    public float angleOffset;

    /// <summary>Radians added for odd row ordinals and subtracted for even ones, so neighbouring rows interleave.</summary>
    public float chessOffset;

    public int maxPointsPerRow = 100;

    /// <summary>A row opens its points in this many interleaved batches.</summary>
    public int fillCount = 3;

    public BoxCollider? BoxCollider => collider as BoxCollider;

    public Transform? Transform => collider.Exists() ? collider.Transform : null;
}

public static class TowerUnitSurroundingUtils
{
    public static float DegToRad(float angle) => angle * MathF.PI / 180f;

    public static float RadToDeg(float angle) => angle * 180f / MathF.PI;
}

/// <summary>Places point positions on a footprint.</summary>
public abstract class TowerSurroundAreaLogic
{
    protected TowerSurroundAreaLogic(TowerSurroundSettings settings) => Settings = settings;

    protected TowerSurroundSettings Settings { get; }

    /// <summary>
    /// World position of point <paramref name="index"/> of <paramref name="count"/> over the arc, pushed outward by
    /// <paramref name="attackDistance"/>, with <paramref name="offset"/> radians added to its angle.
    /// </summary>
    public abstract Vector3 CalculatePoint(int index, int count, float attackDistance, float offset);
}

/// <summary>Points on the edge of a box footprint, seen in the box transform's local ground plane.</summary>
public sealed class TowerSurroundAreaBoxLogic : TowerSurroundAreaLogic
{
    private readonly BoxAreaData _box;

    public TowerSurroundAreaBoxLogic(TowerSurroundSettings settings) : base(settings)
    {
        var box = settings.BoxCollider ?? throw new ArgumentException("The footprint is not a box collider.", nameof(settings));
        _box = new BoxAreaData
        {
            MinAngleR = TowerUnitSurroundingUtils.DegToRad(settings.minAngle),
            MaxAngleR = TowerUnitSurroundingUtils.DegToRad(settings.maxAngle),
            AngleOffsetR = TowerUnitSurroundingUtils.DegToRad(settings.angleOffset),
            BoxSize = new Vector2(box.Size.X / 2f, box.Size.Z / 2f),
            Transform = box.Transform,
            Center = box.Bounds.Center,
        };
    }

    public override Vector3 CalculatePoint(int index, int count, float attackDistance, float offset)
    {
        // The points of a full row spread over the arc without touching its ends.
        var t = Math.Clamp((index + 1f) / (count + 1f), 0f, 1f);
        var angle = _box.MinAngleR + t * (_box.MaxAngleR - _box.MinAngleR) + _box.AngleOffsetR + offset;
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        d = d.Length() > 1e-5f ? Vector2.Normalize(d) : Vector2.Zero;
        var sx = d.X == 0f ? float.PositiveInfinity : MathF.Abs(_box.Width / d.X);
        var sz = d.Y == 0f ? float.PositiveInfinity : MathF.Abs(_box.Height / d.Y);
        var s = MathF.Min(sx, sz);
        if (float.IsInfinity(s)) s = 0f;
        var edge = _box.Transform.TransformPoint(new Vector3(d.X * s, 0f, d.Y * s));
        var outward = edge - _box.Center;
        return outward.Length() <= 1e-5f ? edge : edge + Vector3.Normalize(outward) * attackDistance;
    }

    private struct BoxAreaData
    {
        public float MinAngleR;
        public float MaxAngleR;
        public float AngleOffsetR;
        public Vector2 BoxSize;
        public Transform Transform;
        public Vector3 Center;

        public readonly float Width => BoxSize.X;
        public readonly float Height => BoxSize.Y;
    }
}
