using Boosters.Data;
using Data.Units;
using Data.Weapon;
using FSM.Runtime.Core;
using Level;
using Units.Animation;
using Units.Parameters;
using Units.UnitHealth;
using Units.Weapons;
using Utils;
using VFX.WorldIndication;
using Machine = FSM.Runtime.Core.FSM;

namespace Units;

/// <summary>
/// A unit generic over its configuration: builds its booster holder, parameters, weapon, health and state
/// machine in a fixed order at every initialisation, advances them once a frame, and tears them down at death.
/// </summary>
public abstract class Unit<TUnitConfig> : Unit where TUnitConfig : UnitConfig
{
    [SerializeField] protected Transform? hitPoint;
    [SerializeField] protected UnitAnimator? animator;
    [SerializeField] protected UnitEffectPlayer? unitEffectPlayer;
    [SerializeField] protected Collider? unitCollider;

    private IPublisher<DamageReceiveEvent>? _damagePublisher;

    // A template field for tools and tests that build a unit in code.
    internal UnitAnimator? AnimatorComponent { get => animator; set => animator = value; }

    private UnitParameters? _parameters;
    private IUnitWeapon? _mainWeapon;
    private UnitBoosterEffectsHolder? _effectsHolder;
    private Machine? _ai;

    /// <summary>The scope's container; resolves the pool, the registry and the state-machine factory on demand.</summary>
    public IObjectResolver? ObjectResolver { get; set; }

    public ObjectPool? ObjectPool { get; set; }

    /// <summary>
    /// Injected by the level container: the unit takes what it will need here, once. The pool, the damage
    /// channel, the machine factory and the registry are optional, so a unit in a bare scope (tools, tests) still
    /// lives; what it lacks is reported when it is first needed.
    /// </summary>
    [Inject]
    public void Construct(IObjectResolver resolver)
    {
        ObjectResolver = resolver;
        ObjectPool = resolver.TryResolve<ObjectPool>(out var pool) ? pool : null;
        _damagePublisher = resolver.TryResolve<IPublisher<DamageReceiveEvent>>(out var p) ? p : null;
        _machineFactory = resolver.TryResolve<FSMFactory<Unit>>(out var f) ? f : null;
        _registry = resolver.TryResolve<EnemiesContainer>(out var r) ? r : null;
        OnConstruct(resolver);
    }

    private FSMFactory<Unit>? _machineFactory;

    protected virtual void OnConstruct(IObjectResolver resolver) { }

    public TUnitConfig Config { get; private set; } = null!;

    public override UnitParameters Parameters
    {
        get => _parameters ?? throw new InvalidOperationException($"Unit '{Name}' is not initialised: it has no parameters yet.");
        set => _parameters = value;
    }

    public override IUnitWeapon MainWeapon
    {
        get => _mainWeapon ?? throw new InvalidOperationException($"Unit '{Name}' is not initialised: it has no weapon yet.");
        set => _mainWeapon = value;
    }

    public override Health? Health { get; set; }
    public override bool IsInitialized { get; set; }
    public override IUnitConfig ConfigReference => Config;

    public override UnitAnimator Animator =>
        animator ?? throw new InvalidOperationException($"Unit '{Name}' has no animator in its template.");

    public override IParamsModifier ParamsModifier =>
        _effectsHolder ?? throw new InvalidOperationException($"Unit '{Name}' is not initialised: it has no booster holder yet.");

    public override Faction Faction => ConfigReference.Faction;
    public override bool IsAlive => Health is { Value: > 0f };
    public override bool CanAttack => true;
    public override bool IsCanBeTarget => true;
    public override Transform HitPoint => hitPoint ?? base.Transform;

    /// <summary>The running behaviour machine, absent when the graph is empty or the unit is dead.</summary>
    public Machine? Ai => _ai;

    public UnitEffectPlayer? EffectPlayer => unitEffectPlayer;

    public virtual void Initialise(TUnitConfig unitConfig, IReadOnlyList<(BoosterEffectData Data, float StackCount)>? boosters)
    {
        ArgumentNullException.ThrowIfNull(unitConfig);
        // Not initialised until this life's health and machine exist: effects given now (a living unit set up
        // again) wait for them instead of hooking the health that is about to be replaced.
        IsInitialized = false;
        Config = unitConfig;
        _effectsHolder = new UnitBoosterEffectsHolder(this, ObjectResolver is { } r ? new ResolverServices(r) : null);
        WatchDestroy();
        if (AliveCts is null)
        {
            // Death or destruction, whichever comes first, ends the unit's asynchronous work.
            AliveCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        }
        animator?.LinkToken(AliveCts.Token);
        if (boosters is not null)
        {
            foreach (var (data, stackCount) in boosters) AddEffect(data, stackCount, EquipType.None);
        }
        Parameters = new UnitParameters(unitConfig.Characteristics, unitConfig.MainWeapon, _effectsHolder, _parameters);
        if (unitCollider is not null) unitCollider.Enabled = true;
        MainWeapon = SetUpWeapon(unitConfig);
        SetUpHealth(Parameters.MaxHealth);
        OnInitialize();
        IsInitialized = true;
        InvokeSpawned();
        _ai?.Dispose();
        _ai = CreateAi(unitConfig.AIData);
    }

