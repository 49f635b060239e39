/*
 * Ends the level as won; the base Start calls FillTexts, which shows the day and time spent from
 * the level's play data.
 */
using System.Globalization;
using Analytics;
using Level;
using Level.Data;
using Utils;

namespace UI.Windows;

public class WinWindow : LevelResultWindow, IUiWindow<WinWindow>
{
    public Text? level;
    public Text? timer;

    protected override bool Success => true;

    protected override void FillTexts()
    {
        if (_levelPlayData is null) return;
        // Adds one for display, so index 0 reads "Day 1".
        if (level.Exists()) level!.Value = string.Format(CultureInfo.InvariantCulture, "Day {0}", _levelPlayData.IndexInChapter + 1);
        if (timer.Exists()) timer!.Value = UtilsUI.FormatTimeSimple(_levelPlayData.TimeSpend);
    }
}
