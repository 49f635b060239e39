/*
 * Builds small combat scenes for the weapon tests: units with colliders on named layers, armed
 * with Weapon components and driven by a loop that the test steps by hand. A test makes a
 * CombatFixture, places units with Zombie or Tower, arms one with Arm, attacks, steps the loop and
 * reads the recorded Hits. MakeUnit must come before Arm, because Arm rebuilds the parameters from
 * the unit's booster holder. ManualAttackAnimator lets a test choose the moment of the hit.
 */
using Boosters.Data;
using Data.Units;
using Data.Weapon;
using Level;
using Units;
using Units.Animation;
using Units.Parameters;
using Units.UnitHealth;
using Units.Weapons;
using Units.Weapons.Projectiles;
using Utils;

namespace Morrowfen.Game.Tests.Weapons;

/// <summary>A unit reduced to what combat reads: side, life, size, hit point, parameters; it records the hits it takes.</summary>
internal sealed class CombatUnit : Unit
{
    public readonly List<(float Damage, bool Critical, EquipType Slot, string? Source)> Hits = new();
    public readonly List<(Vector3 Point, float Radius)> Impulses = new();
    public Faction Side = Faction.Player;
    public bool Alive = true;
    public bool Targetable = true;
    public bool MayAttack = true;
    public float UnitSize = 0.5f;
    public Transform? Hit;
    public UnitParameters? Params;
    public UnitBoosterEffectsHolder? Holder;
    public IUnitConfig Config = new ZombieUnitConfig();
    /// <summary>
    /// Called after the hit is in Hits, so a handler already sees it there.
    /// </summary>
    public Action<CombatUnit>? Struck;

    public float DamageTaken => Hits.Sum(h => h.Damage);

    public override UnitParameters Parameters { get => Params!; set => Params = value; }
    public override IUnitWeapon MainWeapon { get; set; } = null!;
    public override Health? Health { get; set; }
    public override bool IsInitialized { get; set; } = true;
    public override IUnitConfig ConfigReference => Config;
    public override UnitAnimator Animator => throw new NotSupportedException();
    public override IParamsModifier ParamsModifier => Holder!;
    public override Faction Faction => Side;
    public override bool IsAlive => Alive;
    public override bool CanAttack => MayAttack;
    public override bool IsCanBeTarget => Targetable;
    public override float Size => UnitSize;
    /// <summary>
    /// Without a separate hit point the unit's own transform is aimed at.
    /// </summary>
    public override Transform HitPoint => Hit ?? base.Transform;

    /// <summary>
    /// Only records the hit and reports it as taken. Neither Health nor Alive changes, so a unit
    /// survives any amount of damage until the test clears Alive or calls Kill.
    /// </summary>
    public override bool GetDamage(float damageValue, int knockBackForce, bool isCritical, DamageType damageType, string? source, string? unitDamageTag,
        BaseWeaponCharacteristics? wc, Unit? sourceUnit, EquipType equipType)
    {
        Hits.Add((damageValue, isCritical, equipType, source));
        Struck?.Invoke(this);
        return true;
    }

    public override void HandleImpulse(Vector3 impulsePoint, float impactRadius, IBallisticImpulseSettings throwSettings) =>
        Impulses.Add((impulsePoint, impactRadius));

    public override void AddEffect(BoosterEffectData boosterEffectData, float stackCount, EquipType slot) { }
    public override void RemoveEffectStacks(BoosterEffectData boosterEffectData, float stackCount, EquipType sourceSlot) { }
    public override void Revive(float hpPercent, SceneObject? reviveVfx) { }

    public void Kill()
    {
        // Cleared before the death is announced, so handlers find the unit already dead. AliveCts
        // is not cancelled here; a test that needs that does it itself.
        Alive = false;
        InvokeDeath();
    }
}

/// <summary>An animator whose hit moment the test releases by hand.</summary>
internal sealed class ManualAttackAnimator : IAnimatorForAttack
{
    private TaskCompletionSource<bool>? _pending;
    public int Plays;

    public bool Waiting => _pending is not null;

    public ValueTask<bool> PlayAttackAnimation()
    {
        Plays++;
        // A second swing before Land replaces the source, and the task of the first one then never
        // completes.
        _pending = new TaskCompletionSource<bool>();
        return new ValueTask<bool>(_pending.Task);
    }

    public void Land(bool result = true)
    {
        // Throws when no swing is waiting, so a test can't land a hit that was not started.
        var p = _pending!;
        // Cleared before SetResult, because code awaiting the task may run inside that call and
        // start the next swing; clearing afterwards would lose the new source.
        _pending = null;
        p.SetResult(result);
    }

    public ValueTask AttackFinished() => ValueTask.CompletedTask;
}

