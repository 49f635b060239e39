/*
 * Runs real zombies and towers through spawn, damage, death, revival and re-spawn, and checks the
 * order in which their state changes. UnitWorld creates the units and collects the published
 * damage messages and warnings that the tests read back. Hits enter through UnitWorld.Hit, or
 * through UnitWorldHit where the returned answer matters, and come out as damage messages,
 * OnDealDamage on the source and OnDead on the target. The second class checks a tower's standing
 * points and a weapon replacement in the same kind of world.
 */
using Units;
using Units.UnitHealth;
using Units.Weapons;

namespace Morrowfen.Game.Tests.Units;

/// <summary>The unit base over a real zombie and tower: initialisation order, the damage path, death, re-spawn.</summary>
public sealed class UnitLifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so
    /// units, messages and warnings don't carry over between tests.
    /// </summary>
    private readonly UnitWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_spawned_zombie_is_live_with_parameters_weapon_and_health_before_its_spawn_listeners()
    {
        // Instantiated by hand because the listener has to be attached before Initialise raises
        // OnSpawn.
        var template = Resources.Load<SceneObject>("Templates/Units/Zombie");
        var zombie = _w.Container.Instantiate(template).GetComponent<ZombieUnit>()!;
        // The position is set before Initialise, which takes it as the mover's destination, as the
        // last assertion shows.
        zombie.Transform.Position = new Vector3(2f, 0f, 3f);
        // Nullable, so a listener that is never called leaves null and fails Assert.True instead
        // of passing as false.
        bool? hadHealth = null, weaponReady = null;
        zombie.OnSpawn += u =>
        {
            hadHealth = u.Health is { Value: 60f };
            weaponReady = ((Weapon)u.MainWeapon).IsInitialized;
        };
        Assert.False(zombie.IsAlive); // no health before the first initialisation

        zombie.Initialise(UnitWorld.Walker, null);

        Assert.True(hadHealth);
        Assert.True(weaponReady);
        Assert.True(zombie.IsInitialized);
        Assert.True(zombie.IsAlive);
        Assert.NotNull(zombie.AliveCts);
        Assert.Equal(Faction.Player, zombie.Faction);
        Assert.Equal(0.4f, zombie.Size);
        Assert.Same(zombie.Mover.Transform, zombie.Transform);
        Assert.Equal(new Vector3(2f, 0f, 3f), zombie.Mover.Destination);
    }

    [Fact]
    public void A_killing_hit_publishes_what_was_left_then_tears_the_unit_down_once()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 10f));
        // Taken while the zombie lives: death sets AliveCts to null, and only a token held from
        // before can show that it was cancelled.
        var token = zombie.AliveCts!.Token;
        var dealt = new List<DamageParams>();
        tower.OnDealDamage += dealt.Add;
        var deaths = 0;
        bool? aliveWhenPublished = null;
        zombie.OnDead += _ => deaths++;
        _w.Container.Resolve<ISubscriber<global::VFX.WorldIndication.DamageReceiveEvent>>()
            .Subscribe(m => aliveWhenPublished ??= m.Owner.IsAlive);

        UnitWorld.Hit(zombie, 40f, tower);
        // The first hit leaves 60 − 40 = 20, so this one is published as 20 with 100 kept as the
        // unclamped damage.
        Assert.True(UnitWorldHit(zombie, 100f, tower));

        var killing = _w.Damage[^1];
        Assert.Equal(20f, killing.DamageValue); // 60 − 40 left
        Assert.Equal(100f, killing.UnclampedDamage);
        Assert.Same(tower, killing.DamageSource);
        Assert.True(aliveWhenPublished);
        Assert.Equal(1, deaths);
        Assert.False(zombie.IsInitialized);
        Assert.False(zombie.IsAlive);
        Assert.Null(zombie.AliveCts);
        Assert.True(token.IsCancellationRequested);
        Assert.False(zombie.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(zombie.Mover.SimulateMovement);
        Assert.False(((Weapon)zombie.MainWeapon).IsInitialized);
        Assert.DoesNotContain(zombie, _w.Registry.GetAllies());
        // The source hears of both hits with the received (not clamped) value.
        Assert.Equal(new[] { 40f, 100f }, dealt.Select(d => d.AppliedDamage));
    }

    /// <summary>
    /// Calls GetDamage directly so that a test can assert on the boolean it returns.
    /// </summary>
    private static bool UnitWorldHit(Unit target, float damage, Unit source) =>
        target.GetDamage(damage, 0, false, DamageType.Weapon, "test", null, null, source, EquipType.MainWeapon);

    [Fact]
    public void Hits_the_health_does_not_take_still_reach_the_source_and_answer_true()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 10f));
        var dealt = new List<DamageParams>();
        tower.OnDealDamage += dealt.Add;
        UnitWorld.Hit(zombie, 1000f, tower);
        // Drops the message of the killing hit, so the closing Assert.Empty speaks only for the
        // hits that follow.
        _w.Damage.Clear();

        Assert.True(UnitWorldHit(zombie, 7f, tower)); // dead
        Assert.Contains("Try damage dead target!", _w.Warnings);
        var z2 = _w.Zombie(new Vector3(3f, 0f, 0f));
        z2.Health!.CanIgnoreDamage = true;
        Assert.True(UnitWorldHit(z2, 9f, tower)); // ignores damage
        UnitWorld.Hit(z2, 5f); // no source: nobody hears of it

        // The source hears 1000 although the zombie had 60 left, then the hit on the dead zombie
        // and the ignored one. The sourceless 5 is absent.
        Assert.Equal(new[] { 1000f, 7f, 9f }, dealt.Select(d => d.AppliedDamage));
        Assert.Empty(_w.Damage);
    }

    [Fact]
    public void Auto_kill_clears_effects_and_kills_through_the_damage_path_with_the_name_final()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var toughness = Resources.Load<global::Boosters.Data.ParamModifyBoosterData>("Configs/Boosters/Toughness");
        zombie.AddEffect(toughness, 1, EquipType.None);

        zombie.AutoKill();

        Assert.False(zombie.IsAlive);
        // One message for the whole kill shows that AutoKill goes through the damage path once;
        // the source name is what marks it.
        var m = Assert.Single(_w.Damage);
        Assert.Equal("final", m.SourceName);
        Assert.Empty(zombie.ParamsModifier.GetAppliedEffectsInfo());
    }

    [Fact]
    public void A_pooled_zombie_spawned_again_starts_a_fresh_life()
    {
        var zombie = _w.Zombie(new Vector3(1f, 0f, 1f));
        var toughness = Resources.Load<global::Boosters.Data.ParamModifyBoosterData>("Configs/Boosters/Toughness");
        // Two stacks would lift health to 60 × (1 + 0.2 × 2) = 84, so a second life that kept them
        // could not start at 60.
        zombie.AddEffect(toughness, 2, EquipType.None);
        var flat = zombie.Transform.Find("Flat")!;
        var firstRotation = flat.Rotation;
        var oldHealth = zombie.Health!;
        var oldParams = zombie.Parameters;
        var oldHolder = zombie.ParamsModifier;
        UnitWorld.Hit(zombie, 1000f);
        // Subscribed after the first death, so only a death in the second life would count.
        var deaths = 0;
        zombie.OnDead += _ => deaths++;

        // Turned away from its starting rotation to show that Initialise puts it back.
        flat.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        zombie.Transform.Position = new Vector3(5f, 0f, 6f);
        zombie.Initialise(UnitWorld.Walker, null);
        // Death took the zombie out of the registry, and this test adds it again itself after
        // Initialise.
        _w.Registry.Add(zombie);

        Assert.NotSame(oldHealth, zombie.Health);
        Assert.NotSame(oldParams, zombie.Parameters);
        Assert.NotSame(oldHolder, zombie.ParamsModifier);
        Assert.Equal(60f, zombie.Health!.Value); // the former life's toughness is gone
        Assert.NotNull(zombie.AliveCts);
        Assert.Equal(firstRotation, flat.Rotation);
        Assert.Equal(new Vector3(5f, 0f, 6f), zombie.Mover.Destination);
        // The old health no longer drives this unit.
        oldHealth.Revive(1f);
        // With the old health revived, this hit can kill it. If the unit still listened to it, a
        // death would be counted and the new life torn down.
        oldHealth.SetDamage(new DamageParams(1000f, 1000f, false, DamageType.Weapon, null, null, null, zombie, null, EquipType.MainWeapon));
        Assert.Equal(0, deaths);
        Assert.True(zombie.IsAlive);
    }

    [Fact]
    public void A_listener_of_the_pre_death_may_revive_and_the_unit_stays_live()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var changes = new List<(float, float, float)>();
        // The handler runs inside the killing hit, before the death is carried out. Reviving with
        // 0.5 gives 60 × 0.5 = 30, and the unit keeps its initialised state.
        zombie.Health!.OnPreDeath += () => zombie.Revive(0.5f, null);
        zombie.Health.OnValueChanged += (v, m, c) => changes.Add((v, m, c));
        var deaths = 0;
        zombie.OnDead += _ => deaths++;

        UnitWorld.Hit(zombie, 100f);

        Assert.Equal(0, deaths);
        Assert.True(zombie.IsAlive);
        Assert.True(zombie.IsInitialized);
        Assert.Equal(30f, zombie.Health.Value);
        // The last change belongs to the hit: −60, the 100 clamped to what was left. It arrives
        // after the revival, so it already carries the value 30.
        Assert.Equal((30f, 60f, -60f), changes[^1]);
    }

    [Fact]
    public void The_per_frame_update_ticks_effects_only_while_live()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var timed = UnitFixture.Modifier(global::Units.Parameters.ParamType.MaxHealth, global::Units.Parameters.ModificatorType.Pct, 0.5f, timer: 0.5f);
        zombie.AddEffect(timed, 1, EquipType.None);
        // Forty steps outlast the half-second timer; the same number is used below on the dead
        // unit, so the two outcomes can be compared.
        _w.Loop.Steps(40);
        Assert.Empty(zombie.ParamsModifier.GetAppliedEffectsInfo()); // expired while live

        zombie.AddEffect(timed, 1, EquipType.None);
        UnitWorld.Hit(zombie, 1000f);
        _w.Loop.Steps(40);
        // An ordinary death leaves the effects in the holder, unlike AutoKill, so the entry can
        // still be there to count.
        Assert.Single(zombie.ParamsModifier.GetAppliedEffectsInfo()); // a dead unit is not ticked
    }

    [Fact]
    public void Try_get_weapon_answers_the_main_slot_and_refuses_others()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 10f));
        Assert.True(zombie.TryGetWeapon(EquipType.MainWeapon, out var zw));
        Assert.Same(zombie.MainWeapon, zw);
        Assert.True(tower.TryGetWeapon(EquipType.MainWeapon, out var tw));
        Assert.Same(tower.MainWeapon, tw);
        // An unsupported slot throws instead of answering false, so callers can't probe slots with
        // this method. The base UnitDummy throws for the main slot too.
        Assert.Throws<ArgumentOutOfRangeException>(() => zombie.TryGetWeapon(EquipType.SecondWeapon, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => tower.TryGetWeapon(EquipType.ThirdWeapon, out _));
        Assert.Throws<NotImplementedException>(() => new UnitDummy().TryGetWeapon(EquipType.MainWeapon, out _));
    }
}

