using System.Globalization;

namespace Utils;

public static class UtilsUI
{
    /// <summary>
    /// The "MM:SS" clock of the level timer and windows; minutes are not capped at 59. A countdown that overshoots
    /// zero shows "00:00" rather than a negative second count.
    /// </summary>
    public static string FormatTimeSimple(float timeInSeconds)
    {
        if (!(timeInSeconds > 0f)) timeInSeconds = 0f;
        var minutes = (int)(timeInSeconds / 60f);
        var seconds = (int)(timeInSeconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
    }

    /// <summary>
    /// Whether <see cref="FormatTimeSimple"/> would show another text than the one for <paramref name="shown"/>,
    /// which then becomes this time's key: a timer set every frame formats a new text once a second, not every frame.
    /// </summary>
    public static bool TimeSimpleChanged(float timeInSeconds, ref long shown)
    {
        if (!(timeInSeconds > 0f)) timeInSeconds = 0f;
        var key = (long)(int)(timeInSeconds / 60f) << 32 | (uint)(int)(timeInSeconds % 60f);
        if (key == shown) return false;
        shown = key;
        return true;
    }
}
