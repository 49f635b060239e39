namespace FSM.Runtime.Abstractions;

/// <summary>Marks an entity whose outgoing list may hold several entries.</summary>
public interface IFSMEntityMultiOutput;
