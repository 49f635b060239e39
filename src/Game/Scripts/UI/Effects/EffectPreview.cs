/*
 * Switches one icon slot between its empty look and a filled look, which takes its sprite from the
 * effect and its material from the rarity.
 */
using System.Globalization;
using Boosters;
using Data;
using Level;
using UI.Cards;
using Utils;

namespace UI.Effects;

/// <summary>One small effect icon, empty or filled.</summary>
public class EffectPreview : Behaviour
{
    public SceneObject? empty;
    public SceneObject? effectSet;
    public Image? effectIcon;

    private RarityVisualConfig? _rarityVisualConfig;

    [Inject]
    public void Inject(RarityVisualConfig rarityVisualConfig) => _rarityVisualConfig = rarityVisualConfig;

    public bool IsSet => effectSet.Exists() && effectSet!.ActiveSelf;

    public void SetEmpty()
    {
        if (empty.Exists()) empty!.SetActive(true);
        if (effectSet.Exists()) effectSet!.SetActive(false);
    }

    public void SetEffect(AppliedLevelEffectInfo info)
    {
        if (empty.Exists()) empty!.SetActive(false);
        if (effectSet.Exists()) effectSet!.SetActive(true);
        if (effectIcon.Exists())
        {
            // The booster's own icon wins over the effect's icon. When neither exists the sprite
            // is left untouched, so a reused slot keeps the one it had.
            if ((UI.Cards.BoosterIcons.For(info.Data) ?? info.EffectIcon) is { } icon) effectIcon!.Sprite = icon;
            // Without an injected rarity config the material becomes null.
            effectIcon!.Material = _rarityVisualConfig?.GetVisual(info.Rarity).effectGradient;
        }
    }
}
