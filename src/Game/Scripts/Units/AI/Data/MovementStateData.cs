using FSM.Runtime.Abstractions;

namespace Units.AI.Data;

/// <summary>Walk to the unit's slot around the closest (or tapped) tower. The asset's kind alone picks the state.</summary>
[Serializable]
public class MoveToClosestTowerAIData : FSMStateData;

/// <summary>As <see cref="MoveToClosestTowerAIData"/>, and hold the unit until its single weapon is idle.</summary>
[Serializable]
public class WaitUntilSingleWeaponReadyData : MoveToClosestTowerAIData;
