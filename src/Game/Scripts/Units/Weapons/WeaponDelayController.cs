using Level;

namespace Units.Weapons;

/// <summary>
/// A tower's set of weapon groups. Only the surface the towers need is here; the weapons work gives it its
/// grouping and staggered attacks.
/// </summary>
public class WeaponDelayController : IUnitWeapon
{
    private readonly List<Weapon> _weapons = [];

    public WeaponDelayController(Faction faction, EnemiesContainer enemiesContainer) { }

    public IReadOnlyList<Weapon> Weapons => _weapons;

    public void SplitWeaponsIntoGroups(IReadOnlyList<Weapon> weapons)
    {
        _weapons.Clear();
        _weapons.AddRange(weapons);
    }

    public void Attack(Unit target) { }

    public void Dispose()
    {
        foreach (var w in _weapons) w.Dispose();
    }
}
