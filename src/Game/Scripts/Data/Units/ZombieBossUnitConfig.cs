using Data.Cards;
using Boosters.Data;
using Data.Weapon;
using FSM.Runtime.Core;
using Units;

namespace Data.Units;

public class ZombieBossUnitConfig : ZombieUnitConfig
{
    /// <summary>Level-wide effects that come with the boss card.</summary>
    public List<BossPassiveBuff> PassiveLevelEffects = [];
}
