/*
 * Runs a tower from start to fall. Start hands the serialized configuration to the base
 * initialisation, and the overrides here link the tap collider, ready the surround and set up one
 * weapon or a delay controller over several. Attackers' position requests go on to the surround
 * component, with the tower's own position as the answer when there is none. Die clears the
 * surround, picks a destroy set by the registry's tower count and starts the rewards, which run on
 * asynchronously. Effects for the fall and the ult come from the object pool through SpawnVfx.
 */
using Bootstrap;
using Data;
using Data.Units;
using Level;
using Units.Animation;
using Units.Weapons;
using Units.Weapons.Attack;
using Utils;

namespace Units;

/// <summary>
/// A human tower: stands in the level, fires back with its turret weapons, and at its fall grants its rewards
/// and plays its destroy set (the last tower's set when no must-destroy tower is left).
/// </summary>
public class TowerUnit : Unit<TowerUnitConfig>
{
    [SerializeField] protected float size = 1f;
    [SerializeField] protected TowerUnitConfig? config;
    [SerializeField] protected DestroyTowerRewards? destroyRewards;
    [SerializeField] protected TowerAnimateConfig? animateConfig;
    [SerializeField] protected SceneObject? activeTower;
    [SerializeField] protected SceneObject? destroyedTower;
    [SerializeField] protected Collider? hitBounds;
    [SerializeField] protected Behaviour? towerRaycastable;
    [SerializeField] protected List<Weapon> weapons = [];
    [SerializeField] protected Behaviour? surrounding;
    [SerializeField] protected WorldText? title;
    [SerializeField] protected float towerMaxOy = 12.5f;
    [SerializeField] protected bool mustDestroyToWin = true;

    /// <summary>
    /// Stays null when the configuration lists exactly one weapon, since SetUpWeapon then returns
    /// that weapon itself.
    /// </summary>
    private WeaponDelayController? _weaponDelayController;

    // Template fields for tools and tests that build a tower in code.
    internal TowerUnitConfig? Configuration { get => config; set => config = value; }
    internal TowerAnimateConfig? AnimateConfig { get => animateConfig; set => animateConfig = value; }
    internal DestroyTowerRewards? DestroyRewards { get => destroyRewards; set => destroyRewards = value; }
    internal Behaviour? SurroundingComponent { get => surrounding; set => surrounding = value; }
    internal WorldText? Title => title;
    internal List<Weapon> WeaponComponents => weapons;
    internal SceneObject? DestroyedTower => destroyedTower;
    internal Collider? HitBounds { get => hitBounds; set => hitBounds = value; }

    public float TowerMaxOy => towerMaxOy;
    public bool MustDestroyToWin { get => mustDestroyToWin; set => mustDestroyToWin = value; }

    public override Faction Faction => config?.Faction ?? Faction.Enemy;
    public override float Size => size;

    public Transform ActiveTower => activeTower?.Transform ?? base.Transform;

    public IReadOnlyList<Weapon> Weapons => weapons;

    public WeaponDelayController? WeaponDelayController => _weaponDelayController;

    /// <summary>
    /// The serialized field is a plain Behaviour, so a component that does not implement the
    /// interface reads as no surround at all.
    /// </summary>
    private ITowerSurrounding? Surrounding => surrounding as ITowerSurrounding;

    public Vector3 Center => Surrounding?.Center ?? Position;

    /// <summary>
    /// Not a pure query: with TowerUnitSurrounding, the first request from close by claims a point
    /// for the unit, which holds it until it dies or the surround is cleared.
    /// </summary>
    public Vector3 GetPositionAroundTower(Unit unit, float attackDistance) =>
        Surrounding?.GetPositionAroundTower(unit, attackDistance) ?? Position;

    /// <summary>
    /// With a surround, the unit has arrived within 0.2 of the point in all three axes, so height
    /// counts: 0.15 away passes, 0.25 does not. Without one the point is ignored and the registry's
    /// radius test decides. The point is only read, despite being passed by ref.
    /// </summary>
    public bool IsOnPoint(Unit unit, ref Vector3 point)
    {
        if (Surrounding is not null) return Vector3.Distance(unit.Position, point) <= 0.2f;
        return Registry.IsInRadius(unit, this, -1f, false);
    }

