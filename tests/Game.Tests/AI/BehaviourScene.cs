using System.Reflection;
using Data.Units;
using Data.Weapon;
using FSM.Runtime.Abstractions;
using FSM.Runtime.Core;
using Level;
using Units;
using Units.AI;
using Units.AI.Data;
using Units.Animation;
using Units.Weapons;
using Utils;

namespace Morrowfen.Game.Tests.AI;

/// <summary>
/// A small level: ground, a container like the level scope's (registry, pool, the unit state resolver and machine
/// factory), and real towers and zombies made in code.
/// </summary>
internal sealed class BehaviourScene : IDisposable
{
    public BehaviourScene(Action<IContainerBuilder>? extra = null)
    {
        Loop = new TestLoop();
        ApplyEffectAIState.ClearData();
        var ground = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        ground.AddComponent<BoxCollider>();

        var builder = new ContainerBuilder();
        builder.RegisterInstance(Registry);
        Pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        builder.RegisterInstance(Pool);
        builder.RegisterMessageBroker<LevelFinished>();
        builder.Register<UnitStatesResolver>(Lifetime.Scoped).As<IFSMStateResolver<Unit>>();
        builder.Register<FSMFactory<Unit>>(Lifetime.Scoped);
        extra?.Invoke(builder);
        Container = builder.Build();
        Container.Inject(Pool);
    }

    public TestLoop Loop { get; }
    public EnemiesContainer Registry { get; } = new();
    public ObjectPool Pool { get; }
    public IObjectResolver Container { get; }

    public void Dispose()
    {
        ApplyEffectAIState.ClearData();
        Container.Dispose();
        Loop.Dispose();
    }

    public static MeleeWeaponCharacteristic Claw(float attackDistance = 1.5f, float attackSpeed = 2f) =>
        new() { Damage = 10, AttackSpeed = attackSpeed, AttackDistance = attackDistance, DamageDistance = attackDistance + 0.5f };

    /// <summary>A graph from (data, entry, connections) rows; node ids are the row numbers.</summary>
    public static FSMDataObject Graph(params (FSMStateData Data, bool Entry, int[] To)[] nodes)
    {
        var g = new FSMDataObject();
        for (var i = 0; i < nodes.Length; i++)
        {
            g.Nodes.Add(new FSMNodeLinkData { Id = i, Data = nodes[i].Data, IsEntry = nodes[i].Entry, Connections = [.. nodes[i].To] });
        }
        return g;
    }

    public static FSMDataObject WalkAndHit(FSMStateData? move = null, AttackAIStateData? attack = null) =>
        Graph((move ?? new WaitUntilSingleWeaponReadyData(), true, [1]), (attack ?? new AttackAIStateData(), false, [0]));

    /// <summary>A tower with one weapon and a 2 × 2 × 2 hit box; it initialises itself at its first update.</summary>
    public TowerUnit Tower(Vector3 position, FSMDataObject? graph = null, BaseWeaponCharacteristics? weapon = null, string name = "Tower")
    {
        var so = new SceneObject(name) { Layer = LayerMask.NameToLayer("Tower") };
        so.SetActive(false);
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        var w = so.AddComponent<Weapon>();
        var animator = Animated<TowerUnitAnimator>(so);
        var tower = so.AddComponent<TowerUnit>();
        var config = new TowerUnitConfig
        {
            Name = name,
            AIData = graph,
            Weapons = [new WeaponCharacteristicEquipType { Wc = weapon ?? Claw(3f), Slot = EquipType.MainWeapon }],
        };
        Set(tower, "config", config);
        Set(tower, "hitBounds", box);
        Set(tower, "weapons", new List<Weapon> { w });
        Set(tower, "animator", animator);
        Container.InjectGameObject(so);
        so.SetActive(true);
        Registry.Add(tower);
        return tower;
    }

    /// <summary>A zombie with an agent, a weapon and a moving-unit animator, initialised at once.</summary>
    public ZombieUnit Zombie(Vector3 position, FSMDataObject? graph, BaseWeaponCharacteristics? weapon = null, float moveSpeed = 4f,
        string name = "Zombie")
    {
        var so = new SceneObject(name) { Layer = LayerMask.NameToLayer("Zombie") };
        so.SetActive(false);
        so.Transform.Position = position;
        var agent = so.AddComponent<NavAgent>();
        agent.Radius = 0.3f;
        var animator = Animated<MovableUnitAnimator>(so);
        var w = so.AddComponent<Weapon>();
        var flat = new SceneObject("Flat");
        flat.Transform.SetParent(so.Transform, false);
        var zombie = so.AddComponent<ZombieUnit>();
        Set(zombie, "mover", agent);
        Set(zombie, "weapon", w);
        Set(zombie, "flatBody", flat.Transform);
        Set(zombie, "animator", animator);
        Container.InjectGameObject(so);
        so.SetActive(true);
        var config = new ZombieUnitConfig
        {
            Name = name,
            Characteristics = new UnitCharacteristics { MoveSpeed = moveSpeed, MaxHealth = 50 },
            DefaultWeapon = weapon ?? Claw(),
            AIData = graph,
        };
        zombie.Initialise(config, null);
        Registry.Add(zombie);
        return zombie;
    }

    private static T Animated<T>(SceneObject so) where T : UnitAnimator, new()
    {
        var controller = so.AddComponent<Animator>();
        var a = so.AddComponent<T>();
        Set(a, "animator", controller);
        return a;
    }

    /// <summary>Steps frames until the condition holds; false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, float seconds, float dt = 1f / 60f)
    {
        for (var t = 0f; t < seconds; t += dt)
        {
            if (condition()) return true;
            Loop.Step(dt);
        }
        return condition();
    }

    /// <summary>Sets a template field, as the asset loader does.</summary>
    public static void Set(object target, string field, object? value)
    {
        for (var t = target.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (f is null) continue;
            f.SetValue(target, value);
            return;
        }
        throw new MissingFieldException(target.GetType().Name, field);
    }

    public static FSMState? Current(Unit u) => u switch
    {
        ZombieUnit z => z.Ai?.CurrentState,
        TowerUnit t => t.Ai?.CurrentState,
        _ => null,
    };
}
