/*
 * Checks how UnitParameters turns asset numbers and booster effects into the values units use, and
 * what the config types hold by default. Most tests build a UnitFixture, take parameters over its
 * holder, add modifiers to the holder and read again. The reads depend on a cache that must notice
 * holder changes, so several tests read before and after a change, or count a modifier's usages to
 * see whether a value was computed. UnitConfigTests needs no loop or holder and looks at the
 * config objects alone.
 */
using Data.Units;
using Data.Weapon;
using Units;
using Units.Parameters;
using Utils;
using M = Units.Parameters.ModificatorType;

namespace Morrowfen.Game.Tests.Units;

/// <summary>
/// Base and Bow are shared by the tests here, so a test that changes an asset has to create its
/// own, as the move speed test does.
/// </summary>
public class UnitParametersTests
{
    /// <summary>
    /// The numbers differ from one another, so a read that picks up the wrong field gives a visibly
    /// wrong value.
    /// </summary>
    private static readonly UnitCharacteristics Base = new()
    {
        MaxHealth = 100, MoveSpeed = 5, RegenHpPerSecond = 2, DamageReduceDelimiter = 3, Armor = 1, DamageForExplosion = 7,
        DontExplodeAfterDeath = false,
    };

    /// <summary>
    /// AoeDamage is a percentage of Damage: 40 × 25 / 100 = 10. The projectile distance reads 20 +
    /// 4 = 24, because the additional attack distance is added to it.
    /// </summary>
    private static readonly RangeWeaponCharacteristic Bow = new()
    {
        Damage = 40, AttackSpeed = 2, AttackDistance = 12, DamageDistance = 14, CriticalHitChance = 10, CriticalHitMultiplier = 2,
        AoeDamage = 25, AoeRadius = 1.5f, KnockBackForce = 3, ProjectileCount = 2, ProjectileDistance = 20, AdditionalAttackDistance = 4,
        ProjectileAcceleration = 0.5f,
    };

    // Each read with no effects, then with a +1 Abs modifier of its type.
    public static TheoryData<ParamType, float, float> Reads => new()
    {
        { ParamType.MaxHealth, 100, 101 },
        { ParamType.MoveSpeed, 5, 6 },
        { ParamType.AttackDistance, 12, 13 },
        { ParamType.DamageDistance, 14, 15 },
        { ParamType.CriticalHitMultiplier, 2, 3 },
        { ParamType.HealthChangeCount, 2, 3 },
        { ParamType.DamageReduceDelimiter, 3, 4 },
        { ParamType.Damage, 40, 41 },
        { ParamType.AttackSpeed, 2, 3 },
        { ParamType.CriticalHitChance, 10, 11 },
        { ParamType.AoeDamage, 10, 41 * 0.26f },
        { ParamType.AoeRadius, 1.5f, 2.5f },
        { ParamType.ProjectileDistance, 24, 25 },
        { ParamType.ProjectileCount, 2, 3 },
        { ParamType.ReviveHpMultiplier, 0.5f, 1.5f },
        { ParamType.ReceivedDamage, 9, 10 },
        { ParamType.Armor, 9, 8 },
    };