/// <summary>The shipped tower with its real surround and a zombie replacing its weapon.</summary>
public sealed class UnitIntegrationTests : IDisposable
{
    private readonly UnitWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_shipped_tower_hands_a_near_zombie_its_own_standing_point()
    {
        var tower = _w.Tower(Vector3.Zero);
        var zombie = _w.Zombie(new Vector3(0f, 0f, 6f));
        var far = _w.Zombie(new Vector3(0f, 0f, 30f));

        Assert.Equal(tower.Center, tower.GetPositionAroundTower(far, 1.6f)); // out of the surround: head for the centre
        var point = tower.GetPositionAroundTower(zombie, 1.6f);
        Assert.NotEqual(tower.Center, point);
        Assert.Equal(point, tower.GetPositionAroundTower(zombie, 1.6f)); // the same point on every ask
        // Y is flattened so that only the distance along the ground from the tower is measured.
        Assert.InRange(Vector3.Distance(point with { Y = 0f }, Vector3.Zero), 1.2f, 4f);
        // The zombie still stands 6 units out. Warp then puts it on the point at once, with no
        // loop step needed before the second check.
        Assert.False(tower.IsOnPoint(zombie, ref point));
        zombie.Mover.Warp(point);
        Assert.True(tower.IsOnPoint(zombie, ref point));
    }

    [Fact]
    public void A_zombie_given_a_new_weapon_reads_its_numbers_and_keeps_one_weapon_component()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var spear = new global::Data.Weapon.MeleeWeaponCharacteristic { Damage = 30, AttackSpeed = 1, AttackDistance = 4f };
        var weapon = zombie.MainWeapon;

        zombie.SetupMainWeaponExternal(spear, null);

        // The component survives and only its characteristics are exchanged, so references to the
        // weapon taken earlier stay valid. The attack distance of 4 shows that the parameters were
        // switched as well.
        Assert.Same(weapon, zombie.MainWeapon);
        Assert.Equal(4f, zombie.Parameters.AttackDistance);
        Assert.Same(spear, ((Weapon)zombie.MainWeapon).Characteristics);
    }
}
