/*
 * Computes circling flight from a frame (Center and CenterRotation), an angle and a radius that
 * grows by a fixed amount per step. Restart sets these from the body's pose and turns the body
 * toward its first point. After that each lookahead computes the next point without changing that
 * state, and DoMoveStep must follow with the same step to advance it. Reaching the maximum radius
 * can end the shape, which raises the event inherited from TrajectoryBehaviour.
 */
using Data.Trajectory;
using Units.Parameters;

namespace Units.Weapons.Trajectory;

/// <summary>
/// Vertical: a circle in the frame's ground plane around a fixed centre. Horizontal: a circle across the flight
/// direction whose centre advances (a corkscrew). The step distance doubles as the angle advance in radians.
/// </summary>
public sealed class SpiralTrajectoryBehaviour : TrajectoryBehaviour
{
    private SpiralTrajectoryData _data;
    private float _angle;
    private float _radius;
    private float? _radiusIncreaseDelta;

    public SpiralTrajectoryBehaviour(Transform owner, Transform body, SpiralTrajectoryData data, UnitParameters? parameters, EquipType equipSlot)
        : base(body, parameters, equipSlot)
    {
        _data = data;
        Restart(owner, body, data, parameters, equipSlot);
    }

    /// <summary>Starts the shape again for a new flight from the body's place and facing, as a new one would.</summary>
    public SpiralTrajectoryBehaviour Restart(Transform owner, Transform body, SpiralTrajectoryData data, UnitParameters? parameters, EquipType equipSlot)
    {
        _ = owner;
        Rebind(body, parameters, equipSlot);
        _data = data;
        _radiusIncreaseDelta = null;
        CenterRotation = body.Rotation;
        if (data.Orientation == Orientation.Vertical)
        {
            // The circle surrounds the launch point, and the angle of -90 degrees puts the first
            // point straight behind it in the frame. Without a minimum radius the growth starts
            // from 0.
            Center = body.Position;
            _angle = -MathF.PI / 2f;
            if (data.MinRadius.Enabled) _radius = data.MinRadius.Value;
            else
            {
                var d = body.Position - Center;
                _radius = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            }
        }
        else
        {
            // At 270 degrees the offset points down the frame, so a radius equal to MaxRadius puts
            // the point back on the body.
            Center = body.Position + body.Up * data.MaxRadius;
            _angle = 3f * MathF.PI / 2f;
            _radius = data.MinRadius.Value;
        }
        // A zero step only turns the body toward the first point; the position is discarded.
        TryGetFuturePositionAndRotateBody(0f, out _);
        return this;
    }

    private float Increase => _radiusIncreaseDelta ??= _data.RadiusIncreaseDelta;

    private float Limit(float r) => _data.ShouldHaveRadiusLimit ? MathF.Min(r, _data.MaxRadius) : r;

    public override bool TryGetFuturePositionAndRotateBody(float step, out Vector3 futurePosition)
    {
        var r = Limit(_radius + Increase);
        var theta = _angle + step;
        var c = r * MathF.Cos(theta);
        // Negating the cosine reverses the turning direction; the start is the same, since the
        // cosine is 0 there.
        if (!_data.InCircle) c = -c;
        var s = r * MathF.Sin(theta);
        if (_data.Orientation == Orientation.Vertical)
        {
            var v = Vector3.Transform(new Vector3(c, 0f, s), CenterRotation);
            futurePosition = new Vector3(Center.X + v.X, Center.Y, Center.Z + v.Z);
        }
        else
        {
            var f = Vector3.UnitZ;
            var v = Vector3.Transform(new Vector3(c + f.X * step, s + f.Y * step, f.Z * step), CenterRotation);
            futurePosition = Center + v;
        }
        FaceTowards(futurePosition);
        return true;
    }

    public override void DoMoveStep(float step, Vector3 futurePosition)
    {
        _angle += step;
        if (_data.Orientation == Orientation.Horizontal) Center += FrameForward * step;
        _radius = Limit(_radius + Increase);
        body.Position = futurePosition;
        // The body is moved before the end is raised, because the replacing straight flight starts
        // from the body's position.
        if (_data.EndTrajectoryWhenMaxRadiusReached && _data.MaxRadius > 0f && _radius >= _data.MaxRadius) TrajectoryEnded();
        ClampY();
    }
}
