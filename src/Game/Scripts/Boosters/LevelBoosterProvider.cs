using Boosters.Abstract;
using Boosters.Data;
using Data.Cards;
using Data.Units;
using UI.Effects;
using Units.Parameters;

namespace Boosters;

/// <summary>A level effect that hands its booster to units: the living ones at once, every zombie spawned later.</summary>
public class LevelBoosterProvider : BoosterEffect<BoosterEffectData>, ILevelEffectForUnit
{
    public LevelBoosterProvider(BoosterEffectData effectData, float stackCount, RarityType rarityType, string? title, bool visible, Sprite? icon,
        ZombieUnitConfig? forUnit) : base(effectData)
    {
        Info = new AppliedLevelEffectInfo(effectData, static () => -1f, static () => -1, () => stackCount, title, visible, rarityType, icon, forUnit);
    }

    public override AppliedEffectInfo Info { get; set; }

    public override void Activate() { }

    public override void Stop() { }

    // A provider stays for the rest of the level.
    public override bool Tick(float deltaTime) => true;

    public override void Reactivate(bool wasScopeChanged) { }
}
