namespace Units.Animation;

/// <summary>A unit animator with a walking parameter.</summary>
public class MovableUnitAnimator : UnitAnimator, IAnimatorWithMove
{
    [SerializeField] protected string moveAnimationKey = "move_speed";

    // Asked by a walking zombie at every slot request: the parameter is found once, by name, and set by hash.
    private bool _hasMove;
    private int _moveHash;

    protected override void ObserverAnimatorParameters()
    {
        base.ObserverAnimatorParameters();
        _hasMove = AnimatorParameters.TryObserveAnimatorParameter<float>(moveAnimationKey);
        _moveHash = Animator.StringToHash(moveAnimationKey);
    }

    public virtual void PlayMoveAnimation(bool isMoved)
    {
        if (_hasMove) animator!.SetFloat(_moveHash, isMoved ? 1f : 0f);
    }
}
