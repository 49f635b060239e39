/*
 * Checks the order in which building a level scope sets things up, then how towers, the spawner
 * and played cards behave in the built level. Towers, configuration and probe behaviours go into
 * the world before Build, since the build is what takes them over and injects them. The probes
 * record what the container had done when it reached them, or how often it did. Later tests
 * resolve services from the built scope, subscribe to LevelFinished, and then make towers fall or
 * spawn zombies.
 */
using Boosters.Data;
using Data.GameResources;
using Data.Units;
using Level;
using UI.Cards;
using Units;
using Units.Parameters;

namespace Morrowfen.Game.Tests.Level;

/// <summary>Sees, at the moment the container injects it, what the scope has done so far.</summary>
internal sealed class BuildOrderProbe : Behaviour
{
    /// <summary>
    /// The fields are nullable so that null means the probe was not injected, while 0 means it was
    /// injected before the resource, card or tower arrived.
    /// </summary>
    public float? CapAtInjection;
    public float? BrainsAtInjection;
    public int? CardsAtInjection;
    public int? TowersCountedAtInjection;

    [Inject]
    public void Inject(LevelResourceStorage storage, BrainsResource brains, CardDeck deck, EnemiesContainer registry)
    {
        CapAtInjection = storage.GetMaxCountForResource(brains);
        BrainsAtInjection = storage.GetCount(brains);
        // Empty slots are null entries in the deck's list, so only the others count as cards.
        CardsAtInjection = deck.CurrentUnitCards.Count(c => c is not null);
        TowersCountedAtInjection = registry.TowersCountAtLevel;
    }
}

/// <summary>Counts how often the container injects its object.</summary>
internal sealed class InjectionCounter : Behaviour
{
    /// <summary>
    /// The expected value is 1: 0 means the injection missed the object, 2 means two passes both
    /// covered it.
    /// </summary>
    public int Count;

    /// <summary>
    /// The parameter goes unused; the call itself is what is counted.
    /// </summary>
    [Inject]
    public void Inject(IObjectResolver _) => Count++;
}

public sealed class ScopeAndSpawnerTests : IDisposable
{
    private readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Building_the_scope_takes_over_towers_and_sets_caps_before_injecting_windows_and_body_then_adds_clamped_resources_and_start_units()
    {
        var walker = _w.Zombie("Walker");
        var boss = _w.Boss("Boss");
        // The cap of 10 lies below the starting 15 on the next line, so the final amount shows
        // whether the cap was in force before the resources were added.
        _w.Config.TickableResources = [new TickableResource { Resource = _w.Brains, AmountPerMinute = 60f, MaxCount = 10f }];
        _w.Config.ResourcesOnStart = [new ResourceValue(_w.Brains, 15f)];
        _w.Config.StartUnits = [walker, boss];
        _w.AddTower("T1");
        // This tower tells two counts apart: the towers to destroy are 1, while the registry holds
        // 2 enemies.
        _w.AddTower("T2", mustDestroy: false);
        // One probe sits with the windows and one on the body, since the build must have caps and
        // towers ready before it injects either.
        var windowProbe = _w.Windows.SceneObject.AddComponent<BuildOrderProbe>();
        var bodyProbe = _w.Body.AddComponent<BuildOrderProbe>();

        _w.Build();

        foreach (var probe in new[] { windowProbe, bodyProbe })
        {
            // The four values fix the order: caps and towers are in place, while starting
            // resources and start units are still to come.
            Assert.Equal(10f, probe.CapAtInjection);
            Assert.Equal(0f, probe.BrainsAtInjection);
            Assert.Equal(0, probe.CardsAtInjection);
            Assert.Equal(1, probe.TowersCountedAtInjection);
        }
        Assert.Equal(10f, _w.Storage.GetCount(_w.Brains));
        Assert.Equal(new ZombieUnitConfig?[] { walker, boss }, _w.Deck.CurrentUnitCards);
        // A boss goes to its own card in the bar; the ordinary unit takes the first normal card.
        Assert.Same(walker, _w.DeckUI.cards[0].Unit);
        Assert.Same(boss, _w.DeckUI.bossCard!.Unit);
        Assert.Equal(2, _w.Registry.Count(Faction.Enemy));
        Assert.NotNull(_w.Towers[0].ObjectResolver); // injected by the spawner
        Assert.DoesNotContain(_w.Analytics.Events, e => e.Name == "level"); // the run starts from the frame loop
    }

