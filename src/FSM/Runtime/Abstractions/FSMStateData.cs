namespace FSM.Runtime.Abstractions;

/// <summary>
/// Base of the data every graph node carries. One instance is shared by every machine built from its graph:
/// entities read it, never write it.
/// </summary>
[Serializable]
public abstract class FSMStateData;
