using Data.Cards;

namespace Morrowfen.Autoplay;

/// <summary>How an automatic player plays a day: which bar cards it presses and which offered card it takes.</summary>
public interface IPlayStrategy
{
    string Name { get; }

    /// <summary>Called once a frame while the level clock runs; presses cards through <paramref name="play"/>.</summary>
    void Play(DayPlay play);

    /// <summary>The index of the offered card to take; an offer holds the game until one is taken.</summary>
    int PickOffer(IReadOnlyList<CoreSelectableCard> offered, DayPlay play);
}
