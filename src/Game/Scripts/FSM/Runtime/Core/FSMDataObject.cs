using FSM.Runtime.Abstractions;

namespace FSM.Runtime.Core;

/// <summary>
/// A behaviour graph as a data asset ("@Graphs/..."): the nodes with their state data inline. One asset is shared
/// by every machine built from it.
/// </summary>
public class FSMDataObject : DataAsset, IFSMDataObject
{
    public List<FSMNodeLinkData> Nodes = [];

    IReadOnlyList<FSMNodeLinkData> IFSMDataObject.Nodes => Nodes;

    protected override void OnLoaded()
    {
        // Broken graphs fail at build time as well; naming the asset here makes the log point at the file.
        var ids = new HashSet<int>();
        foreach (var node in Nodes)
        {
            if (node is null) { Log.Error($"Graph '{Name}' has an empty node entry"); continue; }
            if (node.Data is null) Log.Error($"Graph '{Name}': node {node.Id} has no state data");
            if (!ids.Add(node.Id)) Log.Error($"Graph '{Name}': node id {node.Id} is used twice");
        }
        foreach (var node in Nodes)
        {
            if (node is null) continue;
            foreach (var id in node.Connections)
            {
                if (!ids.Contains(id)) Log.Error($"Graph '{Name}': node {node.Id} leads to missing node {id}");
            }
        }
    }
}
