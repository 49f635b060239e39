using System.Runtime.CompilerServices;
using Data.Units;
using Data.Weapon;
using Utils;

namespace Units.Animation;

/// <summary>
/// Throws a path-following zombie through a ballistic knock-back arc when a shell lands near it, lets it slide on
/// landing and drops it back onto the ground. Impulses during a jump or fall are ignored.
/// </summary>
public class JumpAnimation : Behaviour
{
    private const float Epsilon = 1e-5f;
    private const float FallSpeed = 9.81f;
    private const float GroundTolerance = 0.01f;

    [SerializeField] protected int _layerMask;

    private NavAgent? _followerEntity;
    private readonly Plane _groundPlane = new(Vector3.UnitY, 0f);
    private bool _isDropping;

    // Counts jumps and lives: a jump cut off by a death must not touch the state of a later one.
    private int _jumpId;

    public bool IsDropping => _isDropping;

    /// <summary>A new life starts with no jump under way (a jump cut off by the death left its flag set).</summary>
    public void ResetJump()
    {
        _jumpId++;
        _isDropping = false;
    }

    protected override void Awake()
    {
        _followerEntity = GetComponent<NavAgent>();
        // Made with the body, not at its first jump inside a fight frame.
        _ = DestroyCancellationToken;
    }

    private Transform Body => _followerEntity?.Transform ?? Transform;

    public void HandleImpulse(UnitBallisticJumpSettings? settings, IBallisticImpulseSettings throwSettings, Vector3 impulsePoint,
        float impactRadius, CancellationToken token)
    {
        if (settings is null || impactRadius <= 0f || settings.impulseModifier <= 0f || _isDropping) return;
        var p = Body.Position;
        var direction = Flat(p - impulsePoint);
        var d = Vector3.Distance(impulsePoint, p);
        var k = settings.impulseModifier * (1f - d * throwSettings.DistanceInfluenceFactor / impactRadius);
        var distance = Math.Clamp(k * throwSettings.ThrowDistance, 0f, MathF.Max(0f, throwSettings.ThrowDistance));
        var height = Math.Clamp(k * throwSettings.ThrowHeight, 0f, MathF.Max(0f, throwSettings.ThrowHeight));
        // No apex, no arc: a push too weak to lift the zombie leaves it standing.
        if (height <= 0f || settings.dropGravity <= 0f) return;
        var v = BallisticsUtils.LaunchVelocity(direction, distance, height, settings.dropGravity);
        Jump(v, settings, token).Forget();
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]
    public async ValueTask Jump(Vector3 v, UnitBallisticJumpSettings settings, CancellationToken token)
    {
        if (_isDropping) return;
        _isDropping = true;
        var id = ++_jumpId;
        var g = settings.dropGravity;
        var age = 0f;
        var from = Body.Position;
        // The time the arc takes to meet the ground plane: the positive root, from any start height.
        var flight = (v.Y + MathF.Sqrt(v.Y * v.Y + 2f * g * MathF.Max(0f, from.Y))) / g;
        var s = 0.5f * MathF.Sqrt(v.X * v.X + v.Z * v.Z) / v.Length();
        flight += s;
        var maxSlide = s;
        var slideTime = 0f;
        var sliding = false;
        if (_followerEntity is not null) _followerEntity.SimulateMovement = false;
        var alive = DestroyCancellationToken;

        while (!alive.IsCancellationRequested && _isDropping)
        {
            if (token.IsCancellationRequested) return;
            age += Time.DeltaTime * settings.dropSpeed;
            var a = age - 1f;
            var t = flight * (a * a * a + 1f);
            var current = Body.Position;
            var y = sliding ? current.Y : MathF.Max(0f, from.Y + v.Y * t - 0.5f * g * t * t);
            var target = new Vector3(from.X + v.X * t, y, from.Z + v.Z * t);
            var velocity = new Vector3(v.X, v.Y - g * t, v.Z);
            var dir = velocity.Length() <= Epsilon ? Vector3.Zero : Vector3.Normalize(velocity);
            var maxDistance = Vector3.Distance(current, target);
            Vector3 next;
            if (dir != Vector3.Zero && Physics.Raycast(current, dir, out var hit, maxDistance, _layerMask))
            {
                next = hit.Point;
                _isDropping = false;
                sliding = false;
            }
            else if (dir != Vector3.Zero && _groundPlane.Raycast(new Ray(current, dir), out var enter) && enter > 0f && enter <= maxDistance)
            {
                next = current + dir * enter;
                sliding = true;
                SlideStep();
            }
            else
            {
                next = sliding ? target with { Y = current.Y } : target;
                if (sliding) SlideStep();
            }
            Body.Position = next;
            if (await Async.Yield(token).SuppressCancellationThrow()) return;
        }

        if (alive.IsCancellationRequested) return;
        if (Body.Position.Y == 0f)
        {
            if (_followerEntity is not null) _followerEntity.SimulateMovement = true;
            return;
        }
        if (_followerEntity is not null) _followerEntity.GroundMask = _layerMask;
        _isDropping = true;
        while (!token.IsCancellationRequested && Body.Position.Y - 0f > GroundTolerance)
        {
            Body.Position -= Body.Up * (Time.DeltaTime * FallSpeed);
            if (await Async.Yield(token).SuppressCancellationThrow()) break;
        }
        if (id != _jumpId) return;
        _isDropping = false;
        if (_followerEntity is not null) _followerEntity.SimulateMovement = true;
        if (!alive.IsCancellationRequested && !token.IsCancellationRequested) Body.Position = Body.Position with { Y = 0f };
        return;

        void SlideStep()
        {
            if (slideTime >= maxSlide) _isDropping = false;
            slideTime += Time.DeltaTime * settings.dropSpeed;
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.Length() <= Epsilon ? Vector3.Zero : Vector3.Normalize(f);
    }
}
