namespace Units.Weapons;

/// <summary>One attacker with a target: a single weapon or a group of weapons.</summary>
public interface IWeapon : IUnitWeapon
{
    void Attack();

    Unit? Target { get; }
    float AttackDistance { get; }
    float AttackSpeed { get; }

    bool TryAdd(Weapon weapon) => false;

    bool CanAttack { get; }

    void SetTarget(Unit? target);

    /// <summary>A destroyed unit counts as no unit.</summary>
    bool IsTargetTheSame(Unit? target) => SameUnit(Target, target);

    /// <summary>An absent target is in range; otherwise the ground-plane distance to <see cref="Position"/> counts.</summary>
    bool IsTargetInRange(Unit? target)
    {
        if (target is null) return true;
        if (!target.Exists()) return false;
        var a = target.Transform.Position;
        var b = Position;
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        var d = AttackDistance;
        return dx * dx + dz * dz <= d * d;
    }

    Vector3 Position => Vector3.Zero;

    bool IsAttacking { get; }

    bool IsEnable { get; set; }

    /// <summary>Equality of units where a destroyed unit equals none.</summary>
    static bool SameUnit(Unit? a, Unit? b)
    {
        var x = a.Exists() ? a : null;
        var y = b.Exists() ? b : null;
        return ReferenceEquals(x, y);
    }
}
