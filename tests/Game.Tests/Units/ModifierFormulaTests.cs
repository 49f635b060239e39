/*
 * Checks how modifier effects change a unit's parameter values. Each holder test builds its own
 * UnitFixture, adds effects through Holder.AddEffect, then hands a base value by reference to
 * ProcessParam and compares what comes back. The expected numbers fix the order of work: flat
 * additions come first, then the percentage factors and the inverse-plus division. Further tests
 * cover chance, unit and weapon conditions and the listing of boosters, while two call ParamUtils
 * directly and need no fixture.
 */
using Boosters;
using Boosters.Abstract;
using Data.Units;
using Data.Weapon;
using Units;
using Units.Parameters;
using Utils;
using M = Units.Parameters.ModificatorType;

namespace Morrowfen.Game.Tests.Units;

public class ModifierFormulaTests
{
    // (modification type, value, stacks) per effect, the base value and the expected result.
    public static TheoryData<string, (M How, float Value, float Stacks)[], float, float> Cases => new()
    {
        { "no effects", [], 10f, 10f },
        { "worked example", [(M.Abs, 5, 1), (M.PctStack, 0.2f, 1), (M.PctStack, 0.3f, 1), (M.Pct, 0.5f, 1), (M.InversePlus, 1, 1)], 10f, 16.875f },
        { "abs adds", [(M.Abs, 5, 1), (M.Abs, -2, 1)], 10f, 13f },
        { "pct multiply each other", [(M.Pct, 0.5f, 1), (M.Pct, 0.5f, 1)], 10f, 22.5f },
        { "pct-stack add first", [(M.PctStack, 0.5f, 1), (M.PctStack, 0.5f, 1)], 10f, 20f },
        { "inverse-plus divides", [(M.InversePlus, 0.25f, 1)], 10f, 8f },
        { "stacks multiply the value", [(M.Pct, 0.2f, 2)], 50f, 70f },
        { "abs with stacks", [(M.Abs, -1, 3)], 5f, 2f },
        { "zero stacks add nothing", [(M.Abs, 5, 0), (M.Pct, 1, 0), (M.InversePlus, 1, 0)], 10f, 10f },
        { "negative stacks count as none", [(M.Abs, 5, -2), (M.PctStack, 1, -1), (M.InversePlus, 1, -3)], 10f, 10f },
        { "abs before percentages", [(M.Pct, 1, 1), (M.Abs, 5, 1)], 5f, 20f },
        { "inverse-plus of -1 is left out", [(M.InversePlus, -1, 1), (M.Pct, 1, 1)], 10f, 20f },
        { "inverse-plus below -1 is left out", [(M.InversePlus, -0.75f, 2)], 10f, 10f },
    };

