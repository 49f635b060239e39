/*
 * Fills one reward row with the resource's icon and its amount as text formatted by Prettify,
 * leaving out whichever of the two components is not assigned.
 */
using System.Globalization;
using Data;
using Data.Cards;
using Data.GameResources;
using Data.Units;
using Level;
using UI.Cards;
using Units;
using Utils;

namespace UI;

/// <summary>One reward of a destroyed tower.</summary>
public class ResourceRewardView : Behaviour
{
    public Text? rewardCount;
    public Image? rewardIcon;

    public void SetUp(GameResourceBase r, float value)
    {
        if (rewardIcon.Exists()) rewardIcon!.Sprite = r.Icon;
        if (rewardCount.Exists()) rewardCount!.Value = value.Prettify();
    }
}
