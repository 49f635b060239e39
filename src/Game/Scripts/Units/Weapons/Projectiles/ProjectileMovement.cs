using Data.Trajectory;
using Units.Parameters;
using Units.Weapons.Trajectory;

namespace Units.Weapons.Projectiles;

/// <summary>
/// A projectile's movement state: speed, distance and life left, and the current flight shape. A shape that ends
/// itself is replaced by a straight flight at maximum speed.
/// </summary>
public sealed class ProjectileMovement
{
    private readonly Action _changeTrajectory;
    private Transform? _owner;
    private Transform? _projectile;
    private Vector3 _futurePosition;
    private float _currentLifeTime;
    private float _projectileLifeTime;
    private float _speed;
    private float _maxSpeed;
    private float _acceleration;
    private UnitParameters? _parameters;
    private EquipType _equipSlot;
    private bool _freezeOy;
    // The straight flight is the common shape and the fallback after a shape ends: one per movement, restarted.
    private StraightTrajectoryBehaviour? _straight;
    // The other shapes likewise, one of each kind per movement, restarted for each flight that takes it.
    private SpiralTrajectoryBehaviour? _spiral;
    private SinusoidalTrajectoryBehaviour? _sinusoidal;
    private BoomerangTrajectoryBehaviour? _boomerang;

    public ProjectileMovement() => _changeTrajectory = ChangeTrajectory;

    /// <summary>Distance of the current step.</summary>
    public float MoveStep { get; private set; }

    /// <summary>Distance left to fly.</summary>
    public float Distance { get; private set; }

    public TrajectoryBehaviour? TrajectoryBehaviour { get; private set; }

    public float Speed => _speed;
    public bool IsOyFrozen => _freezeOy;

    public void Init(TrajectoryData? data, Transform owner, Transform projectile, float distance, float lifeTime, float speed, float maxSpeed,
        float acceleration, UnitParameters? parameters, EquipType equipSlot, bool freezeOy)
    {
        Distance = distance;
        _owner = owner;
        _projectile = projectile;
        _parameters = parameters;
        _projectileLifeTime = lifeTime;
        _speed = speed;
        // A negative cap is bad data; it holds the projectile at rest instead of breaking the clamp.
        _maxSpeed = MathF.Max(0f, maxSpeed);
        _acceleration = acceleration;
        _equipSlot = equipSlot;
        _currentLifeTime = 0f;
        _freezeOy = freezeOy;
        if (freezeOy)
        {
            var e = projectile.EulerAngles;
            projectile.Rotation = EngineMath.Euler(0f, e.Y, e.Z);
        }
        DropShape();
        TrajectoryBehaviour = data switch
        {
            null => Straight(projectile, parameters, equipSlot, true),
            StraightTrajectoryData s => Straight(projectile, parameters, equipSlot, s.ClampMinOy),
            SpiralTrajectoryData s => _spiral is null
                ? _spiral = new SpiralTrajectoryBehaviour(owner, projectile, s, parameters, equipSlot)
                : _spiral.Restart(owner, projectile, s, parameters, equipSlot),
            SinusoidalTrajectoryData s => _sinusoidal is null
                ? _sinusoidal = new SinusoidalTrajectoryBehaviour(projectile, s, parameters, equipSlot)
                : _sinusoidal.Restart(projectile, s, parameters, equipSlot),
            BoomerangTrajectoryData b => _boomerang is null
                ? _boomerang = new BoomerangTrajectoryBehaviour(projectile, b, parameters, equipSlot)
                : _boomerang.Restart(projectile, b, parameters, equipSlot),
            _ => CreateTrajectoryBehaviour(owner, projectile, data, parameters, equipSlot),
        };
        TrajectoryBehaviour.OnTrajectoryEnded += _changeTrajectory;
    }

    /// <summary>Forgets the current shape (a new flight builds its own).</summary>
    public void DropShape()
    {
        if (TrajectoryBehaviour is not null) TrajectoryBehaviour.OnTrajectoryEnded -= _changeTrajectory;
        TrajectoryBehaviour = null;
    }

