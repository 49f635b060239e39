namespace Units.Animation;

/// <summary>What a weapon awaits of the animator that plays its attack.</summary>
public interface IAnimatorForAttack
{
    /// <summary>Completes when the attack lands (or times out); false only when the wait was cancelled.</summary>
    ValueTask<bool> PlayAttackAnimation();

    ValueTask AttackFinished();
}
