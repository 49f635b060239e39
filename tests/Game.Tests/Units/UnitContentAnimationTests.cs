using Units;
using Units.Animation;

namespace Morrowfen.Game.Tests.Units;

/// <summary>The shipped controllers as the shipped units drive them: attacks land, deaths report, reactions end.</summary>
public sealed class UnitContentAnimationTests : IDisposable
{
    private readonly UnitWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static async ValueTask Run(ValueTask<bool> wait, Action<bool> set) => set(await wait);

    [Fact]
    public void A_zombie_attack_lands_on_its_clip_and_its_death_clip_reports_its_end()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var animator = zombie.Animator;
        Assert.True(animator.HasDeathAnimation);
        Assert.True(animator.HasAttackSpeedParameter);
        bool? landed = null;
        Run(animator.PlayAttackAnimation(), r => landed = r).Forget();
        _w.Loop.Steps(25); // the blow lands at 0.25 s
        Assert.True(landed);

        var reported = 0;
        animator.OnDeathAnimationEventInvoked += () => reported++;
        UnitWorld.Hit(zombie, 25f);
        UnitWorld.Hit(zombie, 25f);
        UnitWorld.Hit(zombie, 25f); // below the walker's explosion threshold of 30: an ordinary death
        Assert.False(zombie.IsAlive);
        _w.Loop.Step();
        Assert.Equal("Death", animator.Controller!.GetCurrentStateName(0));
        _w.Loop.Steps(29);
        Assert.Equal(0, reported);
        _w.Loop.Steps(25);
        Assert.Equal(1, reported);
    }

    [Fact]
    public void A_walking_zombie_plays_its_walk()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        _w.Loop.Step(); // the zombie's behaviour enters its walk (standing: there is no tower) before the test drives the walk
        zombie.MoveAnimator!.PlayMoveAnimation(true);
        _w.Loop.Step();
        Assert.Equal("Walk", zombie.Animator.Controller!.GetCurrentStateName(0));
        zombie.MoveAnimator.PlayMoveAnimation(false);
        _w.Loop.Step();
        Assert.Equal("Idle", zombie.Animator.Controller.GetCurrentStateName(0));
    }

    [Fact]
    public void A_tower_reacts_by_its_remaining_health_fires_between_reactions_and_sinks_at_its_death()
    {
        var tower = _w.Tower(Vector3.Zero);
        var animator = (TowerUnitAnimator)tower.Animator;
        var controller = animator.Controller!;
        UnitWorld.Hit(tower, tower.Health!.MaxValue * 0.78f); // about 22 % left
        _w.Loop.Step();
        Assert.True(animator.HitAnimationPlaying);
        Assert.Equal("HitHeavy", controller.GetCurrentStateName(1));

        bool? shot = null;
        Run(animator.PlayAttackAnimation(), r => shot = r).Forget();
        _w.Loop.Steps(6); // the shot leaves at 0.05 s, while the reaction plays on its own layer
        Assert.True(shot);
        _w.Loop.Steps(20);
        Assert.False(animator.HitAnimationPlaying); // "on_hit_finished" came

        var reported = 0;
        animator.OnDeathAnimationEventInvoked += () => reported++;
        UnitWorld.Hit(tower, 10000f);
        _w.Loop.Steps(40);
        Assert.Equal(1, reported);
        Assert.False(controller.GetBool("alive"));
    }
}
