using Boosters;
using Data.Weapon;
using UI.Effects;
using Utils;

namespace Units.Parameters;

/// <summary>
/// Keeps booster effects, ticks and removes them, and computes modified parameter values from the effects that
/// modify parameters (the modifier formula).
/// </summary>
public abstract class BoosterEffectsHolder : IParamsModifier
{
    // Modifiers already reported for dividing by zero or less, so the log says it once.
    private static readonly HashSet<object> s_reportedDivisors = new(ReferenceEqualityComparer.Instance);

    public event Action<ParamType>? OnParamAffected;
    public event Action? EffectAdded;

    /// <summary>The held effects in the order they were added.</summary>
    public readonly List<BoosterEffect> Effects = [];

    /// <summary>The scope's resolver; the unit holder takes the object pool from it.</summary>
    public readonly IServiceProvider? ObjectResolver;

    protected BoosterEffectsHolder(IServiceProvider? objectResolver)
    {
        ObjectResolver = objectResolver;
    }

    /// <summary>The held effects that are a <typeparamref name="T"/>, in list order, read lazily.</summary>
    public virtual IEnumerable<T> GetBoosters<T>()
    {
        for (var i = 0; i < Effects.Count; i++)
        {
            if (Effects[i] is T t) yield return t;
        }
    }

    /// <summary>Stops and removes every effect.</summary>
    public virtual void Clear()
    {
        while (Effects.Count > 0) RemoveEffect(Effects[^1]);
    }

    /// <summary>Raises <see cref="OnParamAffected"/> for the parameter the effect changes, if any.</summary>
    protected abstract void CheckIfShouldRecalculateParams(BoosterEffect effect);

    public virtual void ProcessParam(ParamType type, ref float value, BaseWeaponCharacteristics? weapon, EquipType equipType)
    {
        var data = new ProcessParamData(type, weapon, equipType, null, null);
        ProcessParam(ref data, ref value);
    }

    public virtual void ProcessParam(ref ProcessParamData data, ref float value) => ApplyModifiers(ref data, ref value);

    public virtual IEnumerable<AppliedEffectInfo> GetAppliedEffectsInfo()
    {
        for (var i = 0; i < Effects.Count; i++) yield return Effects[i].Info;
    }

    public bool HasChanceModifiers(ParamType type)
    {
        for (var i = 0; i < Effects.Count; i++)
        {
            if (Effects[i] is IModifyingParamBooster { AppliesByChance: true } m && m.ParameterType == type) return true;
        }
        return false;
    }

    protected void ParamAffected(ParamType paramType) => OnParamAffected?.Invoke(paramType);

    protected void InvokeEffectAdded() => EffectAdded?.Invoke();

    /// <summary>
    /// Ticks every effect from the last to the first and removes those that report false. Walking backwards lets
    /// an effect go without skipping the one before it.
    /// </summary>
    public void Tick(float deltaTime)
    {
        for (var i = Effects.Count - 1; i >= 0; i--)
        {
            if (i >= Effects.Count) break;
            var effect = Effects[i];
            if (!effect.Tick(deltaTime) && i < Effects.Count) RemoveEffect(effect);
        }
    }

    protected void RemoveEffect(BoosterEffect effect)
    {
        var index = Effects.IndexOf(effect);
        if (index < 0) return;
        effect.Stop();
        // Stop may have changed the list; take out this effect wherever it now is.
        if (index >= Effects.Count || !ReferenceEquals(Effects[index], effect)) index = Effects.IndexOf(effect);
        if (index >= 0) Effects.RemoveAt(index);
        CheckIfShouldRecalculateParams(effect);
        OnRemoved(effect);
    }

    /// <summary>Called once an effect is out of the list and stopped.</summary>
    protected virtual void OnRemoved(BoosterEffect effect) { }

    /// <summary>
    /// The modifier formula: value = (base + ΣAbs) × (1 + ΣPctStack) × Π(1 + Pct) ÷ Π(1 + InversePlus).
    /// Every modifying effect is asked once per pass; the snapshot lives in a pooled array.
    /// </summary>
    protected void ApplyModifiers(ref ProcessParamData data, ref float value)
    {
        var count = 0;
        for (var i = 0; i < Effects.Count; i++)
        {
            if (Effects[i] is IModifyingParamBooster) count++;
        }
        if (count == 0) return;

        var snapshot = PooledArray.CreateEmpty<IModifyingParamBooster>(count);
        try
        {
            var n = 0;
            for (var i = 0; i < Effects.Count && n < count; i++)
            {
                if (Effects[i] is IModifyingParamBooster m) snapshot[n++] = m;
            }

            var abs = 0f;
            for (var i = 0; i < n; i++)
            {
                if (snapshot[i].ShouldApply(ref data, ModificatorType.Abs, out var m)) abs += m;
            }
            value = abs + value;

            var pctStack = 0f;
            for (var i = 0; i < n; i++)
            {
                if (snapshot[i].ShouldApply(ref data, ModificatorType.PctStack, out var m)) pctStack += m;
            }
            value += pctStack * value;

            for (var i = 0; i < n; i++)
            {
                if (snapshot[i].ShouldApply(ref data, ModificatorType.Pct, out var m)) value += m * value;
            }

            for (var i = 0; i < n; i++)
            {
                if (!snapshot[i].ShouldApply(ref data, ModificatorType.InversePlus, out var m)) continue;
                if (m + 1f > 0f) value /= m + 1f;
                else ReportDivisor(snapshot[i], data.ParamType, m);
            }
        }
        finally
        {
            snapshot.Dispose();
        }
    }

    private static void ReportDivisor(IModifyingParamBooster booster, ParamType type, float modifier)
    {
        if (!s_reportedDivisors.Add(booster)) return;
        var name = (booster as BoosterEffect)?.Info?.Data?.Name ?? booster.GetType().Name;
        Log.Error($"Booster '{name}' would divide {type} by {modifier + 1f}; its InversePlus modifier is left out");
    }
}
