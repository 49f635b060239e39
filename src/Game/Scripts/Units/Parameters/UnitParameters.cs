using Data.Units;
using Data.Weapon;

namespace Units.Parameters;

/// <summary>
/// The effective numbers of one unit: base values from its characteristics or a weapon, run through the
/// booster formula of its holder, and cached.
/// </summary>
/// <remarks>
/// The cache is keyed by the whole request (parameter type, weapon, slot, target and base value), so each weapon
/// of a tower, each slot and each target gets its own value. A type that a chance modifier currently changes is
/// computed afresh on every read, so the chance is rolled per use rather than once per cache fill.
/// </remarks>
public class UnitParameters
{
    private const int MaxEntriesPerType = 32;

    public readonly UnitCharacteristics UnitCharacteristics;
    private readonly IParamsModifier _effects;
    private readonly CacheSlot[] _paramCache = new CacheSlot[Enum.GetValues<ParamType>().Length];
    private BaseWeaponCharacteristics? _mainWeapon;
    // Moves on whenever a cached value may be stale: a modifier came, went or changed, or the main weapon did.
    // Adding or dropping a chance modifier is such a change.
    private int _stamp;
    private Kept _moveSpeed = Kept.None, _attackDistance = Kept.None;

    /// <param name="previous">the parameters of the body's last life: their cache room is taken over empty (the
    /// old parameters, still read by shots in flight, start a room of their own), so a pooled body's new life
    /// fills its cache without making garbage</param>
    public UnitParameters(UnitCharacteristics unitCharacteristics, BaseWeaponCharacteristics? weaponCharacteristics, IParamsModifier effects,
        UnitParameters? previous = null)
    {
        UnitCharacteristics = unitCharacteristics;
        _mainWeapon = weaponCharacteristics;
        _effects = effects;
        _effects.OnParamAffected += RemoveFromCache;
        if (previous is null || previous._paramCache.Length != _paramCache.Length)
        {
            // A new body makes its cache room now, with the body, rather than at the first read of each type,
            // which would come in the middle of a fight (a first hit, a first reload).
            for (var i = 0; i < _paramCache.Length; i++) _paramCache[i] = CacheSlot.WithRoom();
            return;
        }
        for (var i = 0; i < _paramCache.Length; i++)
        {
            _paramCache[i] = previous._paramCache[i];
            _paramCache[i].Count = 0;
            previous._paramCache[i] = default;
        }
    }

    /// <summary>Never below 1: health divides by it.</summary>
    public float MaxHealth => MathF.Max(1f, ProcessParam(ParamType.MaxHealth, _mainWeapon, EquipType.None, UnitCharacteristics.MaxHealth, null));

    /// <summary>Read by a walking unit every frame (see <see cref="Keep"/>).</summary>
    public float MoveSpeed => Keep(ref _moveSpeed, ParamType.MoveSpeed, UnitCharacteristics.MoveSpeed);

    /// <summary>Read by a walking zombie at every slot request (see <see cref="Keep"/>).</summary>
    public float AttackDistance => Keep(ref _attackDistance, ParamType.AttackDistance, _mainWeapon?.AttackDistance ?? 0f);
    public float DamageDistance => ProcessParamDefault(ParamType.DamageDistance, _mainWeapon?.DamageDistance ?? 0f);
    public float CriticalHitMultiplier => ProcessParamDefault(ParamType.CriticalHitMultiplier, _mainWeapon?.CriticalHitMultiplier ?? 0f);
    public float HpRegen => ProcessParamDefault(ParamType.HealthChangeCount, UnitCharacteristics.RegenHpPerSecond);

    /// <summary>Never below 1, so it never multiplies damage.</summary>
    public float DamageReduceDelimiter => MathF.Max(1f, ProcessParamDefault(ParamType.DamageReduceDelimiter, UnitCharacteristics.DamageReduceDelimiter));

    private int Armor => (int)ProcessParamDefault(ParamType.Armor, UnitCharacteristics.Armor);

    public int DamageForExplosion => UnitCharacteristics.DamageForExplosion;
    public bool DontExplodeAfterDeath => UnitCharacteristics.DontExplodeAfterDeath;

    public float GetDamage(BaseWeaponCharacteristics wc, EquipType weaponSlot, Unit? target) =>
        ProcessParam(ParamType.Damage, wc, weaponSlot, wc.Damage, target);

