using FSM.Runtime.Abstractions;

namespace Units.AI.Data;

/// <summary>Walk to the unit's slot around the closest (or tapped) tower. The asset's kind alone picks the state.</summary>
[Serializable]
public class MoveToClosestTowerAIData : FSMStateData;
