using Boosters.Data;
using UI.Effects;
using Units;
using Units.Parameters;
using Utils;

namespace Boosters;

/// <summary>An effect that takes part in the modifier formula.</summary>
public interface IModifyingParamBooster
{
    ParamType ParameterType { get; }

    /// <summary>The modifier raises the value (its asset value is above 0).</summary>
    bool PositiveChange { get; }

    /// <summary>Whether the effect applies to this request in the pass of this modification type, and its modifier.</summary>
    bool ShouldApply(ref ProcessParamData data, ModificatorType modificatorType, out float modifier);

    /// <summary>The effect rolls a chance on each computation, so its values must not be kept between reads.</summary>
    bool AppliesByChance => false;
}