    public static TrajectoryBehaviour CreateTrajectoryBehaviour(Transform owner, Transform body, TrajectoryData? data, UnitParameters? parameters,
        EquipType slot) => data switch
    {
        null => new StraightTrajectoryBehaviour(body, parameters, slot, true),
        StraightTrajectoryData s => new StraightTrajectoryBehaviour(body, parameters, slot, s.ClampMinOy),
        SpiralTrajectoryData s => new SpiralTrajectoryBehaviour(owner, body, s, parameters, slot),
        SinusoidalTrajectoryData s => new SinusoidalTrajectoryBehaviour(body, s, parameters, slot),
        BoomerangTrajectoryData b => new BoomerangTrajectoryBehaviour(body, b, parameters, slot),
        _ => throw new ArgumentOutOfRangeException(nameof(data), $"Try use unknown attack direction data {data.GetType().Name}"),
    };

    private void ChangeTrajectory()
    {
        if (TrajectoryBehaviour is not null) TrajectoryBehaviour.OnTrajectoryEnded -= _changeTrajectory;
        TrajectoryBehaviour = Straight(_projectile!, _parameters, _equipSlot, true);
        _speed = _maxSpeed;
    }

    private StraightTrajectoryBehaviour Straight(Transform body, UnitParameters? parameters, EquipType slot, bool clampMinOy) =>
        _straight is null
            ? _straight = new StraightTrajectoryBehaviour(body, parameters, slot, clampMinOy)
            : _straight.Restart(body, parameters, slot, clampMinOy);

    public void ResetDistance(float distance) => Distance = distance;

    public void FreezeOy(bool freeze) => _freezeOy = freeze;

    /// <summary>Looks one step ahead; false when the shape refuses or the life time is used up.</summary>
    public bool CanMoveForward()
    {
        var dt = Time.FixedDeltaTime;
        MoveStep = _speed * dt;
        if (TrajectoryBehaviour is null || !TrajectoryBehaviour.TryGetFuturePositionAndRotateBody(MoveStep, out _futurePosition)) return false;
        _currentLifeTime += dt;
        if (_currentLifeTime > _projectileLifeTime) return false;
        _speed = Math.Clamp(_speed + _acceleration * dt, 0f, _maxSpeed);
        return true;
    }

    /// <summary>Commits the step; true while distance is left.</summary>
    public bool TryMoveForward()
    {
        if (TrajectoryBehaviour is null || _projectile is null) return false;
        if (_freezeOy) _futurePosition.Y = _projectile.Position.Y;
        TrajectoryBehaviour.DoMoveStep(MoveStep, _futurePosition);
        Distance -= MoveStep;
        return Distance > 0f;
    }

    /// <summary>Moves to <paramref name="point"/> instead of the looked-ahead position (unless the point is the origin).</summary>
    public bool ForceMoveForward(Vector3 point)
    {
        if (point.LengthSquared() >= 1e-10f) _futurePosition = point;
        return TryMoveForward();
    }

    /// <summary>Turns the shape's frame toward <paramref name="target"/> by at most <paramref name="maxDeltaAngle"/> degrees.</summary>
    public void RotateTowards(Vector3 target, float maxDeltaAngle)
    {
        var shape = TrajectoryBehaviour;
        // Before a flight's shape exists (a bounce from the activation cast) the body itself turns; the shape is built from it.
        var from = shape?.Center ?? _projectile?.Position ?? Vector3.Zero;
        var dir = target - from;
        if (_freezeOy) dir.Y = 0f;
        if (dir.LengthSquared() < 1e-12f) return;
        var look = EngineMath.LookRotation(dir);
        if (shape is not null) shape.CenterRotation = EngineMath.RotateTowards(shape.CenterRotation, look, maxDeltaAngle);
        else if (_projectile is not null) _projectile.Rotation = EngineMath.RotateTowards(_projectile.Rotation, look, maxDeltaAngle);
    }

    /// <summary>Sets the frame's rotation outright (a reflection).</summary>
    public void SetFrameRotation(Quaternion rotation)
    {
        if (TrajectoryBehaviour is not null) TrajectoryBehaviour.CenterRotation = rotation;
        else if (_projectile is not null) _projectile.Rotation = rotation;
    }

    /// <summary>Starts flying back: the distance becomes that to the owner, the shape ends and the frame faces the owner.</summary>
    public void StartReturn()
    {
        if (_owner is null || _projectile is null) return;
        Distance = Vector3.Distance(_projectile.Position, _owner.Position);
        TrajectoryBehaviour?.TrajectoryEnded();
        RotateTowards(_owner.Position, 360f);
    }
}
