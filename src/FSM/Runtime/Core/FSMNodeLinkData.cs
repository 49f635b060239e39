using System.Numerics;
using FSM.Runtime.Abstractions;

namespace FSM.Runtime.Core;

/// <summary>One node of a graph asset.</summary>
[Serializable]
public class FSMNodeLinkData
{
    public FSMStateData? Data;

    /// <summary>The node's place in the graph editor; ignored at run time.</summary>
    public Vector2 Position;

    /// <summary>Unique within its graph.</summary>
    public int Id;

    /// <summary>Ids of the nodes this node leads to, in the author's order.</summary>
    public List<int> Connections = [];

    /// <summary>The node is one of the machine's first choices.</summary>
    public bool IsEntry;
}
