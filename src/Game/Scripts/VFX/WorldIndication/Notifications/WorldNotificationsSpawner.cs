/*
 * Turns damage messages into pop-ups for units on this spawner's side. Start fills a stack per
 * kind and subscribes; Handle then either adds the hit to the owner's current pop-up or takes an
 * object from the matching stack and sets it up. Normal and critical hits have separate maps and
 * stacks, so they never add to each other. When a pop-up's time is up, its callback removes it
 * from the map and pushes it back on its stack.
 */
using System.Numerics;
using Bootstrap;
using Level;
using Units;

namespace VFX.WorldIndication;

/// <summary>
/// Shows the hits that the units of one side take as floating numbers, from pools per kind; while a unit's
/// pop-up still shows, more hits of the same kind add to it.
/// </summary>
public class WorldNotificationsSpawner : Behaviour
{
    [Serializable]
    public class Settings
    {
        public float moveDistance = 1f;
        public float positionRandomShiftX = 0.3f;
        public float positionRandomShiftZ = 0.3f;
        public float duration = 0.5f;
        public float scale = 1.2f;
        public Ease moveEase = Ease.OutQuad;
        public Ease scaleEase = Ease.OutBack;
        public Vector3 startOffset = new(0f, 2f, 0f);
        public float lifetimeExtension = 0.3f;
        public WorldNotificationObj? proto;
    }

    public Faction _faction;
    public Settings _damageTextProto = new();
    public Settings _critTextProto = new();
    public Settings _gameResourceProto = new();
    public int _poolInitialSize = 8;
    public Transform? _pool;
    public bool useActiveIsPossible = true;

    private IObjectResolver? _resolver;
    private ISubscriber<DamageReceiveEvent>? _damageSub;
    private ISubscriber<GameRewardReceivedEvent>? _gameRewardSub;
    /// <summary>
    /// Keyed by the owner's transform; each entry is the latest pop-up of that kind, which may
    /// already be inactive or belong to a dead owner, so Handle checks before reusing it.
    /// </summary>
    private readonly Dictionary<Transform, WorldNotificationObj> _damageNotifications = new();
    private readonly Dictionary<Transform, WorldNotificationObj> _critNotifications = new();
    private Stack<WorldNotificationObj> _pooledDamageObjects = new();
    private Stack<WorldNotificationObj> _pooledCritObjects = new();
    private Stack<WorldNotificationObj> _pooledResourcesObjects = new();
    private readonly List<IDisposable> _subs = new();
    // One release callback per pooled object, made on its first showing: a hit never allocates a closure.
    private readonly Dictionary<WorldNotificationObj, Action> _releases = new();

    public int FreeDamage => _pooledDamageObjects.Count;
    public int FreeCrit => _pooledCritObjects.Count;

    [Inject]
    public void Inject(IObjectResolver resolver, ISubscriber<DamageReceiveEvent> damageSub, ISubscriber<GameRewardReceivedEvent> gameRewardSub)
    {
        _resolver = resolver;
        _damageSub = damageSub;
        _gameRewardSub = gameRewardSub;
    }

    protected override void Awake()
    {
        // A negative capacity would make the Stack constructor throw. The stacks must be in place
        // before the first showing, because release callbacks capture the instance they push to.
        var n = Math.Max(0, _poolInitialSize);
        _pooledDamageObjects = new Stack<WorldNotificationObj>(n);
        _pooledCritObjects = new Stack<WorldNotificationObj>(n);
        _pooledResourcesObjects = new Stack<WorldNotificationObj>(n);
    }

    protected override void Start()
    {
        for (var i = 0; i < _poolInitialSize; i++)
        {
            if (_damageTextProto.proto.Exists()) _pooledDamageObjects.Push(Make(_damageTextProto.proto!));
            if (_critTextProto.proto.Exists()) _pooledCritObjects.Push(Make(_critTextProto.proto!));
            if (_gameResourceProto.proto.Exists()) _pooledResourcesObjects.Push(Make(_gameResourceProto.proto!));
        }
        // Subscribed after the pools are filled, so the first hits find objects ready.
        if (_damageSub is not null) _subs.Add(_damageSub.Subscribe(Handle));
        if (_faction == Faction.Enemy && _gameRewardSub is not null) _subs.Add(_gameRewardSub.Subscribe(Handle));
    }

