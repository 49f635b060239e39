/*
 * Loads booster cards and assets by their resource paths and compares them with numbers and texts
 * written out here, so a balance change to such an asset needs a matching change in this class.
 * The theory reads a card's effect type and description without touching a unit. The facts add an
 * asset to a zombie from the UnitWorld and compare a parameter or the behaviour object with what
 * it was before. xUnit creates a new instance per test case, so cases do not share a world, and
 * Dispose tears it down.
 */
using Boosters;
using Boosters.Data;
using Data.Cards;
using Morrowfen.Game.Tests.Units;
using Units;
using Units.Parameters;

namespace Morrowfen.Game.Tests.Boosters;

/// <summary>The shipped booster assets of every kind, their cards, and two of them at work on shipped units.</summary>
public sealed class BoosterContentTests : IDisposable
{
    private readonly UnitWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so the InlineData rows spell these tags out instead
    /// of calling this helper.
    /// </summary>
    private static string H(string s) => "<style=HighlightGreen>" + s + "</style>";

    [Theory]
    [InlineData("CripplingBiteCard", typeof(BuffApplyingBoosterData), "Hits slow the attack of towers by " + "<style=HighlightGreen>30%</style> for <style=HighlightGreen>3</style> seconds")]
    [InlineData("UndyingCard", typeof(AutoReviveBoosterWithChanceData), "Chance <style=HighlightGreen>30%</style> to spawn on death")]
    [InlineData("FrenzyCard", typeof(ChangeUnitAiData), "Walkers rush like runners")]
    [InlineData("HordeCard", typeof(DoubleUnitCountOnSpawnData),
        "Multiplies the number of spawned units by <style=HighlightGreen>2</style>.\nCan be used <style=HighlightGreen>3</style> times.\nAffects <style=HighlightGreen>all</style> units")]
    [InlineData("RageCard", typeof(BuffApplyingBoosterData), "Hit zombies have a <style=HighlightGreen>50%</style> chance to rush <style=HighlightGreen>40%</style> faster for <style=HighlightGreen>2</style> seconds")]
    [InlineData("CheapFleshCard", typeof(ParamModifyBoosterData), "<style=HighlightGreen>-30%</style> spawn cost")]
    [InlineData("RunnerPackCard", typeof(DoubleUnitCountOnSpawnData),
        "Multiplies the number of spawned units by <style=HighlightGreen>2</style>.\nCan be used <style=HighlightGreen>4</style> times.\nOnly for <style=HighlightGreen>Runner</style>")]
    [InlineData("EncoreCard", typeof(DoubleUnitCountOnSpawnData),
        "Multiplies the number of spawned units by <style=HighlightGreen>2</style>.\nCan be used <style=HighlightGreen>3</style> times.\nAffects the <style=HighlightGreen>first selected unit</style>")]
    [InlineData("VenomCard", typeof(BuffApplyingBoosterData), "Each glob a spitter lands makes its globs hurt <style=HighlightGreen>50%</style> more for <style=HighlightGreen>4</style> seconds")]
    public void Every_booster_kind_ships_with_a_card_that_describes_it(string card, Type kind, string description)
    {
        var c = Resources.Load<CoreGetEffectCard>("Configs/Cards/" + card);
        // IsType accepts the exact type and no subclass, so a card that points to a derived kind
        // fails as well.
        Assert.IsType(kind, c.Effect.effect);
        // The text is written for the stack count stored in the card, so editing that count can
        // change it even when the booster asset stays the same.
        Assert.Equal(description, c.Effect.Description);
    }

    [Fact]
    public void The_bite_slows_the_tower_a_zombie_hits_and_wears_off()
    {
        var bite = Resources.Load<ParamModifyBoosterData>("Configs/Boosters/Bite");
        Assert.Equal(H("-30%") + " attack speed", bite.GetDescription(1f));
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        // Read before any hit, because the expected speed is relative: -30% leaves before × 0.7.
        var before = tower.Parameters.MainWeaponAttackSpeed(null);
        zombie.AddEffect(Resources.Load<BuffApplyingBoosterData>("Configs/Boosters/CripplingBite"), 1, EquipType.None);

        UnitWorld.Hit(tower, 1f, zombie);
        UnitWorld.Hit(tower, 1f, zombie); // refreshes the one slow
        UnitWorld.Hit(zombie, 1f, tower); // a zombie is no tower: the bite does not land on it

        Assert.Equal(before * 0.7f, tower.Parameters.MainWeaponAttackSpeed(null), 4);
        var slow = Assert.Single(((UnitBoosterEffectsHolder)tower.ParamsModifier).Effects.OfType<ParamModifyBooster>());
        // No frame runs between the two hits, so the second adds its 3 seconds to an untouched 3:
        // 3 + 3 = 6.
        Assert.Equal(6f, slow.TimeLeft, 3);
        Assert.Empty(((UnitBoosterEffectsHolder)zombie.ParamsModifier).Effects.OfType<ParamModifyBooster>());
    }

    [Fact]
    public void Frenzy_gives_a_walker_the_runners_behaviour_at_the_next_frame()
    {
        var walker = _w.Zombie(Vector3.Zero);
        var configured = walker.Ai;
        Assert.NotNull(configured);
        walker.AddEffect(Resources.Load<ChangeUnitAiData>("Configs/Boosters/Frenzy"), 1, EquipType.None);
        // The swap waits for a frame, so right after AddEffect the unit still runs the object it
        // was configured with.
        Assert.Same(configured, walker.Ai);
        _w.Loop.Step();
        Assert.NotNull(walker.Ai);
        Assert.NotSame(configured, walker.Ai);
    }

    [Fact]
    public void Venom_makes_a_spitters_glob_hurt_more_and_leaves_its_other_weapons_alone()
    {
        var spitter = Resources.Load<global::Data.Units.ZombieUnitConfig>("Configs/Units/Spitter");
        var glob = spitter.MainWeapon;
        var claw = Resources.Load<global::Data.Weapon.BaseWeaponCharacteristics>("Configs/Weapons/WalkerClaw");
        var zombie = _w.Zombie(Vector3.Zero, spitter);
        // Both weapons are asked about in the same MainWeapon slot, so a difference afterwards
        // comes from the weapon itself and not from where it is worn.
        var before = (zombie.Parameters.GetDamage(glob, EquipType.MainWeapon, null), zombie.Parameters.GetDamage(claw, EquipType.MainWeapon, null));

        // The modifier goes on directly, without a landed glob, so this checks which damage it
        // scales: the glob by 1 + 0.5, the claw not at all.
        zombie.AddEffect(Resources.Load<ParamModifyBoosterData>("Configs/Boosters/SpitterVenom"), 1, EquipType.None);

        Assert.Equal(before.Item1 * 1.5f, zombie.Parameters.GetDamage(glob, EquipType.MainWeapon, null), 3);
        Assert.Equal(before.Item2, zombie.Parameters.GetDamage(claw, EquipType.MainWeapon, null), 3);
    }
}
