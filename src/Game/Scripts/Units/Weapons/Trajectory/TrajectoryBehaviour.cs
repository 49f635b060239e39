using Units.Parameters;

namespace Units.Weapons.Trajectory;

/// <summary>
/// One flight shape of a projectile. Each physics step the projectile asks where it will be after one step (which
/// also turns its body toward that point) and then commits the step. A shape may end itself; the projectile then
/// flies on straight.
/// </summary>
public abstract class TrajectoryBehaviour
{
    /// <summary>Lowest height a clamped projectile ends a step at.</summary>
    public const float MinOY = 0.3f;

    protected Transform body;

    protected TrajectoryBehaviour(Transform body, UnitParameters? parameters, EquipType equipSlot)
    {
        this.body = body;
        Parameters = parameters;
        EquipSlot = equipSlot;
    }

    public UnitParameters? Parameters { get; private set; }
    public EquipType EquipSlot { get; private set; }

    /// <summary>Points a reused shape at a new flight's body and owner's parameters; the last flight's listeners go.</summary>
    protected void Rebind(Transform newBody, UnitParameters? parameters, EquipType equipSlot)
    {
        body = newBody;
        Parameters = parameters;
        EquipSlot = equipSlot;
        OnTrajectoryEnded = null;
    }

    /// <summary>The moving reference frame of the shape.</summary>
    public Vector3 Center { get; set; }

    public Quaternion CenterRotation { get; set; }

    /// <summary>Raised when the shape ends itself. Starts empty: the one listener (the projectile's movement) re-subscribes every flight without allocating.</summary>
    public event Action? OnTrajectoryEnded;

    /// <summary>Where the body will be after <paramref name="step"/>; turns the body to face it. False ends the flight.</summary>
    public abstract bool TryGetFuturePositionAndRotateBody(float step, out Vector3 futurePosition);

    public abstract void DoMoveStep(float step, Vector3 futurePosition);

    public virtual void TrajectoryEnded() => OnTrajectoryEnded?.Invoke();

    public void ForceStop() => OnTrajectoryEnded?.Invoke();

    public void ClampY()
    {
        var p = body.Position;
        if (p.Y < MinOY) body.Position = new Vector3(p.X, MinOY, p.Z);
    }

    /// <summary>Turns the body to look at <paramref name="futurePosition"/>; a zero look keeps its facing.</summary>
    protected void FaceTowards(Vector3 futurePosition)
    {
        var dir = futurePosition - body.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        body.Rotation = EngineMath.RotateTowards(body.Rotation, EngineMath.LookRotation(dir), 360f);
    }

    protected Vector3 FrameForward => Vector3.Transform(Vector3.UnitZ, CenterRotation);
}
