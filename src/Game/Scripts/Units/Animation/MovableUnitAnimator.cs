namespace Units.Animation;

/// <summary>A unit animator with a walking parameter.</summary>
public class MovableUnitAnimator : UnitAnimator, IAnimatorWithMove
{
    [SerializeField] protected string moveAnimationKey = "move_speed";

    protected override void ObserverAnimatorParameters()
    {
        base.ObserverAnimatorParameters();
        AnimatorParameters.TryObserveAnimatorParameter<float>(moveAnimationKey);
    }

    public virtual void PlayMoveAnimation(bool isMoved) => AnimatorParameters.SetParameter(moveAnimationKey, isMoved ? 1f : 0f);
}