    public override Vector3 GetClosestHitPoint(Vector3 from) => hitBounds is not null ? hitBounds.ClosestPoint(from) : base.GetClosestHitPoint(from);

    public override bool TryGetWeapon(EquipType s, out Weapon weapon)
    {
        // Null entries are skipped and the first weapon in list order with the slot wins; a slot
        // that no weapon carries ends in the exception below.
        foreach (var w in weapons)
        {
            if (w is not null && w.Slot == s)
            {
                weapon = w;
                return true;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(s), s, $"Tower '{Name}' has no weapon in slot {s}");
    }

    private EnemiesContainer Registry => ResolveRegistry();

    protected override void Start()
    {
        if (config is null)
        {
            Log.Error($"Tower '{Name}' has no configuration and stays inert");
            return;
        }
        Initialise(config, null);
    }

    protected override void OnInitialize()
    {
        (towerRaycastable as ITowerRaycastable)?.SetRelation(this);
        // Must come before Init, so a disabled surround is never set up. Clearing the field is
        // what makes Center, GetPositionAroundTower and IsOnPoint take their paths without a
        // surround.
        if (surrounding is not null && MorrowfenPrototypeSettings.Instance is { DisableTowerSurround: true })
        {
            Destroy(surrounding);
            surrounding = null;
        }
        // TowerUnitSurrounding throws here when its collider is unset or not a box, and the steps
        // below are then not reached.
        Surrounding?.Init(this);
        unitEffectPlayer?.Enable();
        if (title is not null)
        {
            var text = Config.Title;
            title.SceneObject.SetActive(!string.IsNullOrEmpty(text));
            title.Text = text;
        }
    }

    protected override IUnitWeapon SetUpWeapon(TowerUnitConfig unitConfig)
    {
        var registry = ResolveRegistry();
        // A lone weapon takes the first component whatever its own slot says, and is initialised
        // as the main weapon.
        if (unitConfig.Weapons.Length == 1)
        {
            var first = weapons.Count > 0 ? weapons[0] : throw new InvalidOperationException($"Tower '{Name}' carries no weapon component");
            first.Initialize(Parameters, unitConfig.MainWeapon, this, animator, null, ObjectPool, EquipType.MainWeapon, registry);
            return first;
        }
        _weaponDelayController = new WeaponDelayController(Faction, registry);
        foreach (var (wc, slot) in unitConfig.Weapons)
        {
            // Here components are matched by slot, not by list position, so their order in the
            // list need not follow the configuration.
            var weapon = weapons.Find(w => w is not null && w.Slot == slot) ??
                throw new InvalidOperationException($"Tower '{Name}' has no weapon component for slot {slot} of '{unitConfig.Name}'");
            if (wc is null) throw new InvalidOperationException($"Tower configuration '{unitConfig.Name}' has an empty weapon in slot {slot}");
            weapon.Initialize(Parameters, wc, this, animator, null, ObjectPool, slot, registry);
        }
        // Grouping waits until the loop has initialised each weapon the configuration names.
        _weaponDelayController.SplitWeaponsIntoGroups(weapons);
        return _weaponDelayController;
    }

    protected override void Die()
    {
        base.Die();
        Surrounding?.Clear();
        // The name goes with the tower: over its rubble (and later the result window) it names nothing.
        if (title.Exists()) title!.SceneObject.SetActive(false);
        // Read after base.Die, when this tower should no longer be counted: a count of 1 plays the
        // default set, 0 the last tower's.
        var set = DestroySet(Registry.TowersActiveCount == 0);
        if (set is null) return;
        if (destroyedTower is not null) SpawnVfx(set.destroyTowerVfx, destroyedTower.Transform);
        // Not awaited, so the shake and haptics below do not wait for its delays; the resources
        // are already stored when it first yields.
        GiveRewards(set.coinsShowerVfx).Forget();
        if (set.cameraShake.Enabled && set.cameraShake.Value is { } shake) CameraShaker.TriggerShake(shake);
        if (set.vibrationPreset.Enabled) Haptics.Play(set.vibrationPreset.Value);
    }

    /// <summary>
    /// Null when there is no animate configuration or the chosen set is empty; Die and
    /// UltActivateVfx then stop, and in Die that includes the rewards.
    /// </summary>
    private TowerDestroyAnimate? DestroySet(bool last) => animateConfig is null ? null : last ? animateConfig.LastTower : animateConfig.Default;

    /// <summary>Takes an instance of the effect from the pool under <paramref name="holder"/>, placed by the value.</summary>
    public SceneObject? SpawnVfx(VfxValue? vfx, Transform holder)
    {
        // Callers must accept null: without an effect or a pool nothing is spawned.
        if (vfx?.Vfx is null || ObjectPool is null) return null;
        var instance = ObjectPool.Get(vfx.Vfx, holder);
        instance.Transform.LocalPosition = vfx.LocalPosition;
        instance.Transform.LocalScale = vfx.Scale;
        return instance;
    }

    // The level's reward channels, taken when the tower is injected (optional in a bare scope).
    private ILevelRewardStorage? _rewardStorage;
    private IPublisher<GameRewardReceivedEvent>? _rewardPublisher;

    protected override void OnConstruct(IObjectResolver resolver)
    {
        // A channel that does not resolve stays null, and GiveRewards skips its calls to it.
        _rewardStorage = resolver.TryResolve<ILevelRewardStorage>(out var s) ? s : null;
        _rewardPublisher = resolver.TryResolve<IPublisher<GameRewardReceivedEvent>>(out var p) ? p : null;
    }

    private async ValueTask GiveRewards(VfxValue coinsShower)
    {
        var rewards = destroyRewards;
        if (rewards is null) return;
        var token = DestroyCancellationToken;
        var storage = _rewardStorage;
        // Everything is credited before the first delay, so destroying the tower midway can cut
        // off only the coin shower and the notifications.
        foreach (var entry in rewards.Rewards)
        {
            if (entry?.Resource is { } res) storage?.AddReward(res, entry.Value);
        }
        await Async.Delay(rewards.DelayBeforeVfx, TimeKind.Scaled, token);
        if (destroyedTower is not null) SpawnVfx(coinsShower, destroyedTower.Transform);
        await Async.Delay(rewards.DelayBeforeNotif, TimeKind.Scaled, token);
        var publisher = _rewardPublisher;
        foreach (var entry in rewards.Rewards)
        {
            if (entry is null) continue;
            publisher?.Publish(new GameRewardReceivedEvent(base.Transform, entry.Resource, entry.Value));
            // Spaces the notifications: with delays of 1 and 0.5 and a gap of 0.2, three rewards
            // are announced at 1.5, 1.7 and 1.9.
            await Async.Delay(rewards.NotificationDelayBetweenRewards, TimeKind.Scaled, token);
        }
    }

    public void UltActivateVfx(float aliveTime)
    {
        // A fallen tower shows no ult: nothing would ever hand its effect back.
        if (!IsAlive || AliveCts is not { } alive) return;
        // Tests 1 where Die tests 0, because the tower is still standing and is taken to be in the
        // count itself.
        var set = DestroySet(Registry.TowersActiveCount == 1);
        if (set is null || activeTower is null) return;
        var vfx = SpawnVfx(set.ultActivateVfx, activeTower.Transform);
        if (vfx is null) return;
        vfx.SetActive(true);
        ReleaseUltVfx(vfx, aliveTime, alive.Token).Forget();
    }

    /// <summary>Back to the pool after its time, or at once when the tower falls first.</summary>
    private async ValueTask ReleaseUltVfx(SceneObject vfx, float aliveTime, CancellationToken alive)
    {
        // Cancellation is swallowed so that the release below runs on both endings, the elapsed
        // time and the fall.
        await Async.Delay(aliveTime, TimeKind.Scaled, alive).SuppressCancellationThrow();
        ObjectPool?.Release(vfx);
    }

    public void OnTowerTap()
    {
        // With any other animator, or none, a tap does nothing here.
        if (animator is TowerUnitAnimator tower) tower.PlayTapAnimation();
    }
}
