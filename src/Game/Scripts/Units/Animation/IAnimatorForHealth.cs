namespace Units.Animation;

/// <summary>What a unit's health asks of its animator.</summary>
public interface IAnimatorForHealth
{
    event Action OnDeathAnimationEventInvoked;

    void PlayHitAnimation();

    void PlayDeathAnimation(string? source);
}
