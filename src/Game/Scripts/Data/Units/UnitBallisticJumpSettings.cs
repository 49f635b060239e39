using Data.Cards;
using Boosters.Data;
using Data.Weapon;
using FSM.Runtime.Core;
using Units;

namespace Data.Units;

/// <summary>How a zombie is thrown by explosions.</summary>
public class UnitBallisticJumpSettings : DataAsset
{
    /// <summary>0 resists fully, 1 takes the push unchanged (editor range 0 to 2).</summary>
    public float impulseModifier;

    public float dropSpeed = 1f;
    public float dropGravity = 9.81f;
}
