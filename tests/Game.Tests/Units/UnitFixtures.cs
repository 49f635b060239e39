/*
 * Gives tests a unit, a booster holder and parameters without spawning from a template.
 * UnitFixture opens the loop, then builds the holder on a TestUnit; Parameters makes reads over
 * that same holder, so effects added to Holder reach them. Modifier builds the boosters to add,
 * and disposing the fixture closes the loop.
 */
using Boosters.Abstract;
using Boosters.Data;
using Data.Units;
using Data.Weapon;
using Units;
using Units.Parameters;
using Utils;

namespace Morrowfen.Game.Tests.Units;

/// <summary>A unit that is nothing but its configuration.</summary>
internal sealed class TestUnit : UnitDummy
{
    public IUnitConfig Config = new ZombieUnitConfig();
    public override IUnitConfig ConfigReference => Config;
}

/// <summary>A fresh strict loop (the chance rolls read its random source) and a unit with a holder.</summary>
internal sealed class UnitFixture : IDisposable
{
    public UnitFixture(int randomState = 77)
    {
        Loop = new TestLoop(randomState);
        Unit = new TestUnit();
        Holder = new UnitBoosterEffectsHolder(Unit, null);
    }

    public TestLoop Loop { get; }
    public TestUnit Unit { get; }
    public UnitBoosterEffectsHolder Holder { get; }

    /// <summary>
    /// Each call builds a new object, but all of them share Holder.
    /// </summary>
    public UnitParameters Parameters(UnitCharacteristics? characteristics = null, BaseWeaponCharacteristics? weapon = null) =>
        new(characteristics ?? new UnitCharacteristics(), weapon ?? new MeleeWeaponCharacteristic { Damage = 10, AttackSpeed = 1 }, Holder);

    public void Dispose() => Loop.Dispose();

    /// <summary>
    /// The -1 defaults for timer and usages equal those of a booster created in code.
    /// </summary>
    public static ParamModifyBoosterData Modifier(ParamType type, ModificatorType how, float value, int maxStacks = 0, float timer = -1,
        int usages = -1, Optional<float> chance = default, bool reactivate = false, params IBoosterApplyCondition[] conditions)
    {
        var d = new ParamModifyBoosterData
        {
            parameterType = type,
            modificationType = how,
            Value = value,
            maxStackCount = maxStacks,
            Timer = timer,
            UsageCount = usages,
            ReactivateTheSameInstance = reactivate,
            Name = $"{type}-{how}-{value}",
        };
        // A default Optional is disabled; skipping it keeps the data's own chance, whose value is
        // 1.
        if (chance.Enabled) d.Chance = chance;
        d.ConditionsContainer.Conditions.AddRange(conditions);
        return d;
    }
}
