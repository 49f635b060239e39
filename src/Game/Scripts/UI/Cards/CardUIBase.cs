/*
 * Declares the one generic SetUp call through which a wrapper can fill a view without knowing its
 * card type.
 */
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

/// <summary>A view of one offered card.</summary>
public abstract class CardUIBase : Behaviour
{
    public abstract void SetUp<T>(T selectableCard, Action? action) where T : CoreSelectableCard;
}
