using Data.Cards;
using Boosters.Data;
using Data.Weapon;
using FSM.Runtime.Core;
using Units;

namespace Data.Units;

[Serializable]
public struct BossPassiveBuff
{
    public EffectToApply Buff;
    public RarityType Rarity;

    /// <summary>Whether the effect is listed among the active effects.</summary>
    public bool VisibleInCore;
}