    protected virtual void OnInitialize() { }

    protected abstract IUnitWeapon SetUpWeapon(TUnitConfig unitConfig);

    protected override void OnDestroy()
    {
        if (Health is null) return;
        Health.OnStartDie -= Die;
        Health.OnTakeDamage -= OnTakeDamage;
        Health.Dispose();
    }

    protected Machine? CreateAi(FSMDataObject? data)
    {
        if (data is null) return null;
        var resolver = ObjectResolver ?? throw new InvalidOperationException($"Unit '{Name}' was not injected: it cannot build its behaviour.");
        // Missing from the scope: the container's own error names it.
        var factory = _machineFactory ?? resolver.Resolve<FSMFactory<Unit>>();
        return factory.Create(this, data);
    }

    protected void SetUpHealth(float startHp)
    {
        if (Health is not null)
        {
            Health.OnStartDie -= Die;
            Health.OnTakeDamage -= OnTakeDamage;
            // The animator outlives the health: the former life must stop listening to its death event.
            Health.Dispose();
        }
        // The sound player is optional: a unit template without one is silent.
        Health = new Health(this, ObjectPool, startHp, animator, GetComponent<ISoundPlayerForHealth>(), unitEffectPlayer);
        Health.OnStartDie += Die;
        Health.OnTakeDamage += OnTakeDamage;
    }

    private EnemiesContainer? _registry;

    protected EnemiesContainer ResolveRegistry()
    {
        var resolver = ObjectResolver ?? throw new InvalidOperationException($"Unit '{Name}' was not injected: it has no registry.");
        return _registry ?? resolver.Resolve<EnemiesContainer>();
    }

    protected override void Update()
    {
        if (!IsInitialized || !IsAlive) return;
        _ai?.Update();
        _effectsHolder?.Tick(Time.DeltaTime);
    }

    public override bool GetDamage(float damageValue, int knockBackForce, bool isCritical, DamageType damageType, string? source,
        string? unitDamageTag, BaseWeaponCharacteristics? wc, Unit? sourceUnit, EquipType equipType)
    {
        var received = _parameters?.GetReceivedDamage(damageValue) ?? 0f;
        var p = new DamageParams(received, received, isCritical, damageType, source, unitDamageTag, sourceUnit, this, wc, equipType);
        Health?.SetDamage(p);
        if (sourceUnit.Exists()) sourceUnit!.InvokeDamageReceived(p);
        return true;
    }

    protected virtual void OnTakeDamage(DamageParams damageParams)
    {
        _damagePublisher?.Publish(new DamageReceiveEvent(damageParams.AppliedDamage, damageParams.UnclampedDamage, this,
            damageParams.IsCritical, damageParams.Source, damageParams.UnitDamageTag, damageParams.SourceUnit, damageParams.WeaponSlot));
    }

    protected virtual void Die()
    {
        Health?.SetDead();
        _ai?.Stop();
        if (unitCollider is not null) unitCollider.Enabled = false;
        IsInitialized = false;
        _mainWeapon?.Dispose();
        var cts = AliveCts;
        AliveCts = null;
        if (cts is not null)
        {
            cts.Cancel();
            cts.Dispose();
        }
        InvokeDeath();
    }

    public override void AddEffect(BoosterEffectData boosterEffectData, float stackCount, EquipType slot) =>
        (_effectsHolder ?? throw new InvalidOperationException($"Unit '{Name}' is not initialised: it cannot take effects."))
        .AddEffect(boosterEffectData, stackCount, slot);

    public override void RemoveEffectStacks(BoosterEffectData boosterEffectData, float stackCount, EquipType sourceSlot) =>
        _effectsHolder?.RemoveStacks(boosterEffectData, stackCount, sourceSlot);

    public override void Revive(float hpPercent, SceneObject? reviveVfx)
    {
        if (reviveVfx is not null) SpawnReviveVfx(reviveVfx);
        Health?.Revive(hpPercent);
    }

    protected void SpawnReviveVfx(SceneObject reviveVfx)
    {
        if (unitEffectPlayer is not null && ObjectPool is { } pool) unitEffectPlayer.SpawnEffect(reviveVfx, pool);
    }

    public override void SetupMainWeaponExternal(BaseWeaponCharacteristics w, RuntimeAnimatorController? animatorOverrideController)
    {
        if (_mainWeapon is not Weapon weapon) return;
        animator?.SetOverrideController(animatorOverrideController);
        Parameters.UpdateMainWeapon(w);
        weapon.Dispose();
        weapon.Initialize(Parameters, w, this, animator, null, ObjectPool!, EquipType.MainWeapon, ResolveRegistry());
    }

    public override void OverrideAiDataExternal(FSMDataObject? newAiData)
    {
        _ai?.Stop();
        _ai?.Dispose();
        _ai = CreateAi(newAiData);
    }
}
