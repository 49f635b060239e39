using Data.Trajectory;
using Units.Parameters;

namespace Units.Weapons.Trajectory;

/// <summary>
/// One circle that starts and ends where the projectile was fired; the pace comes from the rotation speed, not
/// from the projectile's speed. A completed circle ends the flight.
/// </summary>
public sealed class BoomerangTrajectoryBehaviour : TrajectoryBehaviour
{
    private BoomerangTrajectoryData _data;
    private float _rotationSpeed;
    private float _angle;
    private float _angleOffset;

    public BoomerangTrajectoryBehaviour(Transform body, BoomerangTrajectoryData data, UnitParameters? parameters, EquipType equipSlot)
        : base(body, parameters, equipSlot)
    {
        _data = data;
        Restart(body, data, parameters, equipSlot);
    }

    /// <summary>Starts the shape again for a new flight from the body's place and facing, as a new one would.</summary>
    public BoomerangTrajectoryBehaviour Restart(Transform body, BoomerangTrajectoryData data, UnitParameters? parameters, EquipType equipSlot)
    {
        Rebind(body, parameters, equipSlot);
        _data = data;
        _angleOffset = 0f;
        // A speed of 0 would never complete the circle (and divides below): such an asset gets a single turn.
        _rotationSpeed = data.RotationSpeed > 0f ? data.RotationSpeed : 1f;
        if (!(data.RotationSpeed > 0f))
            Log.Error($"Boomerang trajectory '{data.Name}' has rotation speed {data.RotationSpeed}; flying one turn at speed 1.");
        var fwd = body.Forward;
        var d = EngineMath.NormalizeSafe(new Vector3(fwd.X, 0f, fwd.Z));
        Center = body.Position + d * data.Radius;
        CenterRotation = body.Rotation;
        _angle = 3f * MathF.PI / 2f / _rotationSpeed;
        return this;
    }

    public override bool TryGetFuturePositionAndRotateBody(float step, out Vector3 futurePosition)
    {
        var dt = Time.FixedDeltaTime;
        var sweep = _angleOffset + _rotationSpeed * dt;
        if (sweep > 2f * MathF.PI)
        {
            futurePosition = Vector3.Zero;
            return false;
        }
        var theta = (_angle + _rotationSpeed * dt) * _rotationSpeed;
        var x = _data.Radius * MathF.Cos(theta);
        if (!_data.InCircle) x = -x;
        var v = Vector3.Transform(new Vector3(x, 0f, _data.Radius * MathF.Sin(theta)), CenterRotation);
        futurePosition = new Vector3(Center.X + v.X, Center.Y, Center.Z + v.Z);
        FaceTowards(futurePosition);
        return true;
    }

    public override void DoMoveStep(float step, Vector3 futurePosition)
    {
        var d = _rotationSpeed * Time.FixedDeltaTime;
        _angle += d;
        _angleOffset += d;
        body.Position = futurePosition;
        ClampY();
    }
}
