using System.Numerics;
using FSM.Runtime.Abstractions;

namespace FSM.Runtime.Core;

/// <summary>Turns a node's data into an entity for one owner. A new entity for every call.</summary>
public interface IFSMStateResolver<in T>
{
    FSMEntity Resolve(T owner, FSMStateData data);
}
