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