    [Fact]
    public void Every_object_of_the_body_is_injected_once_towers_taken_over_by_the_spawner_included()
    {
        var standing = _w.AddTower("Standing");
        var asleep = _w.AddTower("Asleep");
        asleep.SceneObject.SetActive(false); // not taken over: the body's injection reaches it
        // A child of a tower that the spawner takes over: the injection has to reach it too, and a
        // pass over the body must not inject it a second time.
        var gun = new SceneObject("Gun");
        gun.Transform.SetParent(standing.Transform, false);
        var counters = new[] { standing.SceneObject, gun, asleep.SceneObject, _w.Body }.Select(o => o.AddComponent<InjectionCounter>()).ToArray();

        _w.Build();

        Assert.All(counters, c => Assert.Equal(1, c.Count));
        // Only the standing tower is registered; the inactive one is injected but does not count
        // as an enemy.
        Assert.Equal(1, _w.Registry.Count(Faction.Enemy));
    }

    [Fact]
    public void The_last_must_destroy_tower_wins_the_level_whichever_others_fell_and_every_fall_sends_a_level_step()
    {
        var musts = new[] { _w.AddTower("A"), _w.AddTower("B"), _w.AddTower("C") };
        var others = new[] { _w.AddTower("X", false), _w.AddTower("Y", false) };
        _w.Build();
        var wins = new List<bool>();
        // Keeps the Success flag of each message, so the list shows both how often the level
        // finished and whether it was a win.
        _w.Resolve<ISubscriber<LevelFinished>>().Subscribe(m => wins.Add(m.Success));
        Assert.Equal(3, _w.Registry.TowersCountAtLevel);

        // The order mixes both kinds on purpose. X leaves the active count alone, and A and B
        // bring it from 3 to 1.
        others[0].Fall();
        musts[0].Fall();
        musts[1].Fall();
        Assert.Empty(wins);
        Assert.Equal(1, _w.Registry.TowersActiveCount);
        musts[2].Fall();
        Assert.Equal(new[] { true }, wins);
        others[1].Fall(); // every fall once none is left wins again
        Assert.Equal(new[] { true, true }, wins);

        // Towers of both kinds send a step, in the order in which they fell, with the tower's name
        // as the sub name. The sub number stays "0" throughout.
        var steps = _w.Analytics.Events.Where(e => e.Name == "level_step").ToList();
        Assert.Equal(new[] { "X", "A", "B", "C", "Y" }, steps.Select(e => e.Parameters["level_sub_name"]));
        Assert.All(steps, e => Assert.Equal("0", e.Parameters["level_sub"]));
    }

    [Fact]
    public void A_level_without_must_destroy_towers_is_won_by_the_first_tower_to_fall()
    {
        // With no tower to destroy, none is left from the start, so the first fall already meets
        // the win condition.
        var tower = _w.AddTower("Lone", mustDestroy: false);
        _w.AddTower("Other", mustDestroy: false);
        _w.Build();
        var wins = 0;
        _w.Resolve<ISubscriber<LevelFinished>>().Subscribe(_ => wins++);
        tower.Fall();
        Assert.Equal(1, wins);
    }

