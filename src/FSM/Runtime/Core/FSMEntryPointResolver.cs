using FSM.Runtime.Abstractions;

namespace FSM.Runtime.Core;

/// <summary>Creates a graph's entities for one owner and wires and orders their connection lists.</summary>
public static class FSMEntryPointResolver<T>
{
    // Node id to entity, reused by every build for this owner type.
    private static readonly Dictionary<int, FSMEntity> _cache = new();
    private static bool _building;

    public static FSMEntryPointState Resolve(T owner, IFSMDataObject data, IFSMStateResolver<T> resolver)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(resolver);
        // A resolver that builds another machine while this one is built gets a table of its own.
        var nested = _building;
        var table = nested ? new Dictionary<int, FSMEntity>() : _cache;
        _building = true;
        try
        {
            return Build(owner, data, resolver, table);
        }
        finally
        {
            if (!nested) _building = false;
        }
    }

    private static FSMEntryPointState Build(T owner, IFSMDataObject data, IFSMStateResolver<T> resolver, Dictionary<int, FSMEntity> table)
    {
        table.Clear();
        var entryPoint = new FSMEntryPointState();
        foreach (var node in data.Nodes)
        {
            var stateData = node.Data ?? throw new NullReferenceException($"Graph node {node.Id} has no state data");
            var entity = resolver.Resolve(owner, stateData);
            table.Add(node.Id, entity);
            if (node.IsEntry) entryPoint.next.Add(entity);
        }

        foreach (var node in data.Nodes)
        {
            var entity = table[node.Id];
            foreach (var id in node.Connections) entity.next.Add(table[id]);
            var ordered = entity.next
                .OrderBy(e => e is not FSMStateThroughTransition)
                .ThenByDescending(e => e is IFSMOrdered o ? o.Order : 0)
                .ToList();
            entity.next.Clear();
            entity.next.AddRange(ordered);
        }
        return entryPoint;
    }
}
