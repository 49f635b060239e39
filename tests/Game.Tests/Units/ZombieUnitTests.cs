/*
 * Drives zombies made from the shipped template through a small test level and reads the result
 * from the mover, the animator state and the scene roots. xUnit builds a new instance of the class
 * for each test and disposes it afterwards, so no zombie or subscription carries over. A test
 * publishes the level end, initialises a zombie or throws it, then steps the loop by hand, because
 * timed effects advance only with those steps. Zombies normally come initialised and registered
 * from the world's helper; the spawn tests instantiate the template themselves, since they must
 * alter it before Initialise.
 */
using Level;
using Units;
using Units.Animation;

namespace Morrowfen.Game.Tests.Units;

/// <summary>The zombie: the level end, the spawn pop with its effect, impulses.</summary>
public sealed class ZombieUnitTests : IDisposable
{
    private readonly UnitWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void Finish(bool success) => _w.Container.Resolve<IPublisher<LevelFinished>>().Publish(new LevelFinished(success));

    private static string? State(ZombieUnit z) => ((ZombieUnitAnimator)z.Animator).Controller!.GetCurrentStateName(0);

    [Fact]
    public void A_won_level_stops_every_living_zombie_and_each_cheers_within_a_fifth_of_a_second_even_paused()
    {
        var zombies = Enumerable.Range(0, 4).Select(i => _w.Zombie(new Vector3(i * 2f, 0f, 0f))).ToArray();
        var dead = _w.Zombie(new Vector3(-3f, 0f, 0f));
        UnitWorld.Hit(dead, 1000f);
        // With scaled time frozen, a cheer delay counted in scaled time would never run out and
        // the "Win" check below would fail.
        Time.TimeScale = 0f;

        Finish(true);

        Assert.All(zombies, z => Assert.False(z.Mover.SimulateMovement));
        _w.Loop.Steps(14); // 0.23 s of unscaled time
        Assert.All(zombies, z => Assert.Equal("Win", State(z)));
        Assert.NotEqual("Win", State(dead));
    }

    [Fact]
    public void A_lost_level_leaves_the_zombies_alone()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        Finish(false);
        // Steps well past the fifth of a second in which a won level makes zombies cheer, so a
        // late reaction would still be caught.
        _w.Loop.Steps(20);
        Assert.True(zombie.Mover.SimulateMovement);
        Assert.NotEqual("Win", State(zombie));
    }

    [Fact]
    public void The_spawn_pop_enables_the_body_and_plays_the_spawn_effect_halfway()
    {
        var template = Resources.Load<SceneObject>("Templates/Units/Zombie");
        var zombie = _w.Container.Instantiate(template).GetComponent<ZombieUnit>()!;
        var effects = zombie.EffectPlayer!;
        effects.SpawnTemplates = [SceneObject.CreateDetached("Puff")];
        // Hidden before Initialise, because the pop starts there; a body that was already active
        // could not show that the pop enables it.
        effects.Body!.SetActive(false);

        zombie.Initialise(UnitWorld.Walker, null);

        Assert.False(effects.Body.ActiveSelf);
        Assert.True(zombie.ScaleAnimationComponent!.Running);
        _w.Loop.Steps(30);
        Assert.True(effects.Body.ActiveSelf);
        Assert.NotNull(SceneManager.ActiveScene.RootObjects.FirstOrDefault(o => o.Name == "Puff"));
        Assert.Equal(Vector3.One, zombie.Transform.LocalScale);
    }

    [Fact]
    public void Without_a_scale_animation_there_is_no_spawn_effect_and_the_body_stays_as_it_was()
    {
        var template = Resources.Load<SceneObject>("Templates/Units/Zombie");
        var zombie = _w.Container.Instantiate(template).GetComponent<ZombieUnit>()!;
        // Must be cleared before Initialise, which starts the animation; enabling the body and
        // playing the effect both hang on that animation running.
        zombie.ScaleAnimationComponent = null;
        var effects = zombie.EffectPlayer!;
        effects.SpawnTemplates = [SceneObject.CreateDetached("Puff")];
        effects.Body!.SetActive(false);

        zombie.Initialise(UnitWorld.Walker, null);
        _w.Loop.Steps(30);

        Assert.False(effects.Body.ActiveSelf);
        Assert.Null(SceneManager.ActiveScene.RootObjects.FirstOrDefault(o => o.Name == "Puff"));
    }

    [Fact]
    public void An_impulse_throws_a_live_zombie_and_is_ignored_after_its_death()
    {
        var settings = new global::Data.Weapon.WeaponBallisticImpulseSettings { ThrowHeight = 2f, ThrowDistance = 3f };
        var zombie = _w.Zombie(new Vector3(1f, 0f, 0f));
        zombie.HandleImpulse(Vector3.Zero, 5f, settings);
        Assert.True(zombie.JumpAnimationComponent!.IsDropping);

        var other = _w.Zombie(new Vector3(-1f, 0f, 0f));
        UnitWorld.Hit(other, 1000f);
        other.HandleImpulse(Vector3.Zero, 5f, settings); // killed by the same shell: stays where it fell
        Assert.False(other.JumpAnimationComponent!.IsDropping);
    }
}
