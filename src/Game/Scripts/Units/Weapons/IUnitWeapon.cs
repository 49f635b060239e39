namespace Units.Weapons;

/// <summary>A unit's main weapon as its behaviour drives it: one weapon, or a tower's set of weapon groups.</summary>
public interface IUnitWeapon : IDisposable
{
    /// <summary>Starts an attack on <paramref name="target"/> and returns at once.</summary>
    void Attack(Unit? target);
}
