using Data.Weapon;
using FSM.Runtime.Abstractions;

namespace Units.AI.Data;

/// <summary>Wait a moment before the machine goes on. No fields.</summary>
[Serializable]
public class IdleAIStateData : FSMStateData;
