/*
 * Fires a tower's tap, hit and death animations on top of the base animator. A hit reaction holds
 * a flag that turns further hits away until the listener's "on_hit_finished" event, a tap or
 * StopHitAnimation clears it. The alive flag is set on enabling and dropped at death.
 */
namespace Units.Animation;

/// <summary>A tower's animator: tap, hit reactions chosen by remaining health, and the alive flag.</summary>
public class TowerUnitAnimator : UnitAnimator
{
    [Serializable]
    public class TowerHitPerHp
    {
        /// <summary>A fraction of full health.</summary>
        public float hpDelta;

        /// <summary>The trigger fired when the remaining health is at most <see cref="hpDelta"/>.</summary>
        public string animKey = "";
    }

    [SerializeField] protected string tapAnimKey = "on_tap";
    [SerializeField] protected string aliveKey = "alive";
    [SerializeField] protected TowerHitPerHp[] hitsAnimation = [];

    private bool _hitAnimationPlaying;

    public bool HitAnimationPlaying => _hitAnimationPlaying;

    /// <summary>
    /// Undoes the false that PlayDeathAnimation left, so a tower enabled again starts alive.
    /// </summary>
    protected override void OnEnable()
    {
        if (animator is { HasController: true }) animator.SetBool(aliveKey, true);
    }

    protected override void SubscribeToAnimatorEvents()
    {
        base.SubscribeToAnimatorEvents();
        animatorListener?.Subscribe("on_hit_finished", StopHitAnimation);
    }

    public void PlayTapAnimation()
    {
        // The next hit may now react without waiting for "on_hit_finished".
        _hitAnimationPlaying = false;
        animator?.SetTrigger(tapAnimKey);
    }

    /// <param name="hpDelta">The remaining health over the maximum.</param>
    public void PlayHitAnimation(float hpDelta)
    {
        if (_hitAnimationPlaying) return;
        foreach (var entry in hitsAnimation)
        {
            // Entries are tried in list order, so they belong in ascending hpDelta: with 0.3 and
            // 0.7, a remaining 0.5 skips the first and fires the second.
            if (entry is null || entry.hpDelta < hpDelta) continue;
            animator?.SetTrigger(entry.animKey);
            _hitAnimationPlaying = true;
            return;
        }
    }

    public void StopHitAnimation() => _hitAnimationPlaying = false;

    public override void PlayDeathAnimation(string? source)
    {
        if (animator is not null)
        {
            // A trigger stays set until a transition consumes it; one left pending could pull the
            // controller into a hit or tap after death.
            foreach (var entry in hitsAnimation)
            {
                if (entry is not null) animator.ResetTrigger(entry.animKey);
            }
            animator.ResetTrigger(tapAnimKey);
            animator.SetBool(aliveKey, false);
        }
        base.PlayDeathAnimation(source);
    }
}
