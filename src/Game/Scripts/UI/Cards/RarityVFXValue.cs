/*
 * Pairs a rarity with its effect object for SelectCardWrapperUI; the properties read and write the
 * serializable fields directly.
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

[Serializable]
public class RarityVFXValue
{
    public RarityType rarityType;
    public SceneObject? vfx;

    public RarityType RarityType { get => rarityType; set => rarityType = value; }
    public SceneObject? Vfx { get => vfx; set => vfx = value; }
}
