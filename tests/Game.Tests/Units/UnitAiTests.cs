/*
 * Follows a unit's behaviour machine from its creation to its end through a shared text log. The
 * constructor registers a state factory whose resolver turns each node's data into a Counting
 * state, and that state writes its name on enter, update and exit. Tests build one-node graphs,
 * attach them to a zombie's config, step the world and read the log.
 */
using Data.Units;
using FSM.Runtime.Abstractions;
using FSM.Runtime.Core;
using Units;

namespace Morrowfen.Game.Tests.Units;

/// <summary>Node data of the unit AI tests: one counting state.</summary>
[Serializable]
public sealed class CountingStateData : FSMStateData
{
    public string name = "";
}

/// <summary>The behaviour machine of a unit: built last, stepped while live, stopped at death, replaceable.</summary>
public sealed class UnitAiTests : IDisposable
{
    /// <summary>
    /// Writes its line before calling the base method on enter, so the log follows the order in
    /// which the machine calls its states.
    /// </summary>
    private sealed class Counting(string name, List<string> log) : FSMState
    {
        public override void OnEnter(FSMEntity previousState)
        {
            log.Add($"enter {name}");
            base.OnEnter(previousState);
        }

        public override void OnUpdate() => log.Add($"update {name}");
        public override void OnExit(FSMEntity? nextState) => log.Add($"exit {name}");
    }

    private sealed class Resolver(List<string> log) : IFSMStateResolver<Unit>
    {
        public FSMEntity Resolve(Unit owner, FSMStateData data) => new Counting(((CountingStateData)data).name, log);
    }

    private readonly List<string> _log = [];
    private readonly UnitWorld _w;

    public UnitAiTests()
    {
        // The resolver gets the same list that the tests read. The field initialiser creates it
        // before this body runs.
        _w = new UnitWorld(b => b.RegisterInstance(new FSMFactory<Unit>(new Resolver(_log))));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A single entry node without links: the machine has nowhere to go, so an exit line means it
    /// was stopped.
    /// </summary>
    private static FSMDataObject Graph(string name) => new()
    {
        Nodes = [new FSMNodeLinkData { Id = 1, IsEntry = true, Data = new CountingStateData { name = name } }],
    };

    /// <summary>
    /// Takes the rest from the shared walker, so the graph is the part that a test chooses.
    /// </summary>
    private static ZombieUnitConfig WithAi(FSMDataObject graph) => new()
    {
        Characteristics = UnitWorld.Walker.Characteristics,
        DefaultWeapon = UnitWorld.Walker.DefaultWeapon,
        BallisticSettings = UnitWorld.Walker.BallisticSettings,
        AIData = graph,
    };

    [Fact]
    public void The_machine_is_built_after_spawn_listeners_stepped_while_live_and_stopped_at_death()
    {
        var template = Resources.Load<SceneObject>("Templates/Units/Zombie");
        // Instantiated by hand because the listener has to be attached before Initialise raises
        // OnSpawn.
        var zombie = _w.Container.Instantiate(template).GetComponent<ZombieUnit>()!;
        bool? machineAtSpawn = null;
        zombie.OnSpawn += u => machineAtSpawn = ((ZombieUnit)u).Ai is not null;
        zombie.Initialise(WithAi(Graph("walk")), null);
        // The nullable flag also covers the listener: had it never run, the value would be null
        // and this check would fail.
        Assert.False(machineAtSpawn);
        Assert.NotNull(zombie.Ai);

        _w.Loop.Steps(3);
        Assert.Contains("update walk", _log);
        UnitWorld.Hit(zombie, 1000f);
        Assert.Equal("exit walk", _log[^1]);
        var count = _log.Count;
        _w.Loop.Steps(3);
        // An equal count after more steps shows that a dead unit's machine is no longer updated.
        Assert.Equal(count, _log.Count);
    }

    [Fact]
    public void A_new_graph_stops_the_old_machine_and_runs_the_new_one()
    {
        var zombie = _w.Zombie(Vector3.Zero, WithAi(Graph("walk")));
        _w.Loop.Steps(2);
        zombie.OverrideAiDataExternal(Graph("rage"));
        Assert.Equal("exit walk", _log[^1]);
        // Cleared so that the lines checked below come from steps after the replacement.
        _log.Clear();
        _w.Loop.Steps(2);
        Assert.Contains("update rage", _log);
        Assert.DoesNotContain("update walk", _log);

        zombie.OverrideAiDataExternal(null); // no graph: no machine
        Assert.Null(zombie.Ai);
    }
}