    public void Handle(DamageReceiveEvent m)
    {
        if (!SettingsSaveUtils.DmgPopUp) return;
        // Player and allies count as one side, so a spawner set to either shows hits on both.
        if (!m.Owner.Exists() || m.Owner.Faction.IsPlayerOrAllies() != _faction.IsPlayerOrAllies()) return;
        var map = m.IsCritical ? _critNotifications : _damageNotifications;
        var stack = m.IsCritical ? _pooledCritObjects : _pooledDamageObjects;
        var settings = m.IsCritical ? _critTextProto : _damageTextProto;
        if (!settings.proto.Exists()) return;
        var amount = m.DamageValue;
        var ownerTransform = m.Owner.Transform;
        // A pop-up that was destroyed, has ended or whose owner died takes no more hits; a new one
        // is shown instead.
        if (useActiveIsPossible && map.TryGetValue(ownerTransform, out var showing) && showing.Exists() && showing.Active && showing.OwnerAlive)
        {
            showing.UpdateCount(amount);
            return;
        }
        var obj = GetFromPool(stack, settings.proto!);
        // May replace an older pop-up that is still showing; its release then leaves this entry
        // alone.
        map[ownerTransform] = obj;
        var owner = m.Owner;
        var token = owner.AliveToken;
        // RoundValue is decided by the first hit and kept while later hits add up: a pop-up
        // starting at 50 stays rounded even past 10000, whereas one starting at 12000 is formatted
        // with its decimals allowed.
        obj.Setup(new WorldNotificationObj.SetupData
        {
            Settings = settings,
            Owner = ownerTransform,
            Prefix = null,
            Postfix = "",
            Count = amount,
            Sprite = null,
            RoundValue = amount < 10000f,
            Callback = ReleaseFor(obj, map, stack),
        }, token);
    }

    // An object always returns to the stack it came from; the owner is the one of its latest showing.
    private Action ReleaseFor(WorldNotificationObj obj, Dictionary<Transform, WorldNotificationObj> map, Stack<WorldNotificationObj> stack)
    {
        // The cached callback stays right because an object is only ever shown with the map and
        // stack of its own kind.
        if (_releases.TryGetValue(obj, out var release)) return release;
        // Made apart: a closure over this method's parameters would be allocated at every call, found or not.
        release = MakeRelease(obj, map, stack);
        _releases[obj] = release;
        return release;
    }

    private static Action MakeRelease(WorldNotificationObj obj, Dictionary<Transform, WorldNotificationObj> map, Stack<WorldNotificationObj> stack) =>
        () =>
        {
            var owner = obj.Owner;
            // Removes the entry only if it still points to this object. If A was replaced by B for
            // the same owner, A's end must not make B unreachable for further hits.
            if (owner is not null && map.TryGetValue(owner, out var current) && ReferenceEquals(current, obj)) map.Remove(owner);
            stack.Push(obj);
        };

    /// <summary>Tower rewards reach the enemy side's spawner; nothing is shown for them.</summary>
    public void Handle(GameRewardReceivedEvent message) { }

    private WorldNotificationObj GetFromPool(Stack<WorldNotificationObj> stack, WorldNotificationObj prototype)
    {
        // An empty stack makes a new object, so the pool grows with demand and the initial size is
        // no limit.
        var obj = stack.Count > 0 ? stack.Pop() : Make(prototype);
        obj.SceneObject.SetActive(true);
        return obj;
    }

    private WorldNotificationObj Make(WorldNotificationObj prototype)
    {
        var parent = _pool.Exists() ? _pool : Transform;
        // The resolver creates the copy when one was injected; otherwise the engine does it
        // directly.
        return _resolver is not null ? _resolver.Instantiate(prototype, parent) : EngineObject.Instantiate(prototype, parent);
    }

    protected override void OnDestroy()
    {
        // Ends the subscriptions with the spawner, so messages no longer reach a destroyed object.
        foreach (var s in _subs) s.Dispose();
        _subs.Clear();
    }
}
