/*
 * Adapts the unit slot for a boss that costs nothing and waits for a countdown. SetUp shows the
 * timer, UpdateTimer refreshes it, and SetInteractable hides it once the boss can spawn.
 */
using System.Numerics;
using Data;
using Data.Cards;
using Data.GameResources;
using Data.Units;
using Level;
using Units;
using Units.Parameters;
using Utils;

namespace UI.Cards;

/// <summary>The boss slot: free, spawned by the timeline; shows a countdown until then.</summary>
public class SpawnBossUnitCardUI : SpawnUnitCardUI
{
    public Image? timerFade;
    public Text? timer;
    public Optional<RarityType> fixedRarity;

    private readonly IndexedTexts _timeTexts = UtilsUI.TimeSimpleTexts();

    public override void SetUp(ZombieUnitConfig unitConfig, Action? action)
    {
        base.SetUp(unitConfig, action);
        if (timer.Exists()) timer!.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The second argument is used directly as the fade image's fill amount.
    /// </summary>
    public void UpdateTimer(float timeLeft, float delta)
    {
        if (timer.Exists()) timer!.Value = UtilsUI.FormatTimeSimple(timeLeft, _timeTexts);
        if (timerFade.Exists()) timerFade!.FillAmount = delta;
    }

    /// <summary>
    /// Also reached from the base SetUp. It replaces the affordability check, so brains and
    /// boosters do not change this slot's state.
    /// </summary>
    public override void UpdatePrice(bool ignoreLastState)
    {
        if (spawnPrice.Exists()) spawnPrice!.Value = "0";
    }

    public void SetInteractable(bool spawnable)
    {
        if (timer.Exists()) timer!.SceneObject.SetActive(!spawnable);
        if (timerFade.Exists()) timerFade!.FillAmount = 0f;
        AnimateClick();
    }

    /// <summary>
    /// An enabled fixed rarity wins over the unit's own, which the base SetUp passes in.
    /// </summary>
    public override void SetRarityVisual(RarityType r) => base.SetRarityVisual(fixedRarity.Enabled ? fixedRarity.Value : r);
}
