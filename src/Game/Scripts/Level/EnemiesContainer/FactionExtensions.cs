/*
 * Tests which side a faction is on.
 */
using Units;

namespace Level;

public static class FactionExtensions
{
    /// <summary>
    /// Depends on Faction's numeric values: anything below 2 passes.
    /// </summary>
    public static bool IsPlayerOrAllies(this Faction faction) => (int)faction < 2;

    public static bool IsEnemy(this Faction faction) => faction == Faction.Enemy;
}
