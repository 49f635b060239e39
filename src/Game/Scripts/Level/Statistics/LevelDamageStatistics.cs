using VFX.WorldIndication;
using Data.Units;
using Units;

namespace Level;

/// <summary>Damage dealt per zombie configuration in the running level, and on request each one's present damage per second.</summary>
public class LevelDamageStatistics : IDisposable
{
    private readonly Dictionary<IUnitConfig, float> _damageDealtPerUnit = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IUnitConfig, float> _dps = new(ReferenceEqualityComparer.Instance);
    private readonly IDisposable _sub;
    private readonly EnemiesContainer _enemiesContainer;

    public LevelDamageStatistics(ISubscriber<DamageReceiveEvent> subscriber, EnemiesContainer enemiesContainer)
    {
        _enemiesContainer = enemiesContainer;
        _sub = subscriber.Subscribe(OnDamage);
    }

    private void OnDamage(DamageReceiveEvent e)
    {
        // Towers, the tower ult and the failure sequence's kills are not the horde's damage.
        if (!e.DamageSource.Exists() || e.DamageSource.ConfigReference is not ZombieUnitConfig config) return;
        _damageDealtPerUnit[config] = _damageDealtPerUnit.GetValueOrDefault(config) + e.DamageValue;
        _dps.TryAdd(config, 0f);
    }

    /// <summary>Works out each living zombie configuration's summed weapon damage per second.</summary>
    public void RefreshDps()
    {
        _dps.Clear();
        foreach (var unit in _enemiesContainer.GetAllies())
        {
            var config = unit.ConfigReference;
            _dps[config] = _dps.GetValueOrDefault(config) + unit.Parameters.GetWeaponDps();
        }
    }

    /// <summary>
    /// (damage dealt, damage per second) of a configuration; 0 for what was never seen and for none (the deck's
    /// boss slot when the deck has no boss).
    /// </summary>
    public (float Damage, float Dps) GetInfoForUnit(ZombieUnitConfig? zombie) =>
        zombie is null ? (0f, 0f) : (_damageDealtPerUnit.GetValueOrDefault(zombie), _dps.GetValueOrDefault(zombie));

    public void Dispose() => _sub.Dispose();
}
