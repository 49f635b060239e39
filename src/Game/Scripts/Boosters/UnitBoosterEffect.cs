/*
 * Seals the parameterless lifecycle calls and forwards them to overloads taking the unit fixed at
 * construction, so subclasses implement only the unit versions.
 */
using Boosters.Data;
using UI.Effects;
using Units;
using Units.Parameters;
using Utils;

namespace Boosters;

/// <summary>An effect bound to one unit.</summary>
public abstract class UnitBoosterEffect<T> : BoosterEffect<T> where T : BoosterEffectData
{
    /// <summary>The weapon slot the effect was applied for; None when not slot-bound.</summary>
    public readonly EquipType SourceSlot;

    public readonly Unit Unit;

    protected UnitBoosterEffect(T effectData, Unit unit, EquipType sourceSlot) : base(effectData)
    {
        Unit = unit;
        SourceSlot = sourceSlot;
    }

    public sealed override void Activate() => Activate(Unit);
    public sealed override void Stop() => Stop(Unit);
    public sealed override bool Tick(float deltaTime) => Tick(Unit, deltaTime);
    public sealed override void Reactivate(bool wasScopeChanged) => Reactivate(Unit, wasScopeChanged);

    protected abstract void Activate(Unit owner);
    protected abstract void Stop(Unit unit);
    protected abstract bool Tick(Unit unit, float deltaTime);
    /// <summary>
    /// Does nothing by default, so a repeated application adds no time or usages unless a subclass
    /// overrides it, as ParamModifyBooster does by activating again.
    /// </summary>
    protected virtual void Reactivate(Unit unit, bool wasScopeChanged) { }
}