    /// <summary>
    /// Maps a parameter type to the read it influences. Armour and received damage share one read:
    /// a hit of 10 against armour 1 gives 9, one more received damage gives 10, one more armour
    /// gives 8. A type without a read throws, so a new table row can't pass unnoticed.
    /// </summary>
    private static float Read(UnitParameters p, ParamType type) => type switch
    {
        ParamType.MaxHealth => p.MaxHealth,
        ParamType.MoveSpeed => p.MoveSpeed,
        ParamType.AttackDistance => p.AttackDistance,
        ParamType.DamageDistance => p.DamageDistance,
        ParamType.CriticalHitMultiplier => p.CriticalHitMultiplier,
        ParamType.HealthChangeCount => p.HpRegen,
        ParamType.DamageReduceDelimiter => p.DamageReduceDelimiter,
        ParamType.Damage => p.GetDamage(Bow, EquipType.MainWeapon, null),
        ParamType.AttackSpeed => p.AttackSpeed(Bow, EquipType.MainWeapon, null),
        ParamType.CriticalHitChance => p.CriticalHitChance(Bow, EquipType.MainWeapon, null),
        // With the Damage modifier of the table in place too, the area damage moves with both.
        ParamType.AoeDamage => p.GetAoeDamage(Bow, EquipType.MainWeapon, null),
        ParamType.AoeRadius => p.GetAoeRadius(Bow, EquipType.MainWeapon),
        ParamType.ProjectileDistance => p.GetProjectileDistance(Bow, EquipType.MainWeapon),
        ParamType.ProjectileCount => p.GetProjectileCount(Bow, EquipType.MainWeapon),
        ParamType.ReviveHpMultiplier => p.GetReviveHpPercent(0.5f),
        ParamType.ReceivedDamage => p.GetReceivedDamage(10),
        ParamType.Armor => p.GetReceivedDamage(10),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Each_read_starts_from_its_base_and_takes_its_modifiers(ParamType type, float plain, float boosted)
    {
        using var f = new UnitFixture();
        var p = f.Parameters(Base, Bow);
        // Reading before the effect is added also means that a stale cached value would fail the
        // second read.
        Assert.Equal(plain, Read(p, type), 4);

        f.Holder.AddEffect(UnitFixture.Modifier(type, M.Abs, 1), 1, EquipType.None);
        // Area damage depends on both types, so this row needs both modifiers: (40 + 1) × (25 + 1)
        // / 100 = 10.66.
        if (type == ParamType.AoeDamage) f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 1), 1, EquipType.None);
        Assert.Equal(boosted, Read(p, type), 4);
    }

    [Fact]
    public void Unmodified_values_come_straight_from_the_assets()
    {
        using var f = new UnitFixture();
        var p = f.Parameters(Base, Bow);
        Assert.Equal(7, p.DamageForExplosion);
        Assert.False(p.DontExplodeAfterDeath);
        Assert.Equal(3, p.GetKnockBackForce(Bow));
        Assert.Equal(0.5f, p.GetProjectileAcceleration(Bow));
        Assert.Equal(4f, p.GetAttackAdditionalDistance(Bow));
        // A melee weapon has no additional distance to offer and answers 0.
        Assert.Equal(0f, p.GetAttackAdditionalDistance(new MeleeWeaponCharacteristic()));
        // Damage times attacks per second: 40 × 2 = 80.
        Assert.Equal(80f, p.GetWeaponDps());
        Assert.Equal(2f, p.MainWeaponAttackSpeed(null));
    }

    /// <summary>
    /// The fraction is cut towards zero, not rounded down: 3.7 counts as 3 and leaves 7, and −2.9
    /// counts as −2 and gives 12, where rounding down would give 13. Armour above the hit stops at
    /// 0, while negative armour adds damage.
    /// </summary>
    [Theory]
    [InlineData(3.7f, 10f, 7f)]
    [InlineData(12f, 10f, 0f)]
    [InlineData(-2f, 10f, 12f)]
    [InlineData(-2.9f, 10f, 12f)]
    public void Armour_is_truncated_and_damage_never_heals(float armour, float hit, float expected)
    {
        using var f = new UnitFixture();
        var p = f.Parameters(new UnitCharacteristics { Armor = armour }, Bow);
        Assert.Equal(expected, p.GetReceivedDamage(hit));
    }

    [Fact]
    public void Armour_comes_off_before_received_damage_percentages()
    {
        using var f = new UnitFixture();
        var p = f.Parameters(new UnitCharacteristics { Armor = 2 }, Bow);
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.ReceivedDamage, M.Pct, -0.5f), 1, EquipType.None);
        // (10 − 2) × 0.5 = 4. Taking the percentage first would give 10 × 0.5 − 2 = 3.
        Assert.Equal(4f, p.GetReceivedDamage(10));
    }

    /// <summary>
    /// The floor of 1 applies to the asset's own value (0 and 0.5) as well as to the modified one
    /// (2 − 5 = −3). A value already above it, such as 2, passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(2f, -5f, 1f)]
    [InlineData(2f, 0f, 2f)]
    public void Delimiter_never_reads_below_one(float asset, float modifier, float expected)
    {
        using var f = new UnitFixture();
        var p = f.Parameters(new UnitCharacteristics { DamageReduceDelimiter = asset }, Bow);
        // Rows with a zero modifier add no effect at all, so they test the asset value alone.
        if (modifier != 0) f.Holder.AddEffect(UnitFixture.Modifier(ParamType.DamageReduceDelimiter, M.Abs, modifier), 1, EquipType.None);
        Assert.Equal(expected, p.DamageReduceDelimiter);
    }

    /// <summary>
    /// 100 − 100 = 0 and 100 − 250 = −150 both read 1, so a unit's maximum health can't be modified
    /// down to nothing.
    /// </summary>
    [Theory]
    [InlineData(-100f)]
    [InlineData(-250f)]
    public void Max_health_pushed_to_zero_or_below_reads_one(float modifier)
    {
        using var f = new UnitFixture();
        var p = f.Parameters(Base, Bow);
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.MaxHealth, M.Abs, modifier), 1, EquipType.None);
        Assert.Equal(1f, p.MaxHealth);
    }

    /// <summary>
    /// The sum is floored: 2 + 0.9 = 2.9 gives 2, and 2 − 2.5 = −0.5 gives −1, where truncation
    /// would give 0. The result isn't clamped at zero, so code that loops over the count must cope
    /// with a negative number.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 2)]
    [InlineData(-2.5f, -1)]
    [InlineData(-3f, -1)]
    public void Projectile_count_rounds_down(float modifier, int expected)
    {
        using var f = new UnitFixture();
        var p = f.Parameters(Base, Bow);
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.ProjectileCount, M.Abs, modifier), 1, EquipType.None);
        Assert.Equal(expected, p.GetProjectileCount(Bow, EquipType.MainWeapon));
        // A ballistic weapon takes its base count from ShootsCount, then follows the same
        // rounding.
        var mortar = new BallisticWeaponCharacteristic { ShootsCount = 2 };
        Assert.Equal(expected, p.GetProjectileCount(mortar, EquipType.MainWeapon));
    }

    [Fact]
    public void Ballistic_delay_only_for_ballistic_weapons()
    {
        using var f = new UnitFixture();
        var p = f.Parameters(Base, Bow);
        // The usage budget serves as a counter: computing a value with this modifier spends one
        // use, so an untouched 100 proves that the early answer of 0 skipped the effects.
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.BallisticPerShootDelay, M.Abs, 1, usages: 100), 1, EquipType.None);
        Assert.Equal(0f, p.GetBallisticPerShootDelay(Bow, EquipType.MainWeapon));
        Assert.Equal(0f, p.GetBallisticPerShootDelay(null, EquipType.MainWeapon));
        Assert.Equal(100, f.Holder.Effects[0].Info.UsageCount()); // nothing was computed
        // The asset's 0.25 plus the modifier's 1.
        Assert.Equal(1.25f, p.GetBallisticPerShootDelay(new BallisticWeaponCharacteristic { PerShootDelay = 0.25f }, EquipType.MainWeapon));
    }

    [Fact]
    public void Invalidation_is_per_type_and_main_weapon_change_clears_all()
    {
        using var f = new UnitFixture();
        var p = f.Parameters(Base, Bow);
        // Each computation spends one of the 100 uses and a cached read spends none, which makes
        // cache hits visible from outside.
        var damage = UnitFixture.Modifier(ParamType.Damage, M.Abs, 1, usages: 100);
        f.Holder.AddEffect(damage, 1, EquipType.None);
        Assert.Equal(41f, p.GetDamage(Bow, EquipType.MainWeapon, null));
        Assert.Equal(41f, p.GetDamage(Bow, EquipType.MainWeapon, null));
        Assert.Equal(99, f.Holder.Effects[0].Info.UsageCount()); // the second read came from the cache

        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.MoveSpeed, M.Abs, 1), 1, EquipType.None);
        Assert.Equal(41f, p.GetDamage(Bow, EquipType.MainWeapon, null));
        Assert.Equal(99, f.Holder.Effects[0].Info.UsageCount()); // a MoveSpeed change keeps the Damage entry

        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 2), 1, EquipType.None);
        // 40 + 1 + 2 = 43: a second Damage effect drops the cached 41, and both modifiers enter
        // the new value.
        Assert.Equal(43f, p.GetDamage(Bow, EquipType.MainWeapon, null));

        Assert.Equal(12f, p.AttackDistance);
        // AttackDistance takes no weapon argument and reads the main weapon. The 12 read just
        // before would survive here if the change didn't clear the cache.
        p.UpdateMainWeapon(new MeleeWeaponCharacteristic { AttackDistance = 2 });
        Assert.Equal(2f, p.AttackDistance);
        p.ClearCache();
        // Clearing the cache drops values only; the replaced main weapon stays in force.
        Assert.Equal(2f, p.AttackDistance);
    }

    /// <summary>
    /// The reads alternate between slots and targets on purpose: a cache keyed by parameter type
    /// alone would hand the bow's 40 to the cannon, or the doubled damage to the walker.
    /// </summary>
    [Fact]
    public void Each_weapon_slot_and_target_gets_its_own_value()
    {
        using var f = new UnitFixture();
        var p = f.Parameters(Base, Bow);
        var cannon = new BallisticWeaponCharacteristic { Damage = 100, AttackSpeed = 0.5f };
        Assert.Equal(40f, p.GetDamage(Bow, EquipType.MainWeapon, null));
        Assert.Equal(100f, p.GetDamage(cannon, EquipType.SecondWeapon, null));
        Assert.Equal(0.5f, p.AttackSpeed(cannon, EquipType.SecondWeapon, null));
        Assert.Equal(2f, p.AttackSpeed(Bow, EquipType.MainWeapon, null));

        var brute = new TestUnit { Config = new ZombieUnitConfig { Name = "Brute" } };
        var walker = new TestUnit { Config = new ZombieUnitConfig { Name = "Walker" } };
        // The condition looks at the target of the attack, so the modifier depends on which unit
        // is passed to GetDamage, not on the attacker.
        var vsBrute = new global::Boosters.Abstract.ByUnitCondition(Faction.Player, global::Boosters.Abstract.UnitRole.Target)
        {
            // The cast is needed because TestUnit declares Config by its interface.
            Units = [(UnitConfig)brute.Config],
        };
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Pct, 1, conditions: vsBrute), 1, EquipType.None);
        // A percentage of 1 doubles the base: 40 × (1 + 1) = 80, and 200 for the cannon's 100. The
        // walker doesn't match the condition and keeps 40.
        Assert.Equal(80f, p.GetDamage(Bow, EquipType.MainWeapon, brute));
        Assert.Equal(40f, p.GetDamage(Bow, EquipType.MainWeapon, walker));
        Assert.Equal(80f, p.GetDamage(Bow, EquipType.MainWeapon, brute));
        Assert.Equal(200f, p.GetDamage(cannon, EquipType.SecondWeapon, brute));
    }

    [Fact]
    public void Chance_modifier_is_rolled_on_every_read()
    {
        using var f = new UnitFixture();
        var p = f.Parameters(Base, Bow);
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 10, chance: new Optional<float>(0.5f)), 1, EquipType.None);
        // If the result of a roll were cached, all 200 reads would agree and one of the two
        // Contains checks would fail.
        var values = Enumerable.Range(0, 200).Select(_ => p.GetDamage(Bow, EquipType.MainWeapon, null)).ToList();
        Assert.Contains(40f, values);
        Assert.Contains(50f, values);
        // About 100 of the 200 reads should succeed, with a standard deviation near 7, so the
        // bounds are wide. The fixture's fixed random state also makes the sequence repeatable.
        Assert.InRange(values.Count(v => v == 50f), 60, 140);
    }

    [Fact]
    public void Move_speed_read_every_frame_follows_every_change_of_its_modifiers()
    {
        using var f = new UnitFixture();
        var characteristics = new UnitCharacteristics { MoveSpeed = 5 };
        var p = f.Parameters(characteristics, Bow);
        Assert.Equal(5f, p.MoveSpeed);
        var haste = UnitFixture.Modifier(ParamType.MoveSpeed, M.Abs, 1, timer: 1f);
        f.Holder.AddEffect(haste, 1, EquipType.None);
        Assert.Equal(6f, p.MoveSpeed);
        // A change of another type must leave the speed at 6.
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 3), 1, EquipType.None);
        Assert.Equal(6f, p.MoveSpeed);
        // Two seconds pass the one-second timer. The expiry has to reach the speed just as adding
        // the effect did.
        f.Holder.Tick(2f); // the haste runs out
        Assert.Equal(5f, p.MoveSpeed);
        characteristics.MoveSpeed = 4;
        // The asset itself was edited, with no holder event to announce it, so the base has to be
        // read afresh on each call.
        Assert.Equal(4f, p.MoveSpeed);

        // With a base of 4, each read is either 4 or 4 + 10 = 14.
        var lucky = UnitFixture.Modifier(ParamType.MoveSpeed, M.Abs, 10, chance: new Optional<float>(0.5f));
        f.Holder.AddEffect(lucky, 1, EquipType.None);
        var rolled = Enumerable.Range(0, 200).Select(_ => p.MoveSpeed).ToList();
        Assert.Contains(4f, rolled);
        Assert.Contains(14f, rolled);
        f.Holder.RemoveStacks(lucky, 1, EquipType.None);
        // Once the chance effect is gone, repeated reads have to settle; a leftover roll would
        // show up as a 14.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(4f, p.MoveSpeed));
        p.UpdateMainWeapon(new MeleeWeaponCharacteristic());
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.MoveSpeed, M.Pct, 0.5f), 1, EquipType.None);
        // 4 × 1.5 = 6. The effect is added after the weapon change to show that speed still
        // follows the holder from then on.
        Assert.Equal(6f, p.MoveSpeed);
    }

    [Fact]
    public void Weapon_records_carry_the_boosted_numbers()
    {
        using var f = new UnitFixture();
        var p = f.Parameters(Base, Bow);
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.ProjectileCount, M.Abs, 1.9f), 1, EquipType.None);
        var ranged = Assert.IsType<RangeWeaponParameters>(Bow.GetRelevantParameters(p, EquipType.MainWeapon));
        // 2 + 1.9 = 3.9, rounded down to 3: the record carries the same number as the direct read.
        Assert.Equal(3, ranged.ProjectileCount);
        Assert.Equal(24f, ranged.ProjectileDistance);
        Assert.True(ranged.OverrideAoeRadius.Enabled);
        Assert.Equal(1.5f, ranged.OverrideAoeRadius.Value);
        Assert.False(ranged.ReturnToPlayer);
        Assert.Equal(RangeWeaponAttackType.Default, ranged.AttackType);

        var noRadius = new RangeWeaponCharacteristic();
        // The override is enabled even when the asset sets no radius, so Enabled alone doesn't
        // tell that a weapon has an area effect.
        Assert.True(((RangeWeaponParameters)noRadius.GetRelevantParameters(p, EquipType.MainWeapon)).OverrideAoeRadius.Enabled);

        var mortar = new BallisticWeaponCharacteristic { ShootsCount = 2, AccuracyVar = 0.7f, AoeRadius = 3, KnockBackForce = 9 };
        var ballistic = Assert.IsType<BallisticWeaponParameters>(mortar.GetRelevantParameters(p, EquipType.MainWeapon));
        // The count is 2 + 1.9 rounded down to 3; 12.83 and 9.81 are the velocity and gravity
        // defaults, and the rest comes from the asset.
        Assert.Equal(new BallisticWeaponParameters(3, 12.83f, 9.81f, 0.7f, 3f, 9), ballistic);
        // A melee weapon has no record of its own, so callers must be ready for null.
        Assert.Null(new MeleeWeaponCharacteristic().GetRelevantParameters(p, EquipType.MainWeapon));
    }
}

