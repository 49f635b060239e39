/*
 * Counts the active effect cards linked to one unit and shows them as lit stars, wrapping to a
 * higher level number whenever the row overflows.
 */
using Data.Units;
using Level;
using Utils;

namespace UI.Cards;

/// <summary>A unit's star row: each group of N effect cards for the unit fills the row and starts a new level.</summary>
public class StarsHolder : Behaviour
{
    public Image[] stars = Array.Empty<Image>();
    public Text? level;
    public Color active = new(1f, 0.85f, 0.2f, 1f);
    public Color inactive = new(0.3f, 0.3f, 0.3f, 1f);

    private LevelBoosterEffectsHolder? _levelBoosterEffectsHolder;

    public int MaxStarsCount => stars.Length;

    [Inject]
    public void Inject(LevelBoosterEffectsHolder levelBoosterEffectsHolder) => _levelBoosterEffectsHolder = levelBoosterEffectsHolder;

    public void SetUp(ZombieUnitConfig zombie)
    {
        var n = 0;
        if (_levelBoosterEffectsHolder is not null)
            foreach (var info in _levelBoosterEffectsHolder.GetInfos())
                if (info.ForUnit.Enabled && ReferenceEquals(info.ForUnit.Value, zombie)) n++;
        var count = stars.Length;
        // Subtracting one before dividing keeps a full row full until the next card arrives. With
        // three stars, 3 cards give q = 0 and three lit stars at level 1, while 4 cards give q = 1
        // and one lit star at level 2.
        var q = count == 0 ? 0 : Math.Max(n - 1, 0) / count;
        if (level.Exists()) level!.Value = (q + 1).Prettify();
        for (var i = 0; i < count; i++)
            if (stars[i].Exists()) stars[i].Color = i < n - q * count ? active : inactive;
    }
}
