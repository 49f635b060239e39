namespace FSM.Runtime.Abstractions;

[Serializable]
public class TriggerStateData : FSMStateData
{
    public int order;

    /// <summary>0 or less: the trigger never closes.</summary>
    public int maxPassCount = 1;
}
