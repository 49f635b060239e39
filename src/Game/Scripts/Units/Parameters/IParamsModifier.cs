using Boosters;
using Data.Weapon;
using UI.Effects;

namespace Units.Parameters;

/// <summary>What unit parameters see of a booster-effect holder.</summary>
public interface IParamsModifier
{
    /// <summary>Raised when the modifiers of a parameter type may have changed.</summary>
    event Action<ParamType> OnParamAffected;

    void ProcessParam(ParamType type, ref float value, BaseWeaponCharacteristics? weapon, EquipType equipType);

    void ProcessParam(ref ProcessParamData data, ref float value);

    IEnumerable<T> GetBoosters<T>();

    IEnumerable<AppliedEffectInfo> GetAppliedEffectsInfo();

    void Clear();

    /// <summary>
    /// True while a held modifier of this type applies by chance: each computation rolls again, so a value of that
    /// type must not be kept between reads.
    /// </summary>
    bool HasChanceModifiers(ParamType type);
}
