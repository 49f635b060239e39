using Data.Units;
using Data.Weapon;
using Level;
using Units;
using Units.Animation;
using Units.Weapons;
using Utils;
using VFX.WorldIndication;

namespace Morrowfen.Game.Testing;

/// <summary>
/// What units stand on outside a level: walkable ground and a container shaped like the level scope's (the
/// registry of living units, the object pool, the damage and level-end channels and the behaviour services),
/// with towers and zombies assembled in code the way their templates wire them. The loop is the caller's.
/// </summary>
public sealed class UnitField : IDisposable
{
    /// <param name="groundSize">the side of the square of ground; 0 lays none</param>
    /// <param name="extra">further registrations, made before the container is built</param>
    public UnitField(float groundSize = 80f, Action<IContainerBuilder>? extra = null)
    {
        if (groundSize > 0f)
        {
            Ground = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
            Ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            Ground.AddComponent<BoxCollider>().Size = new Vector3(groundSize, 1f, groundSize);
        }
        var builder = new ContainerBuilder();
        builder.RegisterInstance(Registry);
        Pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        builder.RegisterInstance(Pool);
        builder.RegisterMessageBroker<DamageReceiveEvent>();
        builder.RegisterMessageBroker<LevelFinished>();
        LevelScope.RegisterAIResolvers(builder);
        extra?.Invoke(builder);
        Container = builder.Build();
        Container.Inject(Pool);
    }

    public SceneObject? Ground { get; }
    public EnemiesContainer Registry { get; } = new();
    public ObjectPool Pool { get; }
    public IObjectResolver Container { get; }

    /// <summary>
    /// A tower with a 2 × 2 × 2 hit box, one weapon for each of its configuration's slots and an animator,
    /// registered; it initialises itself at its first update.
    /// </summary>
    public TowerUnit Tower(Vector3 position, TowerUnitConfig config)
    {
        var so = new SceneObject(config.Name.Length > 0 ? config.Name : "Tower") { Layer = LayerMask.NameToLayer("Tower") };
        so.SetActive(false);
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        var weapons = config.Weapons.Select(w =>
        {
            var weapon = so.AddComponent<Weapon>();
            weapon.Slot = w.Slot;
            return weapon;
        }).ToList();
        var animator = Animated<TowerUnitAnimator>(so);
        var tower = so.AddComponent<TowerUnit>();
        tower.Configuration = config;
        tower.HitBounds = box;
        tower.WeaponComponents.AddRange(weapons);
        tower.AnimatorComponent = animator;
        Container.InjectGameObject(so);
        so.SetActive(true);
        Registry.Add(tower);
        return tower;
    }

    /// <summary>A zombie with an agent, a weapon and a moving-unit animator, initialised with its configuration at once and registered.</summary>
    /// <param name="flatBody">whether it has the flat body a zombie template turns toward the camera</param>
    public ZombieUnit Zombie(Vector3 position, ZombieUnitConfig config, bool flatBody = true)
    {
        var so = new SceneObject(config.Name.Length > 0 ? config.Name : "Zombie") { Layer = LayerMask.NameToLayer("Zombie") };
        so.SetActive(false);
        so.Transform.Position = position;
        var agent = so.AddComponent<NavAgent>();
        agent.Radius = 0.3f;
        var animator = Animated<MovableUnitAnimator>(so);
        var weapon = so.AddComponent<Weapon>();
        var zombie = so.AddComponent<ZombieUnit>();
        if (flatBody)
        {
            var flat = new SceneObject("Flat");
            flat.Transform.SetParent(so.Transform, false);
            zombie.FlatBody = flat.Transform;
        }
        zombie.MoverComponent = agent;
        zombie.WeaponComponent = weapon;
        zombie.AnimatorComponent = animator;
        Container.InjectGameObject(so);
        so.SetActive(true);
        zombie.Initialise(config, null);
        Registry.Add(zombie);
        return zombie;
    }

    /// <summary>An animator of kind <typeparamref name="T"/> driving a controller on the same object.</summary>
    public static T Animated<T>(SceneObject so, AnimatorListener? listener = null) where T : UnitAnimator, new()
    {
        var controller = so.AddComponent<Animator>();
        var a = so.AddComponent<T>();
        a.ControllerComponent = controller;
        a.ListenerComponent = listener;
        return a;
    }

    public void Dispose() => Container.Dispose();
}
