using Boosters.Data;
using Data.Units;
using Data.Weapon;
using FSM.Runtime.Core;
using Units.Animation;
using Units.Parameters;
using Units.UnitHealth;
using Units.Weapons;

namespace Units;

/// <summary>
/// Every fighter in a level: what weapons, states, boosters and views talk to. Towers and zombies build on
/// <see cref="Unit{TUnitConfig}"/>.
/// </summary>
public abstract class Unit : Behaviour
{
    /// <summary>Read by the attack state to speed a unit up.</summary>
    public const float SpeedMultiplierValue = 5f;

    // Death and spawn listeners come and go with every life of a pooled unit: kept in lists that make no garbage.
    private readonly Utils.HandlerList<Unit> _onDead = new(8);
    private readonly Utils.HandlerList<Unit> _onSpawn = new();

    public event Action<Unit> OnDead { add => _onDead.Add(value); remove => _onDead.Remove(value); }
    public event Action<Unit> OnSpawn { add => _onSpawn.Add(value); remove => _onSpawn.Remove(value); }

    // One registration on the destroy token per body, made at its first initialisation (or first listener), that
    // raises the listeners of the moment: those who come and go per life (a tower's surround) register nothing.
    private readonly Utils.HandlerList<Unit> _onDestroyed = new(4);
    private bool _destroyWatched;

    /// <summary>Raised when the unit's object is destroyed (its destroy token is cancelled).</summary>
    public event Action<Unit> Destroyed
    {
        add
        {
            WatchDestroy();
            _onDestroyed.Add(value);
        }
        remove => _onDestroyed.Remove(value);
    }

    protected void WatchDestroy()
    {
        if (_destroyWatched) return;
        _destroyWatched = true;
        DestroyCancellationToken.Register(static s =>
        {
            var unit = (Unit)s!;
            unit._onDestroyed.Invoke(unit);
        }, this);
    }
    private readonly Utils.HandlerList<DamageParams> _onDealDamage = new();

    public event Action<DamageParams> OnDealDamage { add => _onDealDamage.Add(value); remove => _onDealDamage.Remove(value); }

    /// <summary>Lives from initialisation to death (or destruction); ends asynchronous work bound to the unit's life.</summary>
    public CancellationTokenSource? AliveCts;

    /// <summary>The alive token, or a cancelled one when the unit is not alive.</summary>
    public CancellationToken AliveToken => AliveCts?.Token ?? new CancellationToken(true);

    public bool IsActive => SceneObject.ActiveInHierarchy;

    /// <summary>The unit component's own position (not the overridable <see cref="Transform"/>).</summary>
    public Vector3 Position => base.Transform.Position;

    public float SpeedMultiplier => SpeedMultiplierValue;

    public abstract UnitParameters Parameters { get; set; }
    public abstract IUnitWeapon MainWeapon { get; set; }
    public abstract Health? Health { get; set; }
    public abstract bool IsInitialized { get; set; }

    /// <summary>The unit's configuration; boosters test their conditions against it.</summary>
    public abstract IUnitConfig ConfigReference { get; }

    public abstract UnitAnimator Animator { get; }
    public abstract IParamsModifier ParamsModifier { get; }
    public abstract Faction Faction { get; }
    public abstract bool IsAlive { get; }
    public abstract bool CanAttack { get; }
    public abstract bool IsCanBeTarget { get; }

    /// <summary>Radius-like size on the ground.</summary>
    public abstract float Size { get; }

    /// <summary>What projectiles and hits aim at.</summary>
    public abstract Transform HitPoint { get; }

    /// <summary>The unit's moving transform; a zombie answers its agent's.</summary>
    public new virtual Transform Transform => base.Transform;

    /// <summary>The one entry for every hit. Always answers true.</summary>
    public abstract bool GetDamage(float damageValue, int knockBackForce, bool isCritical, DamageType damageType, string? source,
        string? unitDamageTag, BaseWeaponCharacteristics? wc, Unit? sourceUnit, EquipType equipType);

    public abstract void AddEffect(BoosterEffectData boosterEffectData, float stackCount, EquipType slot);

    public abstract void RemoveEffectStacks(BoosterEffectData boosterEffectData, float stackCount, EquipType sourceSlot);

    public virtual Vector3 GetClosestHitPoint(Vector3 from) => HitPoint.Position;

    public virtual void HandleImpulse(Vector3 impulsePoint, float impactRadius, IBallisticImpulseSettings throwSettings) { }

    public abstract void Revive(float hpPercent, SceneObject? reviveVfx);

    public virtual void SetupMainWeaponExternal(BaseWeaponCharacteristics w, RuntimeAnimatorController? animatorOverrideController) { }

    public virtual bool TryGetWeapon(EquipType s, out Weapon weapon) =>
        throw new NotImplementedException($"{GetType().Name} has no weapon slots");

    public virtual void OverrideAiDataExternal(FSMDataObject? newAiData) { }

    public void InvokeDeath() => _onDead.Invoke(this);

    public void InvokeSpawned() => _onSpawn.Invoke(this);

    /// <summary>Called on the hit's source unit.</summary>
    public void InvokeDamageReceived(DamageParams p) => _onDealDamage.Invoke(p);

    /// <summary>Kills the unit through the whole damage path (the lost level ends its zombies so).</summary>
    public void AutoKill()
    {
        ParamsModifier.Clear();
        var max = Health?.MaxValue ?? 0f;
        GetDamage(max, 0, false, DamageType.Weapon, "final", null, null, null, EquipType.MainWeapon);
    }
}
