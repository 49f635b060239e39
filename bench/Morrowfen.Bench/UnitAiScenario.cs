using System.Diagnostics;
using System.Reflection;
using Data.Units;
using Data.Weapon;
using FSM.Runtime.Core;
using Level;
using Morrowfen.Engine;
using Units;
using Units.AI;
using Units.Animation;
using Units.Weapons;
using Utils;
using Random = Morrowfen.Engine.Random;
using Vector3 = System.Numerics.Vector3;

namespace Morrowfen.Bench;

/// <summary>A horde on the shipped walker graph walking to and hitting a ring of towers: whole frames, AI included.</summary>
public sealed class UnitAiScenario : IBenchScenario
{
    public string Name => "unitai";

    public void Run()
    {
        const int zombies = 400, towers = 8, warmup = 120, frames = 600;
        using var loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 7 });
        SceneManager.CreateScene("bench");
        var ground = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(120, 1, 120);
        ground.AddComponent<BoxCollider>();

        var registry = new EnemiesContainer();
        var builder = new ContainerBuilder();
        builder.RegisterInstance(registry);
        var pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        builder.RegisterInstance(pool);
        builder.RegisterMessageBroker<LevelFinished>();
        builder.Register<UnitStatesResolver>(Lifetime.Scoped).AsImplementedInterfaces();
        builder.Register<FSMFactory<Unit>>(Lifetime.Scoped);
        using var container = builder.Build();
        container.Inject(pool);

        var claw = new MeleeWeaponCharacteristic { Damage = 0.01f, AttackSpeed = 1.5f, AttackDistance = 1.5f, DamageDistance = 2f };
        for (var i = 0; i < towers; i++)
        {
            var a = i * MathF.Tau / towers;
            Tower(container, registry, new Vector3(MathF.Cos(a) * 20, 0, MathF.Sin(a) * 20), claw);
        }
        var graph = Resources.Load<FSMDataObject>("Graphs/Walker");
        var all = new List<ZombieUnit>();
        for (var i = 0; i < zombies; i++)
        {
            var p = new Vector3(Random.Range(-8f, 8f), 0, Random.Range(-8f, 8f));
            all.Add(Zombie(container, registry, p, graph, claw));
        }
        for (var f = 0; f < warmup; f++) loop.Step(1f / 60f);

        var sw = Stopwatch.StartNew();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < frames; f++) loop.Step(1f / 60f);
        });
        sw.Stop();
        var attacking = all.Count(z => z.Ai?.CurrentState is AttackWithSingleWeaponAiState);
        var ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"unitai zombies={zombies} towers={towers} ms_per_frame={BenchUtil.F(ms)} " +
                          $"us_per_zombie={BenchUtil.F(ms * 1000 / zombies)} alloc_bytes_per_frame={BenchUtil.F(alloc / (double)frames)} " +
                          $"attacking_at_end={attacking}");
    }

    private static void Tower(IObjectResolver c, EnemiesContainer registry, Vector3 at, BaseWeaponCharacteristics w)
    {
        var so = new SceneObject("Tower") { Layer = LayerMask.NameToLayer("Tower") };
        so.SetActive(false);
        so.Transform.Position = at;
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        var weapon = so.AddComponent<Weapon>();
        var animator = Animated<TowerUnitAnimator>(so);
        var tower = so.AddComponent<TowerUnit>();
        var config = new TowerUnitConfig { Weapons = [new WeaponCharacteristicEquipType { Wc = w, Slot = EquipType.MainWeapon }] };
        config.Characteristics = new UnitCharacteristics { MaxHealth = 1_000_000 };
        Set(tower, "config", config);
        Set(tower, "hitBounds", box);
        Set(tower, "weapons", new List<Weapon> { weapon });
        Set(tower, "animator", animator);
        c.InjectGameObject(so);
        so.SetActive(true);
        registry.Add(tower);
    }

    private static ZombieUnit Zombie(IObjectResolver c, EnemiesContainer registry, Vector3 at, FSMDataObject graph, BaseWeaponCharacteristics w)
    {
        var so = new SceneObject("Zombie") { Layer = LayerMask.NameToLayer("Zombie") };
        so.SetActive(false);
        so.Transform.Position = at;
        var agent = so.AddComponent<NavAgent>();
        agent.Radius = 0.3f;
        var animator = Animated<MovableUnitAnimator>(so);
        var weapon = so.AddComponent<Weapon>();
        var zombie = so.AddComponent<ZombieUnit>();
        Set(zombie, "mover", agent);
        Set(zombie, "weapon", weapon);
        Set(zombie, "animator", animator);
        c.InjectGameObject(so);
        so.SetActive(true);
        zombie.Initialise(new ZombieUnitConfig { Characteristics = new UnitCharacteristics { MoveSpeed = 4f }, DefaultWeapon = w, AIData = graph }, null);
        registry.Add(zombie);
        return zombie;
    }

    private static T Animated<T>(SceneObject so) where T : UnitAnimator, new()
    {
        var controller = so.AddComponent<Animator>();
        var a = so.AddComponent<T>();
        Set(a, "animator", controller);
        return a;
    }

    private static void Set(object target, string field, object? value)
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
}
