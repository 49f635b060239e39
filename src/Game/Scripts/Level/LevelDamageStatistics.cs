/*
 * Sums damage per configuration across calls, while a damage-per-second figure is simply replaced
 * by the latest one handed in; both are read back as one pair, with zero for whatever was not
 * recorded.
 */
using Data.Units;

namespace Level;

/// <summary>Damage dealt and damage per second per zombie configuration in the running level.</summary>
public class LevelDamageStatistics
{
    private readonly Dictionary<ZombieUnitConfig, float> _damage = new();
    private readonly Dictionary<ZombieUnitConfig, float> _dps = new();

    public void AddDamage(ZombieUnitConfig config, float damage) => _damage[config] = _damage.GetValueOrDefault(config) + damage;

    public void SetDps(ZombieUnitConfig config, float dps) => _dps[config] = dps;

    public virtual void RefreshDps() { }

    public (float Damage, float Dps) GetInfoForUnit(ZombieUnitConfig zombie) =>
        (_damage.GetValueOrDefault(zombie), _dps.GetValueOrDefault(zombie));
}
