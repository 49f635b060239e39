using FSM.Runtime.Abstractions;

namespace Units.AI.Data;

/// <summary>As <see cref="MoveToClosestTowerAIData"/>, and hold the unit until its single weapon is idle.</summary>
[Serializable]
public class WaitUntilSingleWeaponReadyData : MoveToClosestTowerAIData;