/// <summary>
/// Pins the values that config objects start with and the rules by which they choose faction, main
/// weapon and sprite. Assets that leave a field out rely on these defaults, so changing one changes
/// the units that load without it.
/// </summary>
public class UnitConfigTests
{
    [Fact]
    public void Defaults_as_created_in_code()
    {
        var c = new UnitCharacteristics();
        // DontExplodeAfterDeath starts as true, which is why the shared Base above has to set it
        // to false explicitly.
        Assert.Equal((100, 5f, 600f, true), (c.MaxHealth, c.MoveSpeed, c.RotationSpeed, c.DontExplodeAfterDeath));
        var jump = new UnitBallisticJumpSettings();
        Assert.Equal((0f, 1f, 9.81f), (jump.impulseModifier, jump.dropSpeed, jump.dropGravity));
        var mortar = new BallisticWeaponCharacteristic();
        Assert.Equal((9.81f, 12.83f), (mortar.Gravity, mortar.Velocity));
        var impulse = new WeaponBallisticImpulseSettings();
        Assert.Equal((true, 5f, 5f, 0f), (impulse.MakeImpulseOnHit, impulse.ThrowHeight, impulse.ThrowDistance, impulse.DistanceInfluenceFactor));
        var booster = new global::Boosters.Data.ParamModifyBoosterData();
        Assert.Equal((-1f, -1, false, 1f), (booster.Timer, booster.UsageCount, booster.Chance.Enabled, booster.Chance.Value));
        var vfx = new Data.VfxValue();
        Assert.Equal((Vector3.Zero, Vector3.One), (vfx.LocalPosition, vfx.Scale));
    }

