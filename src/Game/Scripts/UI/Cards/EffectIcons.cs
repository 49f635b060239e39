using System.Numerics;
using Boosters;
using Data;
using Data.Cards;
using Data.Units;
using Level;
using Units;
using Utils;
using static UI.Cards.EffectIcons;

namespace UI.Cards;

internal static class EffectIcons
{
    /// <summary>An effect without a picture keeps the template's, rather than drawing a plain quad.</summary>
    public static void SetIcon(Image? icon, Sprite? sprite)
    {
        if (icon.Exists() && sprite is not null) icon!.Sprite = sprite;
    }
}
