/*
 * Adds a win cheer to the walking animator: the move parameter drops to 0 before the cheer fires,
 * and enabling clears a cheer still pending.
 */
namespace Units.Animation;

/// <summary>A zombie's animator: walking plus the level-win cheer.</summary>
public class ZombieUnitAnimator : MovableUnitAnimator
{
    [SerializeField] protected string happyAnimKey = "on_win";

    protected override void OnEnable()
    {
        if (animator is { HasController: true }) animator.ResetTrigger(happyAnimKey);
    }

    public void AnimateLevelWin()
    {
        PlayMoveAnimation(false);
        animator?.SetTrigger(happyAnimKey);
    }
}
