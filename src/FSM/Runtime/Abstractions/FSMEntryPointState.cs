namespace FSM.Runtime.Abstractions;

/// <summary>The start state of every machine; its list holds the graph's entry nodes.</summary>
public class FSMEntryPointState : FSMState;
