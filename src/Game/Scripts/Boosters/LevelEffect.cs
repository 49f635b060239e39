using Boosters.Abstract;
using Boosters.Data;
using Data.Cards;
using Data.Units;
using UI.Effects;
using Units.Parameters;

namespace Boosters;

/// <summary>
/// What the level's parameter effects share: a life counted by timer and usages, a stack count, and the info
/// record the effect views read.
/// </summary>
public abstract class LevelEffect<T> : BoosterEffect<T> where T : ParamModifyBoosterData
{
    protected readonly BoosterExpireController _expireController = new();

    /// <summary>Answers false while the holder computes a value only to show it; then no usage is spent.</summary>
    internal Func<bool>? SpendsUsages;
    protected readonly float _stackCount;

    protected LevelEffect(T effectData, float stackCount, RarityType rarityType, string? title, Sprite? icon, ZombieUnitConfig? forUnit)
        : base(effectData)
    {
        _stackCount = stackCount;
        Info = new AppliedLevelEffectInfo(effectData, () => _expireController.TimeLeft, () => _expireController.UsageLeft, () => _stackCount,
            title, true, rarityType, icon, forUnit);
    }

    public override AppliedEffectInfo Info { get; set; }

    public override void Activate()
    {
        _expireController.AddTime(EffectData.Timer);
        _expireController.AddUsages(EffectData.UsageCount);
    }

    public override void Stop() { }

    public override bool Tick(float deltaTime) => _expireController.IsAlive(deltaTime);

    public override void Reactivate(bool wasScopeChanged) => Activate();

    public ParamType ParameterType => EffectData.ParameterType;
    public bool PositiveChange => EffectData.Value > 0f;
}
