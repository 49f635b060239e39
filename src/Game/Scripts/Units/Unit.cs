using Data.Units;

namespace Units;

/// <summary>
/// The base of every tower and zombie as the numbers of a unit see it: its configuration. The unit's lifecycle,
/// events, health and weapons are built on top of this.
/// </summary>
public abstract class Unit : Behaviour
{
    /// <summary>The unit's configuration; boosters test their conditions against it.</summary>
    public abstract IUnitConfig ConfigReference { get; }
}
