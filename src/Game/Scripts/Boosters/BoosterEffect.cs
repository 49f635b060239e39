using Boosters.Data;
using UI.Effects;
using Units;
using Units.Parameters;
using Utils;

namespace Boosters;

/// <summary>A booster asset brought to life in a holder.</summary>
public abstract class BoosterEffect
{
    public abstract AppliedEffectInfo Info { get; set; }

    public abstract void Activate();

    public abstract void Stop();

    /// <returns>False when the holder is to remove the effect.</returns>
    public abstract bool Tick(float deltaTime);

    public abstract void Reactivate(bool wasScopeChanged);
}

public abstract class BoosterEffect<T> : BoosterEffect where T : BoosterEffectData
{
    public readonly T EffectData;

    protected BoosterEffect(T effectData)
    {
        EffectData = effectData;
    }
}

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
    protected virtual void Reactivate(Unit unit, bool wasScopeChanged) { }
}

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

public interface IStackableBooster
{
    float StackCount { get; }

    void ChangeStackCount(float delta);
}

/// <summary>The optional time and usage limits of one effect. A new controller tracks neither.</summary>
public class BoosterExpireController
{
    private Optional<float> _timeLeft;
    private Optional<int> _usageCount;

    /// <summary>Seconds left, or −1 when time is not tracked.</summary>
    public float TimeLeft => TrackTimer ? _timeLeft.Value : -1f;

    /// <summary>Usages left, or −1 when usages are not tracked.</summary>
    public int UsageLeft => TrackUsages ? _usageCount.Value : -1;

    private bool TrackTimer => _timeLeft.Enabled;
    private bool TrackUsages => _usageCount.Enabled;

    public void AddTime(float time)
    {
        if (time <= 0f) return;
        _timeLeft = new Optional<float>((TrackTimer ? _timeLeft.Value : 0f) + time, true);
    }

    public void AddUsages(int count)
    {
        if (count <= 0) return;
        _usageCount = new Optional<int>((TrackUsages ? _usageCount.Value : 0) + count, true);
    }

    /// <summary>One usage less when usages are tracked; the count may fall below 0.</summary>
    public void TrackUsage()
    {
        if (TrackUsages) _usageCount = new Optional<int>(_usageCount.Value - 1, true);
    }

    /// <summary>Advances the timer, then checks the usages; the usage check is skipped once the timer failed.</summary>
    public bool IsAlive(float deltaTime)
    {
        if (TrackTimer)
        {
            _timeLeft = new Optional<float>(_timeLeft.Value - deltaTime, true);
            if (_timeLeft.Value <= 0f) return false;
        }
        return !TrackUsages || _usageCount.Value > 0;
    }
}
