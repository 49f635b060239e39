using Data.Units;
using UI.Cards;

namespace Morrowfen.Autoplay;

/// <summary>One unit card of the bar as the player sees it this frame: its slot, unit, shown price and whether brains allow it.</summary>
public readonly record struct BarCard(int Slot, ZombieUnitConfig Unit, int Price, bool Affordable, SpawnUnitCardUI View);
