/*
 * Covers the signs shown over units in the world: damage pop-ups, health bars, the core damage
 * counter and the tower's sliding bar. Unit builds a bare unit with 100 health, and Spawner, Bar
 * and TowerBar build the views around it. Pop-ups are fed events by calling Handle, the health bar
 * reacts to real damage and heals on the unit, and the counter listens to a broker. Units and
 * pop-ups are pooled, so several tests check what carries over from one use to the next.
 */
using Bootstrap;
using Data.Units;
using Data.Weapon;
using Units;
using Units.Parameters;
using Units.UnitHealth;
using VFX.WorldIndication;

namespace Morrowfen.Game.Tests.Interface;

public sealed class WorldIndicationTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A unit with just enough set to be hit. AliveCts stands for its present life: cancelling it
    /// marks the death, and a new source begins the next life.
    /// </summary>
    private static UnitDummy Unit(Faction faction, string name = "Unit")
    {
        var u = new SceneObject(name).AddComponent<UnitDummy>();
        u.StoredFaction = faction;
        u.StoredIsAlive = true;
        u.StoredConfig = new ZombieUnitConfig();
        u.AliveCts = new CancellationTokenSource();
        var holder = new UnitBoosterEffectsHolder(u, null);
        u.StoredParamsModifier = holder;
        u.Parameters = new UnitParameters(new UnitCharacteristics { MaxHealth = 100 }, new MeleeWeaponCharacteristic { Damage = 1, AttackSpeed = 1 }, holder);
        u.Health = new Health(u, null, 100, null, null, null);
        return u;
    }

    /// <summary>
    /// The same value goes in as both damage amounts, and owner is the unit that was hit, not the
    /// one that dealt the blow.
    /// </summary>
    private static DamageReceiveEvent Hit(Unit owner, float value, bool crit = false) =>
        new(value, value, owner, crit, null, null, null, EquipType.MainWeapon);

    /// <summary>
    /// The object is switched off while its fields are filled, so that switching it on at the end
    /// meets the prototypes, pool size and durations already set.
    /// </summary>
    private static WorldNotificationsSpawner Spawner(Faction faction, bool stack = true)
    {
        var s = new SceneObject("PopUps").AddComponent<WorldNotificationsSpawner>();
        s.SceneObject.SetActive(false);
        s._faction = faction;
        s._poolInitialSize = 2;
        s.useActiveIsPossible = stack;
        s._damageTextProto.proto = Proto("Damage");
        s._critTextProto.proto = Proto("Crit");
        s._damageTextProto.duration = s._critTextProto.duration = 0.5f;
        s.SceneObject.SetActive(true);
        return s;
    }

    /// <summary>
    /// The prototype is left inactive, so that it does not appear in the scene as a pop-up of its
    /// own.
    /// </summary>
    private static WorldNotificationObj Proto(string name)
    {
        var o = new SceneObject(name);
        var n = o.AddComponent<WorldNotificationObj>();
        var visual = new SceneObject("Visual");
        visual.Transform.SetParent(o.Transform, false);
        n._visual = visual;
        n._text = visual.AddComponent<WorldText>();
        o.SetActive(false);
        return n;
    }

    /// <summary>
    /// The search takes in inactive objects too, so the Active flag alone decides what counts as
    /// showing.
    /// </summary>
    private static WorldNotificationObj[] Showing(WorldNotificationsSpawner s) =>
        s.GetComponentsInChildren<WorldNotificationObj>(includeInactive: true).Where(n => n.Active).ToArray();

    [Fact]
    public void Hits_on_one_unit_stack_into_one_pop_up_and_a_critical_hit_opens_its_own()
    {
        var s = Spawner(Faction.Player);
        _t.Step();
        var zombie = Unit(Faction.Player);
        s.Handle(Hit(zombie, 10));
        var popUp = Assert.Single(Showing(s));
        Assert.Equal("10", popUp.ShownText);
        s.Handle(Hit(zombie, 12));
        s.Handle(Hit(zombie, 30, crit: true));
        // Comes after the critical hit and must still join the first pop-up: 10 + 12 + 15 = 37,
        // with the 30 kept apart.
        s.Handle(Hit(zombie, 15));
        Assert.Equal(2, Showing(s).Length);
        Assert.Equal("37", popUp.ShownText);

        _t.Steps(40); // past its half second
        Assert.Empty(Showing(s));
        // The pool began with 2 damage pop-ups. The one in use has come back, and the critical one
        // is not counted here.
        Assert.Equal(2, s.FreeDamage);
    }

    [Fact]
    public void Each_spawner_shows_only_its_own_side_and_nothing_when_switched_off()
    {
        var players = Spawner(Faction.Ally);
        var enemies = Spawner(Faction.Enemy);
        _t.Step();
        var zombie = Unit(Faction.Player);
        var tower = Unit(Faction.Enemy);
        // Each spawner is first handed a hit on a unit of the other side, and neither may react.
        players.Handle(Hit(tower, 5));
        enemies.Handle(Hit(zombie, 5));
        Assert.Empty(Showing(players));
        Assert.Empty(Showing(enemies));
        SettingsSaveUtils.DmgPopUp = false;
        players.Handle(Hit(zombie, 5));
        Assert.Empty(Showing(players));
        SettingsSaveUtils.DmgPopUp = true;
        // The same hit that was dropped a moment ago now shows, so it was the setting that held it
        // back and not the side.
        players.Handle(Hit(zombie, 5));
        Assert.Single(Showing(players));
    }

    [Theory]
    [InlineData(9999.6f, "10000")]
    [InlineData(12500f, "12.5K")]
    public void Large_hits_are_rounded_below_the_threshold_and_abbreviated_above(float value, string shown)
    {
        var s = Spawner(Faction.Player);
        _t.Step();
        // 9999.6 lies below the threshold and is rounded to 10000 in full, while 12500 is divided
        // by 1000 and shown as 12.5K.
        s.Handle(Hit(Unit(Faction.Player), value));
        Assert.Equal(shown, Assert.Single(Showing(s)).ShownText);
    }

    [Fact]
    public void Without_stacking_every_hit_opens_a_pop_up_and_an_empty_pool_makes_more()
    {
        var s = Spawner(Faction.Player, stack: false);
        _t.Step();
        var zombie = Unit(Faction.Player);
        // The pool starts with 2, so the third hit has to make a new pop-up.
        for (var i = 0; i < 3; i++) s.Handle(Hit(zombie, 1));
        Assert.Equal(3, Showing(s).Length);
    }

    [Fact]
    public void The_killing_hit_is_shown_for_its_time_and_every_pop_up_goes_back_to_the_pool()
    {
        var s = Spawner(Faction.Player);
        _t.Step();
        var zombies = Enumerable.Range(0, 30).Select(i => Unit(Faction.Player, "Z" + i)).ToList();
        foreach (var z in zombies)
        {
            s.Handle(Hit(z, 4)); // the killing hit is published just before the death
            z.AliveCts!.Cancel();
        }
        // The cancelled lives must not take their pop-ups away early: all 30 still show, far more
        // than the 2 the pool started with.
        Assert.Equal(30, Showing(s).Length);

        // The same (pooled) unit back in play: its new hits open a new pop-up, not the dead one's.
        zombies[0].AliveCts = new CancellationTokenSource();
        s.Handle(Hit(zombies[0], 7));
        Assert.Equal(31, Showing(s).Length);

        _t.Steps(40); // past the half second
        Assert.Empty(Showing(s));
        // 30 killing hits and one hit in the new life make 31. A smaller number would mean that a
        // pop-up was lost on its way back.
        Assert.Equal(31, s.FreeDamage);
    }

    /// <summary>
    /// The object stays inactive until the unit, view and renderers are set. The view is separate
    /// from the bar's own object, so a hidden view and a switched-off bar can be told apart. Each
    /// renderer has its own material, which lets the two fills differ.
    /// </summary>
    private static LocationHealthBar Bar(Unit unit, float delay = 0.5f)
    {
        var o = new SceneObject("Bar");
        o.SetActive(false);
        var bar = o.AddComponent<LocationHealthBar>();
        bar._unit = unit;
        bar._view = new SceneObject("View");
        bar._view.Transform.SetParent(o.Transform, false);
        bar._healthBarRenderer = new SceneObject("Fill").AddComponent<MeshRenderer>();
        bar._healthBarRenderer.SharedMaterial = new Material();
        bar._whiteHealthBarRenderer = new SceneObject("White").AddComponent<MeshRenderer>();
        bar._whiteHealthBarRenderer.SharedMaterial = new Material();
        bar._delayWhiteBar = delay;
        o.SetActive(true);
        return bar;
    }

    private static float Fill(Renderer r) => r.Material!.GetFloat("_Fill");

    /// <summary>
    /// Goes through the unit's Health and not through the bar, so the bar has to notice the change
    /// by itself.
    /// </summary>
    private static void Damage(Unit u, float d) =>
        u.Health!.SetDamage(new DamageParams(d, d, false, DamageType.Weapon, null, null, null, u, null, EquipType.MainWeapon));

    [Fact]
    public void A_hit_shows_the_bar_for_its_time_and_the_white_strip_trails_after_the_delay()
    {
        var unit = Unit(Faction.Player);
        var bar = Bar(unit);
        unit.InvokeSpawned();
        Assert.False(bar._view!.ActiveSelf);
        Assert.Equal(1f, Fill(bar._healthBarRenderer!));

        Damage(unit, 50);
        Assert.True(bar._view.ActiveSelf);
        Assert.Equal(0.5f, Fill(bar._healthBarRenderer!), 3);
        _t.Steps(24, 0.02f); // 0.48 s: the white strip still waits
        Assert.Equal(1f, Fill(bar._whiteHealthBarRenderer!), 3);
        _t.Steps(15, 0.02f); // 0.3 s on: it shrinks one bar per second
        // 39 steps make 0.78 s, which is 0.28 s past the delay. At one bar per second the strip
        // should stand near 0.72, and the range leaves room for a few frames.
        Assert.InRange(Fill(bar._whiteHealthBarRenderer!), 0.70f, 0.78f);
        _t.Steps(15, 0.02f);
        // After 1.08 s the strip has caught up with the real fill of 0.5 and must stop there.
        Assert.Equal(0.5f, Fill(bar._whiteHealthBarRenderer!), 3);
        Assert.False(bar._view.ActiveSelf); // 1 s after the hit

        unit.Health!.SetHeal(50, true);
        Assert.Equal(1f, Fill(bar._whiteHealthBarRenderer!), 3); // a full heal does not trail
    }

    [Fact]
    public void Dying_hides_the_bar_and_a_spawn_of_the_pooled_unit_brings_it_back_hidden()
    {
        var unit = Unit(Faction.Player);
        var bar = Bar(unit);
        unit.InvokeSpawned();
        Damage(unit, 100);
        // 100 damage uses up all the health. Death switches off the whole bar object, where a bar
        // that has merely timed out hides its view.
        Assert.False(bar.SceneObject.ActiveSelf);

        // The old Health is spent. The bar must take up the new one when the spawn is announced,
        // or it would still show an empty fill.
        unit.Health = new Health(unit, null, 100, null, null, null);
        unit.InvokeSpawned();
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.False(bar._view!.ActiveSelf);
        Assert.Equal(1f, Fill(bar._healthBarRenderer!));
    }

    [Fact]
    public void Core_stats_are_gone_while_their_switch_is_off_and_count_only_damage_dealt_by_zombies()
    {
        var off = new SceneObject("Stats").AddComponent<global::UI.Core.CoreStatViewer>();
        _t.Step();
        // With the setting off, the viewer removes its object by the end of the first frame.
        Assert.False(off.Exists());

        // The settings instance is shared, so the finally block switches this back even when an
        // assertion fails. Otherwise later tests would run with the stats on.
        MorrowfenPrototypeSettings.Instance.ShowCoreStats = true;
        try
        {
            var o = new SceneObject("Stats");
            o.SetActive(false);
            var v = o.AddComponent<global::UI.Core.CoreStatViewer>();
            var label = new SceneObject("Label").AddComponent<Text>();
            v.dealtDmgLabel = label;
            var broker = new MessageBroker<DamageReceiveEvent>(new MessageBrokerOptions());
            v.Inject(broker, new global::Level.EnemiesContainer());
            o.SetActive(true);
            Assert.Equal("DMG dealt in last 5s", label.Value);
            var zombie = Unit(Faction.Player, "Zombie");
            var tower = Unit(Faction.Enemy, "Tower");
            // Unit gives out a zombie config by default, so the tower needs its own before it can
            // stand for the other kind of attacker.
            tower.StoredConfig = new TowerUnitConfig();
            broker.Publish(new DamageReceiveEvent(7, 7, tower, false, null, null, zombie, EquipType.MainWeapon));
            broker.Publish(new DamageReceiveEvent(5, 5, zombie, false, null, null, tower, EquipType.MainWeapon));
            broker.Publish(new DamageReceiveEvent(3, 3, zombie, false, null, null, null, EquipType.MainWeapon));
            // The 7 dealt by the zombie is all that counts. The 5 dealt by the tower and the 3
            // with no attacker are both left out.
            Assert.Equal(7f, v.DealtDamage);
        }
        finally
        {
            MorrowfenPrototypeSettings.Instance.ShowCoreStats = false;
        }
    }

    [Fact]
    public void Tower_bar_snaps_out_when_hidden_and_slides_in_over_its_time()
    {
        var bar = TowerBar(animTime: 0.5f, animateOnDisable: false);
        Assert.Equal(0f, bar.hpView!.LocalScale.X);
        bar.SetActive();
        _t.Steps(15, 0.02f);
        // 0.3 s of 0.5 s is 60 percent, and 60 percent of the 2 units is 1.2 on a linear ease. The
        // range allows for a few frames either way.
        Assert.InRange(bar.hpHolder!.LocalPosition.X, 1.0f, 1.4f);
        _t.Steps(15, 0.02f);
        Assert.Equal(2f, bar.hpHolder!.LocalPosition.X, 3);
        Assert.Equal(1f, bar.hpView!.LocalScale.X, 3);
        bar.MakeVisible(false);
        // No frame has run since the call, so with animateOnDisable off the bar must be at its
        // hidden end at once.
        Assert.Equal(0f, bar.hpHolder!.LocalPosition.X);
        Assert.Equal(0f, bar.hpView!.LocalScale.X);
    }

    [Fact]
    public void Tower_bar_shown_and_hidden_again_slides_to_each_new_end_with_the_one_slide_it_made()
    {
        var bar = TowerBar(animTime: 0.2f, animateOnDisable: true);
        bar.SetActive();
        // 0.3 s is more than the 0.2 s slide, so the bar is fully out. This first showing has also
        // made the slide that the loop below uses again.
        _t.Steps(15, 0.02f);
        Assert.Equal(2f, bar.hpHolder!.LocalPosition.X, 3);

        for (var cycle = 0; cycle < 3; cycle++)
        {
            // The count is taken right around the call, so what the loop's own steps allocate is
            // left out. It covers the current thread alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            bar.MakeVisible(false);
            var hideBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Five steps make 0.1 s, half of the 0.2 s slide, which puts the holder at 1 of 2 and
            // the scale at 0.5.
            _t.Steps(5, 0.02f);
            // Half way out, from where it stood.
            Assert.Equal(1f, bar.hpHolder!.LocalPosition.X, 3);
            Assert.Equal(0.5f, bar.hpView!.LocalScale.X, 3);
            // Shown again before the slide out ended: that slide jumps to its end first, then the bar slides in.
            before = GC.GetAllocatedBytesForCurrentThread();
            bar.SetActive();
            var showBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0f, bar.hpHolder!.LocalPosition.X, 3);
            _t.Steps(5, 0.02f);
            Assert.Equal(1f, bar.hpHolder!.LocalPosition.X, 3);
            Assert.Equal(0.5f, bar.hpView!.LocalScale.X, 3);
            // With the five steps before it this makes 0.3 s, so each cycle starts again from a
            // bar that is fully out.
            _t.Steps(10, 0.02f);
            Assert.Equal(2f, bar.hpHolder!.LocalPosition.X, 3);
            Assert.Equal(1f, bar.hpView!.LocalScale.X, 3);
            // Holds for the first cycle too, because the slide already exists by then. Creating
            // another one in either call would show up as allocated bytes.
            Assert.True(hideBytes == 0 && showBytes == 0, $"cycle {cycle}: hiding made {hideBytes} bytes, showing {showBytes}");
        }
    }

    /// <summary>
    /// The linear ease and a target of 2 make the expected position simple: the share of animTime
    /// that has passed, times 2. The fields are set before activation, which leaves the bar hidden
    /// with a scale of 0.
    /// </summary>
    private TowerHealthBar TowerBar(float animTime, bool animateOnDisable)
    {
        var o = new SceneObject("TowerBar");
        o.SetActive(false);
        var bar = o.AddComponent<TowerHealthBar>();
        bar._unit = Unit(Faction.Enemy, "Tower");
        bar.hpView = new SceneObject("View").Transform;
        bar.hpHolder = new SceneObject("Holder").Transform;
        bar.targetOx = 2f;
        bar.animTime = animTime;
        bar.ease = Ease.Linear;
        bar.animateOnDisable = animateOnDisable;
        o.SetActive(true);
        return bar;
    }
}
