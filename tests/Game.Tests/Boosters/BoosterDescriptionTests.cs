/*
 * Compares the complete strings that boosters write about themselves, highlight tags and trailing
 * spaces included, for a given number of stacks. The boosters are built in memory and asked for
 * their text without being added to a unit. For a parameter booster the text starts with the value
 * multiplied by the stacks, then come the chance and the conditions. Spawn-count, revive, buff and
 * behaviour boosters have their own wording, and EffectToApply passes its stored stack count on to
 * whichever booster it holds.
 */
using Boosters.Abstract;
using Boosters.Data;
using Data.Units;
using Morrowfen.Game.Tests.Units;
using Units;
using Units.Parameters;
using Utils;
using M = Units.Parameters.ModificatorType;

namespace Morrowfen.Game.Tests.Boosters;

/// <summary>The card texts every booster asset writes for a number of stacks.</summary>
public class BoosterDescriptionTests
{
    private static string H(string s) => "<style=HighlightGreen>" + s + "</style>";

    /// <summary>
    /// Stands in for the whole head, number included, when a parameter has no wording; the Armor
    /// and AttackDistance rows show it for different kinds of change.
    /// </summary>
    private const string NoLocalization = "<color=red>No localization</color>";

    /// <summary>
    /// The columns are parameter, kind of change, value, stacks and text. The number shown is value
    /// × stacks, as in 50 × 2 = +100 or -0.1 × 2 = -20%. The kind matters too: 0.5 critical damage
    /// reads +50% as Abs but +0.5 as InversePlus. The noun does not change with the number, so
    /// three still read "projectile".
    /// </summary>
    public static TheoryData<ParamType, M, float, float, string> ParameterTexts() => new()
    {
        { ParamType.Damage, M.Pct, 0.2f, 1f, H("+20%") + " damage" },
        { ParamType.Damage, M.PctStack, 0.3f, 1f, H("+30%") + " damage" }, // 0.3 × 100 is 30.000002 as a float
        { ParamType.MaxHealth, M.Abs, 50f, 2f, H("+100") + " max health" },
        { ParamType.MoveSpeed, M.Pct, -0.25f, 1f, H("-25%") + " movement speed" },
        { ParamType.AttackSpeed, M.Pct, 0.125f, 1f, H("+12.5%") + " attack speed" },
        { ParamType.CriticalHitMultiplier, M.Abs, 0.5f, 1f, H("+50%") + " critical damage" },
        { ParamType.CriticalHitMultiplier, M.InversePlus, 0.5f, 1f, H("+0.5") + " critical damage" },
        { ParamType.ProjectileCount, M.Abs, 1f, 3f, H("+3") + " projectile" },
        { ParamType.SpawnUnitPrice, M.Pct, -0.1f, 2f, H("-20%") + " spawn cost" },
        { ParamType.Armor, M.Abs, 0f, 1f, NoLocalization },
        { ParamType.AttackDistance, M.Pct, 0.5f, 1f, NoLocalization },
    };

    [Theory]
    [MemberData(nameof(ParameterTexts))]
    public void A_parameter_booster_names_its_change(ParamType type, M how, float value, float stacks, string expected)
    {
        Assert.Equal(expected, UnitFixture.Modifier(type, how, value).GetDescription(stacks));
    }

    [Fact]
    public void The_chance_and_the_conditions_follow_the_head_and_the_chance_ignores_stacks()
    {
        // Two stacks double the change, 0.1 × 2 = 20%, while the chance stays at 25%.
        var chance = UnitFixture.Modifier(ParamType.Damage, M.Pct, 0.1f, chance: new Optional<float>(0.25f, true));
        Assert.Equal(H("+10%") + " damage" + ". Chance " + H("25%"), chance.GetDescription(1f));
        Assert.Equal(H("+20%") + " damage" + ". Chance " + H("25%"), chance.GetDescription(2f));

        var enemy = UnitFixture.Modifier(ParamType.Damage, M.Pct, 0.1f, conditions: new ByUnitCondition(Faction.Enemy, UnitRole.Target));
        // The condition's sentence ends in a space, which is part of the text and has to match.
        Assert.Equal(H("+10%") + " damage" + ". " + "Applies to " + H("Enemy") + " units. ", enemy.GetDescription(1f));

        // This condition adds no words of its own, yet the separator before it is still written,
        // hence the closing ". ". The missing parameter name does not suppress the chance either.
        var unnamed = UnitFixture.Modifier(ParamType.AttackDistance, M.Abs, 1f, chance: new Optional<float>(0.5f, true),
            conditions: new ByUnitCondition(Faction.Player, UnitRole.Owner));
        Assert.Equal(NoLocalization + ". Chance " + H("50%") + ". ", unnamed.GetDescription(1f));
    }

