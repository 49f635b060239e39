using System.Numerics;
using FSM.Runtime.Abstractions;

namespace FSM.Runtime.Core;

/// <summary>
/// A behaviour graph: its nodes in order. Shared by every machine built from it; building never changes it.
/// The game's graph asset implements it.
/// </summary>
public interface IFSMDataObject
{
    IReadOnlyList<FSMNodeLinkData> Nodes { get; }
}
