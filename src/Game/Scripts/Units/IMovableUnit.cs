using Units.Animation;

namespace Units;

/// <summary>A unit that moves: its path-finding agent, its walking animator and its moving transform.</summary>
public interface IMovableUnit
{
    MovableUnitAnimator? MoveAnimator { get; }
    NavAgent Mover { get; }
    Transform Transform { get; }
}
