namespace Units.SurroundTower;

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
        // Out across the ground: from a raised bounds centre the straight line would dip below the ground.
        var outward = new Vector3(edge.X - _box.Center.X, 0f, edge.Z - _box.Center.Z);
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