    public float AttackSpeed(BaseWeaponCharacteristics wc, EquipType weaponSlot, Unit? target) =>
        ProcessParam(ParamType.AttackSpeed, wc, weaponSlot, wc.AttackSpeed, target);

    public float MainWeaponAttackSpeed(Unit? target) =>
        _mainWeapon is null ? 0f : AttackSpeed(_mainWeapon, EquipType.MainWeapon, target);

    public float CriticalHitChance(BaseWeaponCharacteristics wc, EquipType weaponSlot, Unit? target) =>
        ProcessParam(ParamType.CriticalHitChance, wc, weaponSlot, wc.CriticalHitChance, target);

    public float GetCriticalHitMultiplier(BaseWeaponCharacteristics wc, EquipType sourceEquipSlot) =>
        ProcessParam(ParamType.CriticalHitMultiplier, wc, sourceEquipSlot, wc.CriticalHitMultiplier, null);

    /// <summary>Area damage is a percentage of the hit damage.</summary>
    public float GetAoeDamage(BaseWeaponCharacteristics wc, EquipType weaponSlot, Unit? target) =>
        GetDamage(wc, weaponSlot, target) * AoeShare(wc, weaponSlot, target);

    /// <summary>The area share of the weapon's own damage, before the damage modifiers (a shell applies those per enemy).</summary>
    public float GetAoeDamageBeforeModifiers(BaseWeaponCharacteristics wc, EquipType weaponSlot, Unit? target) =>
        wc.Damage * AoeShare(wc, weaponSlot, target);

    private float AoeShare(BaseWeaponCharacteristics wc, EquipType weaponSlot, Unit? target) =>
        ProcessParam(ParamType.AoeDamage, wc, weaponSlot, wc.AoeDamage, target) / 100f;

    public float GetWeaponDps()
    {
        if (_mainWeapon is null) return 0f;
        var speed = ProcessParam(ParamType.AttackSpeed, _mainWeapon, EquipType.MainWeapon, _mainWeapon.AttackSpeed, null);
        return speed * GetDamage(_mainWeapon, EquipType.MainWeapon, null);
    }

    /// <summary>0, with nothing computed, for a missing or non-ballistic weapon.</summary>
    public float GetBallisticPerShootDelay(BaseWeaponCharacteristics? wc, EquipType weaponSlot) =>
        wc is BallisticWeaponCharacteristic b ? ProcessParam(ParamType.BallisticPerShootDelay, b, weaponSlot, b.PerShootDelay, null) : 0f;

    public int GetProjectileCount(BallisticWeaponCharacteristic bw, EquipType weaponSlot) =>
        (int)MathF.Floor(ProcessParam(ParamType.ProjectileCount, bw, weaponSlot, bw.ShootsCount, null));

    public int GetProjectileCount(RangeWeaponCharacteristic wc, EquipType weaponSlot) =>
        (int)MathF.Floor(ProcessParam(ParamType.ProjectileCount, wc, weaponSlot, wc.ProjectileCount, null));

    /// <summary>The share of maximum health a revive restores.</summary>
    public float GetReviveHpPercent(float hpPercent) => ProcessParamDefault(ParamType.ReviveHpMultiplier, hpPercent);

    /// <summary>A hit after armour (a whole number, taken off first) and the received-damage modifiers; never below 0.</summary>
    public float GetReceivedDamage(float baseDamage)
    {
        var value = baseDamage - Armor;
        _effects.ProcessParam(ParamType.ReceivedDamage, ref value, null, EquipType.MainWeapon);
        return MathF.Max(0f, value);
    }

    public float GetAoeRadius(BaseWeaponCharacteristics weaponCharacteristics, EquipType sourceEquipSlot)
    {
        var value = weaponCharacteristics.AoeRadius;
        _effects.ProcessParam(ParamType.AoeRadius, ref value, weaponCharacteristics, sourceEquipSlot);
        return value;
    }

    public float GetProjectileDistance(RangeWeaponCharacteristic rangeWeaponCharacteristic, EquipType weaponSlot)
    {
        var value = rangeWeaponCharacteristic.ProjectileDistance + rangeWeaponCharacteristic.AdditionalAttackDistance;
        _effects.ProcessParam(ParamType.ProjectileDistance, ref value, null, weaponSlot);
        return value;
    }