    /// <summary>
    /// With the default value, one stack gives 1 × 1 + 1 = 2 as the multiplier. The default timer
    /// of -1 leaves out the line about duration. Conditions go into the container because the
    /// FromList reach takes its unit names from there.
    /// </summary>
    private static DoubleUnitCountOnSpawnData SpawnCount(DoubleUnitCountOnSpawnType type, float value = 1f, float timer = -1f, int usages = -1,
        params IBoosterApplyCondition[] conditions)
    {
        var d = new DoubleUnitCountOnSpawnData { Value = value, Timer = timer, UsageCount = usages, SpawnType = type };
        d.ConditionsContainer.Conditions.AddRange(conditions);
        return d;
    }

    [Fact]
    public void A_spawn_count_booster_writes_its_multiplier_limits_and_reach()
    {
        const string head = "Multiplies the number of spawned units by ";
        Assert.Equal(head + H("2") + "." + "\nCan be used " + H("3") + " times." + "\nAffects " + H("all") + " units",
            SpawnCount(DoubleUnitCountOnSpawnType.AllUnits, usages: 3).GetDescription(1f));
        // ⌊0.75 × 2 + 1⌋ = ⌊2.5⌋; the stacks raise the multiplier, while the effect lasts one timer and one count of uses
        Assert.Equal(head + H("2") + "." + "\nLasts for " + H("10") + " seconds." + "\nCan be used " + H("3") + " times." + "\nAffects the " +
            H("first selected unit"), SpawnCount(DoubleUnitCountOnSpawnType.FirstSelected, value: 0.75f, timer: 10f, usages: 3).GetDescription(2f));

        // Without a condition that lists units, the reach falls back to a fixed phrase, which is
        // not highlighted. EndsWith is enough, since the head is compared in full above.
        Assert.EndsWith("\nOnly for " + "No units selected", SpawnCount(DoubleUnitCountOnSpawnType.FromList).GetDescription(1f));
        // The names are the configs' Title values, written in list order with a comma between them
        // and a highlight around each.
        var listed = SpawnCount(DoubleUnitCountOnSpawnType.FromList,
            conditions: new ByUnitCondition(Faction.Player, UnitRole.Target)
            {
                Units = [new ZombieUnitConfig { Title = "Walker" }, new ZombieUnitConfig { Title = "Runner" }],
            });
        Assert.EndsWith("\nOnly for " + H("Walker") + ", " + H("Runner"), listed.GetDescription(1f));

        // 9 is outside the enum's named values; the text is refused with an exception and not
        // written without its reach.
        Assert.Throws<ArgumentOutOfRangeException>(() => SpawnCount((DoubleUnitCountOnSpawnType)9).GetDescription(1f));
    }

    /// <summary>
    /// Shares are shown as percentages and held at 100, so 1.5 does not read 150%.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, "25%")]
    [InlineData(0.25f, 2f, "25%")] // a unit gets the asset's chance whatever the card's stacks
    [InlineData(0f, 1f, "100%")] // 0 or less revives at every death
    [InlineData(-1f, 1f, "100%")]
    [InlineData(1.5f, 1f, "100%")]
    public void A_revive_text_writes_the_chance_a_unit_gets(float chance, float stacks, string shown)
    {
        Assert.Equal("Chance " + H(shown) + " to spawn on death", new AutoReviveBoosterWithChanceData { Chance = chance }.GetDescription(stacks));
    }

    [Fact]
    public void Revive_buff_and_behaviour_boosters_write_their_texts()
    {

        // Both kinds return their stored text unchanged, whatever the stack count; 3 and even 0
        // make no difference.
        var buff = new BuffApplyingBoosterData { description = "Slows what it bites" };
        var ai = new ChangeUnitAiData { Description = "Goes for the nearest tower" };
        Assert.Equal("Slows what it bites", buff.GetDescription(3f));
        Assert.Equal("Goes for the nearest tower", ai.GetDescription(0f));

        // The stored count reaches the booster's text: 50 × 2 = +100.
        var card = new EffectToApply { effect = UnitFixture.Modifier(ParamType.MaxHealth, M.Abs, 50f), stackCount = 2f };
        Assert.Equal(H("+100") + " max health", card.Description);
        // A default struct holds no effect, and its description is then empty, with no exception
        // raised.
        Assert.Equal(string.Empty, default(EffectToApply).Description);
    }
}
