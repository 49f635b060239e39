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
    private readonly UnitField _field;

    public BehaviourScene(Action<IContainerBuilder>? extra = null)
    {
        Loop = new TestLoop();
        ApplyEffectAIState.ClearData();
        _field = new UnitField(groundSize: 60f, extra);
    }

    public TestLoop Loop { get; }
    public EnemiesContainer Registry => _field.Registry;
    public ObjectPool Pool => _field.Pool;
    public IObjectResolver Container => _field.Container;

    public void Dispose()
    {
        ApplyEffectAIState.ClearData();
        _field.Dispose();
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

    /// <summary>A tower with a weapon per slot (a main one, and a second when given) and a 2 × 2 × 2 hit box; it initialises itself at its first update.</summary>
    public TowerUnit Tower(Vector3 position, FSMDataObject? graph = null, BaseWeaponCharacteristics? weapon = null, string name = "Tower",
        BaseWeaponCharacteristics? second = null)
    {
        List<WeaponCharacteristicEquipType> weapons = [new() { Wc = weapon ?? Claw(3f), Slot = EquipType.MainWeapon }];
        if (second is not null) weapons.Add(new() { Wc = second, Slot = EquipType.SecondWeapon });
        return _field.Tower(position, new TowerUnitConfig { Name = name, AIData = graph, Weapons = [.. weapons] });
    }

    /// <summary>A zombie with an agent, a weapon and a moving-unit animator, initialised at once.</summary>
    public ZombieUnit Zombie(Vector3 position, FSMDataObject? graph, BaseWeaponCharacteristics? weapon = null, float moveSpeed = 4f,
        string name = "Zombie", UnitCharacteristics? characteristics = null) =>
        _field.Zombie(position, new ZombieUnitConfig
        {
            Name = name,
            Characteristics = characteristics ?? new UnitCharacteristics { MoveSpeed = moveSpeed, MaxHealth = 50 },
            DefaultWeapon = weapon ?? Claw(),
            AIData = graph,
        });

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

    public static FSMState? Current(Unit u) => u switch
    {
        ZombieUnit z => z.Ai?.CurrentState,
        TowerUnit t => t.Ai?.CurrentState,
        _ => null,
    };
}