    [Fact]
    public void Spawning_places_each_zombie_within_the_offset_on_the_ground_gives_it_the_providers_effects_and_pools_it_only_at_its_death_animation()
    {
        // The offset applies to x and z only: the checks below allow up to 1.5 units on the ground
        // and demand exactly the spawn point's height.
        _w.SpawnPoints.RandomiseOffset = 1.5f;
        var walker = _w.Zombie("Walker");
        _w.Build();
        var fury = new ParamModifyBoosterData { Name = "Fury", parameterType = ParamType.Damage, Value = 0.2f };
        // The effect is added before the spawn, and the 2 given here must come back paired with it
        // in each zombie's given effects.
        _w.Resolve<LevelBoosterEffectsHolder>().AddEffect(fury, 2f, default, "Fury", true, null, null);
        var spawner = _w.Resolve<UnitSpawner>();

        // Index 1 picks the second spawn area, and 3 is the number of zombies; the checks use that
        // area's first point as the centre.
        spawner.SpawnUnit(1, walker, 3);
        var spawned = _w.LivingZombies.ToList();
        Assert.Equal(3, spawned.Count);
        var point = _w.SpawnPoints.SpawnPoints[1].SpawnPoints[0].Transform.Position;
        Assert.All(spawned, z =>
        {
            var p = z.Mover.Transform.Position;
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(point.X, point.Z)), 0f, 1.5f);
            Assert.Equal(point.Y, p.Y);
            Assert.Same(walker, z.Given);
            Assert.Equal(new[] { ((BoosterEffectData)fury, 2f) }, z.GivenEffects);
            Assert.Same(_w.SpawnPoints.UnitsHolder, z.Transform.Parent);
        });
        // Three different positions show that the offset is drawn for each zombie and not once per
        // call.
        Assert.Equal(3, spawned.Select(z => z.Mover.Transform.Position).Distinct().Count());

        // A count of zero is accepted and spawns nothing.
        spawner.SpawnUnit(0, walker, 0);
        Assert.Equal(3, _w.LivingZombies.Count());

        spawned[0].Kill(); // its death animation reports its end at once
        Assert.False(spawned[0].SceneObject.ActiveSelf);
        // A pooled zombie is taken out of the units holder as well as switched off.
        Assert.Null(spawned[0].Transform.Parent);
        Assert.Equal(2, _w.LivingZombies.Count());
        // A tapped card has to be paid for, unlike the direct calls to the spawner above.
        _w.Storage.Add(_w.Brains, 5f);
        var again = _w.Tap(0, walker);
        Assert.Same(spawned[0], Assert.Single(again)); // the pooled zombie comes back
    }

    [Fact]
    public void A_card_index_without_a_spawn_area_is_an_error_of_the_level_data()
    {
        var walker = _w.Zombie("Walker");
        _w.Build();
        // Called directly, the spawner lets the exception out; a tapped card with the same index
        // only logs an error, as the next test shows.
        Assert.Throws<ArgumentOutOfRangeException>(() => _w.Resolve<UnitSpawner>().SpawnUnit(LevelWorld.Slots + 1, walker, 1));
    }

    [Fact]
    public void Playing_a_card_whose_spawn_cannot_happen_reports_it_and_costs_no_brains()
    {
        var walker = _w.Zombie("Walker");
        var noTemplate = _w.Zombie("NoTemplate");
        // Without a template there is no object to create for this unit, which makes the second
        // way for a spawn to fail.
        noTemplate.UnitTemplate = null;
        _w.Build();
        _w.Storage.Add(_w.Brains, 50f);
        var before = _w.Storage.GetCount(_w.Brains);

        var errors = LevelWorld.CaptureErrors(() =>
        {
            Assert.Empty(_w.Tap(LevelWorld.Slots + 1, walker)); // a slot without a spawn area
            Assert.Empty(_w.Tap(0, noTemplate));
        });

        // One error for each failed tap, in tap order, so the second is the one that must name the
        // unit.
        Assert.Equal(2, errors.Count);
        Assert.Contains("NoTemplate", errors[1]);
        Assert.Equal(before, _w.Storage.GetCount(_w.Brains));
        // The paid tap gives the unchanged balance above its meaning: these brains do go down when
        // a spawn succeeds.
        Assert.NotEmpty(_w.Tap(0, walker)); // a sound card still plays and pays
        Assert.True(_w.Storage.GetCount(_w.Brains) < before);
    }
}
