using Units.Parameters;

namespace Units.Weapons.Trajectory;

public sealed class StraightTrajectoryBehaviour : TrajectoryBehaviour
{
    private readonly bool _clampMinOy;

    public StraightTrajectoryBehaviour(Transform body, UnitParameters? parameters, EquipType equipSlot, bool clampMinOy)
        : base(body, parameters, equipSlot)
    {
        _clampMinOy = clampMinOy;
        Center = body.Position;
        CenterRotation = body.Rotation;
    }

    public override bool TryGetFuturePositionAndRotateBody(float step, out Vector3 futurePosition)
    {
        futurePosition = Center + FrameForward * step;
        FaceTowards(futurePosition);
        return true;
    }

    public override void DoMoveStep(float step, Vector3 futurePosition)
    {
        Center += FrameForward * step;
        body.Position = futurePosition;
        if (_clampMinOy) ClampY();
    }
}
