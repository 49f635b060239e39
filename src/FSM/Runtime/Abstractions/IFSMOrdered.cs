namespace FSM.Runtime.Abstractions;

/// <summary>Used only to order connection lists when a machine is built.</summary>
public interface IFSMOrdered
{
    int Order { get; }
}