    /// <summary>A caller-built request, uncached (the explosion damage of a shell).</summary>
    public void ProcessDamageDealtTo(ref ProcessParamData paramProcessData, ref float f) => _effects.ProcessParam(ref paramProcessData, ref f);

    public int GetKnockBackForce(BaseWeaponCharacteristics w) => w.KnockBackForce;
    public float GetProjectileAcceleration(RangeWeaponCharacteristic rangeWeaponCharacteristic) => rangeWeaponCharacteristic.ProjectileAcceleration;

    public float GetAttackAdditionalDistance(BaseWeaponCharacteristics weaponCharacteristics) =>
        (weaponCharacteristics as RangeWeaponCharacteristic)?.AdditionalAttackDistance ?? 0f;

    public void UpdateMainWeapon(BaseWeaponCharacteristics baseWeaponCharacteristics)
    {
        _mainWeapon = baseWeaponCharacteristics;
        ClearCache();
    }

    public void ClearCache()
    {
        _stamp++;
        for (var i = 0; i < _paramCache.Length; i++) _paramCache[i].Count = 0;
    }

    private void RemoveFromCache(ParamType paramType)
    {
        _stamp++;
        if ((uint)paramType < (uint)_paramCache.Length) _paramCache[(int)paramType].Count = 0;
    }

    /// <summary>
    /// A value read by the units' machines on every frame or refresh, kept on this object until a modifier or the
    /// main weapon changes: that spares the read the holder and the cache (other objects, other cache lines). Never
    /// kept while a chance modifier of its type rolls at each read.
    /// </summary>
    private float Keep(ref Kept kept, ParamType type, float baseValue)
    {
        if (kept.Stamp == _stamp && kept.Base.Equals(baseValue)) return kept.Value;
        var value = ProcessParamDefault(type, baseValue);
        if (!_effects.HasChanceModifiers(type)) kept = new Kept(_stamp, baseValue, value);
        return value;
    }

    private readonly record struct Kept(int Stamp, float Base, float Value)
    {
        public static Kept None => new(-1, 0f, 0f);
    }

    private float ProcessParamDefault(ParamType paramType, float startValue) =>
        ProcessParam(paramType, _mainWeapon, EquipType.MainWeapon, startValue, null);

    private float ProcessParam(ParamType paramType, BaseWeaponCharacteristics? wc, EquipType weaponSlot, float defaultValue, Unit? target)
    {
        var targetConfig = target?.ConfigReference;
        var cacheable = (uint)paramType < (uint)_paramCache.Length && !_effects.HasChanceModifiers(paramType);
        if (cacheable && _paramCache[(int)paramType].TryGet(wc, weaponSlot, targetConfig, defaultValue, out var cached)) return cached;

        var data = new ProcessParamData(paramType, wc, weaponSlot, null, targetConfig);
        var value = defaultValue;
        _effects.ProcessParam(ref data, ref value);

        if (cacheable) _paramCache[(int)paramType].Add(wc, weaponSlot, targetConfig, defaultValue, value);
        return value;
    }

    private struct CacheEntry
    {
        public BaseWeaponCharacteristics? Weapon;
        public IUnitConfig? Target;
        public EquipType Slot;
        public float Base;
        public float Value;
    }

    /// <summary>The cached values of one parameter type; a handful of requests each, searched in order.</summary>
    private struct CacheSlot
    {
        private CacheEntry[]? _entries;
        public int Count;

        public static CacheSlot WithRoom() => new() { _entries = new CacheEntry[2] };

        public readonly bool TryGet(BaseWeaponCharacteristics? wc, EquipType slot, IUnitConfig? target, float baseValue, out float value)
        {
            for (var i = 0; i < Count; i++)
            {
                ref readonly var e = ref _entries![i];
                if (ReferenceEquals(e.Weapon, wc) && e.Slot == slot && ReferenceEquals(e.Target, target) && e.Base.Equals(baseValue))
                {
                    value = e.Value;
                    return true;
                }
            }
            value = 0f;
            return false;
        }

        public void Add(BaseWeaponCharacteristics? wc, EquipType slot, IUnitConfig? target, float baseValue, float value)
        {
            _entries ??= new CacheEntry[2];
            // Requests with ever new base values must not grow the cache without end.
            if (Count >= MaxEntriesPerType) Count = 0;
            if (Count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            _entries[Count++] = new CacheEntry { Weapon = wc, Slot = slot, Target = target, Base = baseValue, Value = value };
        }
    }
}
