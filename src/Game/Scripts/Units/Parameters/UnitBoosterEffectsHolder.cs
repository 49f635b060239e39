using Boosters;
using Boosters.Data;
using Data.Weapon;
using Utils;

namespace Units.Parameters;

/// <summary>The booster effects of one unit. A new holder is made at each initialisation of the unit.</summary>
public class UnitBoosterEffectsHolder : BoosterEffectsHolder
{
    private readonly Unit _unit;

    public UnitBoosterEffectsHolder(Unit unit, IServiceProvider? objectResolver) : base(objectResolver)
    {
        _unit = unit;
    }

    /// <returns>The effect that now carries the asset (new or reactivated), or none.</returns>
    public BoosterEffect? AddEffect(BoosterEffectData? newEffect, float stackCount, EquipType slot)
    {
        if (newEffect is null)
        {
            Log.Error("Null effect");
            return null;
        }
        if (TryAddEffect(newEffect, stackCount, slot, out var effect) && effect is not null)
        {
            Effects.Add(effect);
            effect.Activate();
        }
        if (effect is null) return null;
        CheckIfShouldRecalculateParams(effect);
        return effect;
    }

    /// <summary>Takes stacks back from the first effect of the asset on that slot; removes it when none are left.</summary>
    public void RemoveStacks(BoosterEffectData boosterEffectData, float stackCount, EquipType sourceSlot)
    {
        foreach (var effect in Effects)
        {
            if (!ReferenceEquals(effect.Info.Data, boosterEffectData) || effect.Info.EquipType != sourceSlot) continue;
            if (effect is not IStackableBooster stackable) return;
            if (stackCount >= stackable.StackCount) RemoveEffect(effect);
            else
            {
                stackable.ChangeStackCount(-stackCount);
                CheckIfShouldRecalculateParams(effect);
            }
            return;
        }
    }

    public override void ProcessParam(ParamType type, ref float value, BaseWeaponCharacteristics? weapon, EquipType equipType)
    {
        var data = new ProcessParamData(type, weapon, equipType, _unit.ConfigReference, null);
        ApplyModifiers(ref data, ref value);
    }

    public override void ProcessParam(ref ProcessParamData data, ref float value)
    {
        var own = new ProcessParamData(data.ParamType, data.ForWeapon, data.EquipType, _unit.ConfigReference, data.Target);
        ApplyModifiers(ref own, ref value);
    }

    protected override void CheckIfShouldRecalculateParams(BoosterEffect effect)
    {
        if (effect is ParamModifyBooster p) ParamAffected(p.ParameterType);
    }

    /// <returns>True when a new effect was made; false when one was reactivated (out) or nothing is added (out none).</returns>
    private bool TryAddEffect(BoosterEffectData newEffect, float stackCount, EquipType slot, out BoosterEffect? effectToAdd)
    {
        switch (newEffect)
        {
            case ParamModifyBoosterData data:
                if (data.ReactivateTheSameInstance &&
                    TryReactivateBoostersOfType<ParamModifyBooster, ParamModifyBoosterData>(data, slot, out var existing))
                {
                    existing.ChangeStackCount(stackCount);
                    effectToAdd = existing;
                    return false;
                }
                if (data.MaxStackCount > 0f)
                {
                    // The cap holds: a full asset takes nothing more and a partial addition is cut to the room left.
                    var held = CountStacksOfBooster(data);
                    var room = data.MaxStackCount - held;
                    if (room <= 0f || EngineMath.Approximately(held, data.MaxStackCount))
                    {
                        effectToAdd = null;
                        return false;
                    }
                    stackCount = MathF.Min(stackCount, room);
                }
                effectToAdd = TakeSpare(data, slot, stackCount) ??
                              new ParamModifyBooster(data, _unit, stackCount, slot, ObjectResolver?.GetService(typeof(ObjectPool)) as ObjectPool);
                return true;
            case AutoReviveBoosterWithChanceData revive:
                if (TryReactivateBoostersOfType<AutoReviveBoosterWithChance, AutoReviveBoosterWithChanceData>(revive, slot, out var held2))
                {
                    effectToAdd = held2;
                    return false;
                }
                effectToAdd = new AutoReviveBoosterWithChance(revive, _unit, slot);
                return true;
            case ChangeUnitAiData ai:
                effectToAdd = new ChangeUnitAiBooster(ai, _unit, slot);
                return true;
            case BuffApplyingBoosterData buff:
                effectToAdd = new BuffApplyingBooster(buff, _unit, slot);
                return true;
            default:
                throw new NotImplementedException($"Booster asset kind {newEffect.GetType().Name} is not handled on units");
        }
    }

    private bool TryReactivateBoostersOfType<TBooster, TData>(TData data, EquipType slot, out TBooster booster)
        where TBooster : BoosterEffect where TData : BoosterEffectData
    {
        foreach (var effect in Effects)
        {
            if (effect is TBooster b && ReferenceEquals(b.Info.Data, data) && b.Info.EquipType == slot)
            {
                b.Reactivate(false);
                booster = b;
                return true;
            }
        }
        booster = null!;
        return false;
    }

    /// <summary>Stacks of the asset over every held effect, whatever its kind or slot.</summary>
    private float CountStacksOfBooster<TData>(TData data) where TData : BoosterEffectData
    {
        var sum = 0f;
        foreach (var effect in Effects)
        {
            if (ReferenceEquals(effect.Info.Data, data)) sum += effect.Info.StackCount();
        }
        return sum;
    }

    // Effects of an asset that run out and come back all fight long (a bite's slow on a tower) are renewed, not made
    // again: a removed one waits here, taken by nobody else, for the next of the same asset and slot.
    private const int MaxSpares = 8;
    private readonly List<ParamModifyBooster> _spares = new(MaxSpares);

    protected override void OnRemoved(BoosterEffect effect)
    {
        if (effect is ParamModifyBooster p && _spares.Count < MaxSpares && !_spares.Contains(p)) _spares.Add(p);
    }

    private ParamModifyBooster? TakeSpare(ParamModifyBoosterData data, EquipType slot, float stackCount)
    {
        for (var i = 0; i < _spares.Count; i++)
        {
            var spare = _spares[i];
            if (!ReferenceEquals(spare.EffectData, data) || spare.SourceSlot != slot) continue;
            _spares.RemoveAt(i);
            spare.Renew(stackCount);
            return spare;
        }
        return null;
    }
}