    /// <summary>
    /// The row "worked example" runs 10 + 5 = 15, times 1 + 0.2 + 0.3 = 22.5, times 1.5 = 33.75,
    /// divided by 1 + 1 = 16.875. The row "abs before percentages" lists its effects in the reverse
    /// order and still expects (5 + 5) * 2 = 20, so the order of adding must not matter.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Formula_table(string name, (M How, float Value, float Stacks)[] effects, float baseValue, float expected)
    {
        using var f = new UnitFixture();
        // Stacks scale the value before the formula uses it: 0.2 with 2 stacks is one factor of
        // 1.4, so 50 becomes 70, where two factors of 1.2 would give 72. In the same way -0.75
        // with 2 stacks is -1.5, which puts the inverse-plus below -1 and leaves it out.
        foreach (var (how, value, stacks) in effects)
        {
            // Rows with zero or negative stacks must get an effect back too: it is held and adds
            // nothing, rather than being refused.
            var added = f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, how, value), stacks, EquipType.None);
            Assert.NotNull(added);
        }

        // ProcessParam writes its result into the variable it is given, so each computation starts
        // from a copy of the base value.
        var v = baseValue;
        f.Holder.ProcessParam(ParamType.Damage, ref v, null, EquipType.MainWeapon);
        Assert.True(MathF.Abs(expected - v) < 1e-4f, $"{name}: expected {expected}, got {v}");
        // An inverse-plus of -1 makes the divisor 1 - 1 = 0, and float division by zero gives
        // infinity or NaN instead of throwing.
        Assert.True(float.IsFinite(v));
    }

    [Fact]
    public void Other_parameter_types_and_passes_are_not_touched()
    {
        using var f = new UnitFixture();
        // The modifier is large on purpose: if it leaked into Damage, the result would be 110
        // instead of 10.
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.MoveSpeed, M.Abs, 100), 1, EquipType.None);
        var v = 10f;
        f.Holder.ProcessParam(ParamType.Damage, ref v, null, EquipType.MainWeapon);
        Assert.Equal(10f, v);
    }

    [Theory]
    [InlineData(true, 1f, 1000)]
    [InlineData(true, 0f, 0)]
    [InlineData(false, 0f, 1000)] // switched off: always applies whatever the value
    public void Chance_decides_each_computation(bool enabled, float chance, int expectedApplied)
    {
        // The value starts at 0 and the effect adds exactly 1, so each pass leaves 0 or 1 and the
        // sum counts the passes in which the effect applied. The chance is decided anew in each
        // ProcessParam call, not once when the effect is added.
        using var f = new UnitFixture();
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 1, chance: new Optional<float>(chance, enabled)), 1, EquipType.None);
        var applied = 0;
        for (var i = 0; i < 1000; i++)
        {
            var v = 0f;
            f.Holder.ProcessParam(ParamType.Damage, ref v, null, EquipType.MainWeapon);
            applied += (int)v;
        }
        Assert.Equal(expectedApplied, applied);
    }

    [Fact]
    public void Quarter_chance_applies_about_a_quarter_of_the_time()
    {
        using var f = new UnitFixture();
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 1, chance: new Optional<float>(0.25f)), 1, EquipType.None);
        var applied = 0;
        for (var i = 0; i < 4000; i++)
        {
            var v = 0f;
            f.Holder.ProcessParam(ParamType.Damage, ref v, null, EquipType.MainWeapon);
            applied += (int)v;
        }
        // The expected count is 4000 * 0.25 = 1000 with a standard deviation of about 27, so a
        // margin of 150 is more than five deviations and a random failure is very unlikely.
        Assert.InRange(applied, 850, 1150);
    }

    [Fact]
    public void Conditions_test_the_holder_as_owner_and_the_request_target()
    {
        using var f = new UnitFixture();
        var tower = new TowerUnitConfig();
        var otherTower = new TowerUnitConfig();
        // The two conditions look at different sides: this one at the target of the request, the
        // next at the unit that holds the effect. The bonuses of 5 and 100 differ so that the
        // result shows which of them applied.
        var onlyAgainstTower = new ByUnitCondition(Faction.Enemy, UnitRole.Target) { Units = [tower] };
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 5, conditions: onlyAgainstTower), 1, EquipType.None);
        var onlyForEnemies = new ByUnitCondition(Faction.Enemy, UnitRole.Owner);
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 100, conditions: onlyForEnemies), 1, EquipType.None);

        // Builds the request by hand because the target has to be passed in. The owner condition
        // fails in each call, so the 100 never shows: 10 + 5 = 15 against the listed tower, and 10
        // against a tower config that is not in Units.
        float Damage(IUnitConfig? target)
        {
            var data = new ProcessParamData(ParamType.Damage, null, EquipType.MainWeapon, null, target);
            var v = 10f;
            f.Holder.ProcessParam(ref data, ref v);
            return v;
        }

        Assert.Equal(15f, Damage(tower));
        Assert.Equal(10f, Damage(otherTower));
        Assert.Equal(15f, Damage(null)); // no target: the target condition is skipped
    }

    [Fact]
    public void A_weapon_condition_counts_only_for_values_of_its_weapons()
    {
        using var f = new UnitFixture();
        var glob = new RangeWeaponCharacteristic { Name = "Glob", Damage = 10 };
        var claw = new MeleeWeaponCharacteristic { Name = "Claw", Damage = 10 };
        // The condition compares the weapon passed to ProcessParam, so the same holder and slot
        // give 15 for the listed weapon and 10 for the other.
        var byWeapon = new ByWeaponCondition { Role = UnitRole.Owner, Weapons = [glob] };
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 5, conditions: byWeapon), 1, EquipType.None);
        var withGlob = 10f;
        f.Holder.ProcessParam(ParamType.Damage, ref withGlob, glob, EquipType.MainWeapon);
        var withClaw = 10f;
        f.Holder.ProcessParam(ParamType.Damage, ref withClaw, claw, EquipType.MainWeapon);
        Assert.Equal((15f, 10f), (withGlob, withClaw));
    }

    [Theory]
    [InlineData(M.Abs, 2f, 12f)]
    [InlineData(M.Pct, 0.5f, 15f)]
    [InlineData(M.PctStack, 0.5f, 15f)]
    [InlineData(M.InversePlus, 1f, 5f)]
    [InlineData(M.InversePlus, -1f, 10f)]
    public void Param_utils_processes_one_modifier(M how, float modifier, float expected)
    {
        // One modifier applied to 10: 10 + 2 = 12, 10 * 1.5 = 15, 10 / (1 + 1) = 5. An
        // inverse-plus of -1 would divide by zero and leaves the value as it was.
        var v = 10f;
        ParamUtils.Process(modifier, how, ref v);
        Assert.Equal(expected, v);
        Assert.Equal(how != M.Abs, ParamUtils.IsPct(how));
        // The value modifier is 100 for the percentage kinds, so 0.5 turns into 50, and 1 for flat
        // amounts.
        Assert.Equal(how == M.Abs ? 1f : 100f, ParamUtils.GetValueModifier(how));
    }

    [Fact]
    public void Param_utils_rejects_unknown_types()
    {
        var v = 1f;
        // The cast makes a value that the switch of modifier kinds must refuse rather than ignore.
        Assert.Throws<ArgumentOutOfRangeException>(() => ParamUtils.Process(1, (M)9, ref v));
    }

    [Fact]
    public void Modifying_boosters_are_listed_lazily()
    {
        using var f = new UnitFixture();
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 2), 1, EquipType.None);
        f.Holder.AddEffect(new global::Boosters.Data.BuffApplyingBoosterData(), 1, EquipType.None);
        // The buff-applying booster is held as an effect but does not modify a parameter, so the
        // typed listing gives one entry and the applied effects two.
        Assert.Single(f.Holder.GetBoosters<IModifyingParamBooster>());
        Assert.Equal(2, f.Holder.GetAppliedEffectsInfo().Count());
    }
}