    [Fact]
    public void Factions_and_main_weapons()
    {
        var gun = new RangeWeaponCharacteristic();
        // The only weapon sits in the third slot and is still the main weapon, so the slot name
        // doesn't decide the choice here.
        var tower = new TowerUnitConfig { Weapons = [new WeaponCharacteristicEquipType { Wc = gun, Slot = EquipType.ThirdWeapon }] };
        Assert.Equal(Faction.Enemy, tower.Faction);
        Assert.Same(gun, tower.MainWeapon);
        var (wc, slot) = tower.Weapons[0];
        Assert.Same(gun, wc);
        Assert.Equal(EquipType.ThirdWeapon, slot);

        var claw = new MeleeWeaponCharacteristic();
        var zombie = new ZombieBossUnitConfig { DefaultWeapon = claw };
        Assert.Equal(Faction.Player, zombie.Faction);
        Assert.Same(claw, zombie.MainWeapon);

        var unarmed = new TowerUnitConfig { Name = "Empty" };
        // A tower without weapons throws on the read instead of returning null, and its name in
        // the message points to the faulty config.
        Assert.Contains("Empty", Assert.Throws<InvalidOperationException>(() => unarmed.MainWeapon).Message);
    }

    [Fact]
    public void Sprites_by_image_type()
    {
        var deck = new Texture2D(1, 1);
        var small = new Texture2D(1, 1);
        var big = new Texture2D(1, 1);
        var z = new ZombieUnitConfig { cardDeckView = deck, selectedUnitViewSmall = small, selectedUnitView = big };
        Assert.Same(small, z.GetSprite(UnitImageType.CardSelectViewSmall));
        Assert.Same(big, z.GetSprite(UnitImageType.CardSelectView));
        Assert.Same(deck, z.GetSprite(UnitImageType.CardDeckView));
        // A value outside the enum falls back to the deck sprite instead of throwing.
        Assert.Same(deck, z.GetSprite((UnitImageType)42));
    }

    /// <summary>
    /// SafeT answers null for the wrong kind, while T throws, so T suits only callers that already
    /// know which kind they hold.
    /// </summary>
    [Fact]
    public void Trajectory_kind_casts()
    {
        Data.Trajectory.TrajectoryData t = new Data.Trajectory.SpiralTrajectoryData();
        Assert.NotNull(t.SafeT<Data.Trajectory.SpiralTrajectoryData>());
        Assert.Null(t.SafeT<Data.Trajectory.BoomerangTrajectoryData>());
        Assert.Throws<InvalidCastException>(() => t.T<Data.Trajectory.BoomerangTrajectoryData>());
    }
}
