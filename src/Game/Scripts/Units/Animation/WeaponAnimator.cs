/*
 * Fires the attack trigger and reports success at once, so a caller awaiting the attack or its
 * finish goes on without waiting for a clip.
 */
namespace Units.Animation;

/// <summary>Animates a weapon of its own; nothing is awaited.</summary>
public class WeaponAnimator : Behaviour, IAnimatorForAttack
{
    public static readonly int AttackTrigger = Animator.StringToHash("attack");

    [SerializeField] protected Animator? animator;

    public ValueTask<bool> PlayAttackAnimation()
    {
        animator?.SetTrigger(AttackTrigger);
        return ValueTask.FromResult(true);
    }

    public ValueTask AttackFinished() => ValueTask.CompletedTask;
}
