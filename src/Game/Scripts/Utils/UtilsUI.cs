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
        SplitTime(timeInSeconds, out var minutes, out var seconds);
        return FormatTimeSimple(minutes, seconds);
    }

    private static string FormatTimeSimple(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);

    private static void SplitTime(float timeInSeconds, out int minutes, out int seconds)
    {
        if (!(timeInSeconds > 0f)) timeInSeconds = 0f;
        minutes = (int)(timeInSeconds / 60f);
        seconds = (int)(timeInSeconds % 60f);
    }

    /// <summary>The texts of <see cref="FormatTimeSimple(float)"/> by whole second, for a timer set every frame (up to an hour made ahead).</summary>
    public static IndexedTexts TimeSimpleTexts() => new(static i => FormatTimeSimple(i / 60, i % 60), 3600);

    /// <summary>What <see cref="FormatTimeSimple(float)"/> shows, taken from a table of <see cref="TimeSimpleTexts"/>.</summary>
    public static string FormatTimeSimple(float timeInSeconds, IndexedTexts texts)
    {
        SplitTime(timeInSeconds, out var minutes, out var seconds);
        return texts.Get(minutes * 60 + seconds);
    }

}
