/*
 * Flies along the frame's forward axis from the pose taken in Restart, with Center advancing by
 * each committed step. The lookahead leaves Center alone, so DoMoveStep must repeat the same step
 * to keep the line and the body together.
 */
using Units.Parameters;

namespace Units.Weapons.Trajectory;

public sealed class StraightTrajectoryBehaviour : TrajectoryBehaviour
{
    private bool _clampMinOy;

    public StraightTrajectoryBehaviour(Transform body, UnitParameters? parameters, EquipType equipSlot, bool clampMinOy)
        : base(body, parameters, equipSlot)
    {
        Restart(body, parameters, equipSlot, clampMinOy);
    }

    /// <summary>Starts the shape again from the body's place and facing, as a new one would.</summary>
    public StraightTrajectoryBehaviour Restart(Transform body, UnitParameters? parameters, EquipType equipSlot, bool clampMinOy)
    {
        Rebind(body, parameters, equipSlot);
        _clampMinOy = clampMinOy;
        Center = body.Position;
        CenterRotation = body.Rotation;
        return this;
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
        // Only the body is lifted to the minimum height; Center keeps its own height, so a
        // descending line continues below it.
        if (_clampMinOy) ClampY();
    }
}
