/*
 * Builds small node graphs in memory and checks what the resolver and the factory make of them.
 * Each test describes nodes through Node, hands them to FSMEntryPointResolver or FSMFactory with a
 * NamedResolver, and reads the result as names along the Next lists. The graph tests pin list
 * order, the factory test runs two machines from one graph, and the last two cover a failed build
 * and a build started inside another. Every build goes through the same shared table, so those two
 * check that one build cannot spoil another.
 */
using FSM.Runtime.Abstractions;
using FSM.Runtime.Core;

namespace Morrowfen.Game.Tests.FSM;

public class FsmBuildTests
{
    private readonly Journal _j = [];

    /// <summary>
    /// Since to is a params array, one link can be passed as a bare number and an omitted one gives
    /// an empty connection list.
    /// </summary>
    private static FSMNodeLinkData Node(int id, string name, bool transition = false, bool entry = false, int order = 0, params int[] to) => new()
    {
        Id = id,
        Data = new NamedStateData { name = name, transition = transition, order = order },
        IsEntry = entry,
        Connections = [.. to],
    };

    private static string[] Names(IEnumerable<FSMEntity> list) => list.Select(e => e.ToString()!).ToArray();

    [Fact]
    public void Entry_list_keeps_node_order_unsorted()
    {
        var graph = new FSMDataObject
        {
            Nodes = [Node(1, "C", entry: true), Node(2, "A", entry: true), Node(3, "B", transition: true, entry: true, to: 1)],
        };
        // B is a transition and still comes last: the sorting used for connections is not applied
        // to entry nodes.
        var entry = FSMEntryPointResolver<string>.Resolve("u", graph, new NamedResolver(_j));
        Assert.Equal(["C", "A", "B"], Names(entry.Next));
    }

    [Fact]
    public void Connections_put_transitions_first_then_order_descending_keeping_author_order()
    {
        var graph = new FSMDataObject
        {
            Nodes =
            [
                Node(0, "N", entry: true, to: [1, 2, 3, 4, 5, 1]),
                Node(1, "S1"), Node(2, "T1", transition: true, to: 1), Node(3, "S2"),
                Node(4, "T2", transition: true, to: 1), Node(5, "T3", transition: true, order: 7, to: 1),
            ],
        };
        // T3 leads by its order 7. T1 and T2 both count as order 0 and keep their listed sequence,
        // then the states follow. Id 1 is listed twice, so S1 appears twice: repeated links are
        // kept.
        var entry = FSMEntryPointResolver<string>.Resolve("u", graph, new NamedResolver(_j));
        Assert.Equal(["T3", "T1", "T2", "S1", "S2", "S1"], Names(entry.Next[0].Next));
    }

    [Fact]
    public void Factory_machine_runs_the_built_graph_and_builds_never_share_entities()
    {
        var graph = new FSMDataObject
        {
            Nodes = [Node(1, "Idle", entry: true, to: 2), Node(2, "Walk", to: [2])],
        };
        var resolver = new NamedResolver(_j);
        var factory = new FSMFactory<string>(resolver);
        var first = factory.Create("u1", graph);
        var second = factory.Create("u2", graph);

        // The first update moves from the entry point to Idle, the second from Idle to Walk. The
        // other machine gets a single update and must still be in Idle.
        first.Update();
        first.Update();
        Assert.Equal("Walk", first.CurrentState.ToString());
        second.Update();
        Assert.Equal("Idle", second.CurrentState.ToString());

        var firstEntities = resolver.Made.Where(m => m.Owner == "u1").Select(m => m.Entity).ToHashSet();
        Assert.Contains(first.CurrentState, firstEntities);
        Assert.DoesNotContain(second.CurrentState, firstEntities);
        Assert.Same(first.CurrentState, first.CurrentState.Next[0]); // a node may lead to itself
        Assert.Equal(2, graph.Nodes[0].Connections[0]); // the asset is untouched
    }

    public static TheoryData<string> BrokenGraphs => ["duplicate", "missing", "nodata"];

    [Theory]
    [MemberData(nameof(BrokenGraphs))]
    public void Broken_graph_fails_the_build(string kind)
    {
        var graph = kind switch
        {
            "duplicate" => new FSMDataObject { Nodes = [Node(1, "A"), Node(1, "B")] },
            "missing" => new FSMDataObject { Nodes = [Node(1, "A", to: 9)] },
            _ => new FSMDataObject { Nodes = [new FSMNodeLinkData { Id = 1 }] },
        };
        // Record.Exception returns null when nothing is thrown, so the type checks below also fail
        // for a graph that builds without error.
        var error = Record.Exception(() => FSMEntryPointResolver<string>.Resolve("u", graph, new NamedResolver(_j)));
        switch (kind)
        {
            case "duplicate": Assert.IsType<ArgumentException>(error); break;
            case "missing": Assert.IsType<KeyNotFoundException>(error); break;
            default: Assert.IsType<NullReferenceException>(error); break;
        }

        // The shared table is cleared by the next build, so a failure leaves nothing behind.
        var ok = FSMEntryPointResolver<string>.Resolve("u", new FSMDataObject { Nodes = [Node(1, "A", entry: true)] }, new NamedResolver(_j));
        Assert.Single(ok.Next);
    }

    private sealed class NestingResolver(Journal j, FSMDataObject inner) : IFSMStateResolver<string>
    {
        public global::FSM.Runtime.Core.FSM? Built;

        public FSMEntity Resolve(string owner, FSMStateData data)
        {
            // This runs while the outer build is resolving its first node. Both graphs use id 1,
            // so entries mixed between the two builds would clash or link to the wrong entity. The
            // ??= limits the nested build to one.
            Built ??= new FSMFactory<string>(new NamedResolver(j)).Create("inner", inner);
            return new NamedResolver(j).Resolve(owner, data);
        }
    }

    [Fact]
    public void Build_inside_a_build_does_not_corrupt_the_outer_one()
    {
        var inner = new FSMDataObject { Nodes = [Node(1, "Inner", entry: true)] };
        var outer = new FSMDataObject { Nodes = [Node(1, "Outer", entry: true, to: 2), Node(2, "Next")] };
        var resolver = new NestingResolver(_j, inner);
        var entry = FSMEntryPointResolver<string>.Resolve("u", outer, resolver);
        Assert.Equal("Next", entry.Next[0].Next[0].ToString());
        Assert.NotNull(resolver.Built);
    }
}