/// <summary>
/// A fresh strict loop with a level-like container (object pool and registry of living units), and helpers that
/// place towers on the "Tower" layer and zombies on the "Zombie" layer with sphere colliders.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    private readonly UnitField _field;

    public CombatFixture(int randomState = 1234)
    {
        Loop = new TestLoop(randomState);
        _field = new UnitField(groundSize: 0f);
        // The event is static and would keep feeding this fixture after its test, so Dispose has
        // to unsubscribe.
        Log.MessageLogged += OnLog;
    }

    public TestLoop Loop { get; }
    public EnemiesContainer Registry => _field.Registry;
    public ObjectPool Pool => _field.Pool;
    public IObjectResolver Container => _field.Container;
    public List<string> Errors { get; } = new();
    public List<string> Infos { get; } = new();

    private void OnLog(LogLevel level, string text)
    {
        // Messages of other levels are dropped.
        if (level == LogLevel.Error) Errors.Add(text);
        else if (level == LogLevel.Info) Infos.Add(text);
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        // Torn down in reverse order of construction, the field before the loop.
        _field.Dispose();
        Loop.Dispose();
    }

    /// <summary>A zombie (faction Player) on the "Zombie" layer.</summary>
    public CombatUnit Zombie(Vector3 position, BaseWeaponCharacteristics? weapon = null, float radius = 0.5f, bool register = true) =>
        MakeUnit("Zombie", Faction.Player, "Zombie", position, weapon, radius, register);

    /// <summary>A tower (faction Enemy) on the "Tower" layer.</summary>
    public CombatUnit Tower(Vector3 position, BaseWeaponCharacteristics? weapon = null, float radius = 1f, bool register = true) =>
        MakeUnit("Tower", Faction.Enemy, "Tower", position, weapon, radius, register);

    /// <summary>
    /// The radius serves as both collider radius and unit Size, so range checks that add Size agree
    /// with the collider.
    /// </summary>
    public CombatUnit MakeUnit(string name, Faction faction, string layer, Vector3 position, BaseWeaponCharacteristics? weapon, float radius, bool register)
    {
        var so = new SceneObject(name) { Layer = LayerMask.NameToLayer(layer) };
        so.Transform.Position = position;
        var hit = new SceneObject("HitPoint") { Layer = so.Layer };
        hit.Transform.SetParent(so.Transform, false);
        // The hit point sits 1 above the unit's position and the collider is centred on it. A shot
        // fired from ground level therefore climbs; tests that need a level line raise the muzzle
        // by 1.
        hit.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var collider = so.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.Center = hit.Transform.LocalPosition;
        var unit = so.AddComponent<CombatUnit>();
        unit.Side = faction;
        unit.UnitSize = radius;
        unit.Hit = hit.Transform;
        // Each unit has its own source, so a test can cancel one owner's running attack and leave
        // the others alone.
        unit.AliveCts = new CancellationTokenSource();
        // The holder has to exist before the parameters, which take it as an argument.
        unit.Holder = new UnitBoosterEffectsHolder(unit, null);
        unit.Params = new UnitParameters(new UnitCharacteristics(), weapon ?? new MeleeWeaponCharacteristic { Damage = 10, AttackSpeed = 1, AttackDistance = 2 },
            unit.Holder);
        // An unregistered unit still has its collider in the scene, but it is not in the registry
        // given to weapons and selectors.
        if (register) Registry.Add(unit);
        return unit;
    }

    /// <summary>A weapon component on <paramref name="unit"/>'s object (or a child), initialised and switched on.</summary>
    public Weapon Arm(CombatUnit unit, BaseWeaponCharacteristics w, IAnimatorForAttack? animator = null, EquipType slot = EquipType.MainWeapon,
        bool child = false, Transform? muzzle = null)
    {
        var host = unit.SceneObject;
        if (child)
        {
            host = new SceneObject("Weapon");
            host.Transform.SetParent(unit.SceneObject.Transform, false);
        }
        var weapon = host.AddComponent<Weapon>();
        weapon.ProjectileStart = muzzle;
        // Replaces the parameters made in MakeUnit, so that unit and weapon work from the same
        // characteristics w.
        unit.Params = new UnitParameters(new UnitCharacteristics(), w, unit.Holder!);
        weapon.Initialize(unit.Params, w, unit, animator, null, Pool, slot, Registry);
        // With no animator there is nothing to wait for, so the attack must not depend on an
        // animation.
        weapon.SetIgnoreAttackAnimation(animator is null);
        weapon.IsEnable = true;
        unit.MainWeapon = weapon;
        return weapon;
    }

    /// <summary>A projectile template: the pool instantiates (and injects) copies of it.</summary>
    public static SceneObject ProjectileTemplate(string name, Action<Projectile>? setup = null)
    {
        var t = SceneObject.CreateDetached(name);
        var p = t.AddComponent<Projectile>();
        p.LifeTime = 10f;
        setup?.Invoke(p);
        return t;
    }

    /// <summary>
    /// Initialized is what separates a projectile in flight from one that has ended and gone back
    /// to the pool.
    /// </summary>
    public static Projectile[] Flying() => SceneQueries.FindObjectsOfType<Projectile>().Where(p => p.Initialized).ToArray();

    public void Step(float dt = 1f / 60f) => Loop.Step(dt);

    public void Steps(int n, float dt = 1f / 60f) => Loop.Steps(n, dt);
}
