namespace Boosters;

/// <summary>Marks a level effect that is passed on to units.</summary>
public interface ILevelEffectForUnit;
