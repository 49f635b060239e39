using Data.Trajectory;
using Units.Parameters;

namespace Units.Weapons.Trajectory;

/// <summary>Weaves sideways about the initial heading; the offset is measured from the advancing centre line.</summary>
public sealed class SinusoidalTrajectoryBehaviour : TrajectoryBehaviour
{
    private SinusoidalTrajectoryData _data;
    private float _timeLeft;

    public SinusoidalTrajectoryBehaviour(Transform body, SinusoidalTrajectoryData data, UnitParameters? parameters, EquipType equipSlot)
        : base(body, parameters, equipSlot)
    {
        _data = data;
        Restart(body, data, parameters, equipSlot);
    }

    /// <summary>Starts the shape again for a new flight from the body's place and facing, as a new one would.</summary>
    public SinusoidalTrajectoryBehaviour Restart(Transform body, SinusoidalTrajectoryData data, UnitParameters? parameters, EquipType equipSlot)
    {
        Rebind(body, parameters, equipSlot);
        _data = data;
        _timeLeft = 0f;
        Center = body.Position;
        CenterRotation = body.Rotation;
        return this;
    }

    public override bool TryGetFuturePositionAndRotateBody(float step, out Vector3 futurePosition)
    {
        var a = _data.Amplitude * MathF.Sin(_timeLeft * _data.Frequency);
        var left = Vector3.Transform(-Vector3.UnitX, CenterRotation);
        futurePosition = Center + FrameForward * step + left * a;
        FaceTowards(futurePosition);
        return true;
    }

    public override void DoMoveStep(float step, Vector3 futurePosition)
    {
        Center += FrameForward * step;
        body.Position = futurePosition;
        _timeLeft += Time.FixedDeltaTime;
        ClampY();
    }
}
