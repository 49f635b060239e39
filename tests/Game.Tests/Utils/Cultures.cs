using System.Globalization;

namespace Morrowfen.Game.Tests.Utils;

/// <summary>Runs a check under several current cultures, so a text that depends on the machine's locale fails.</summary>
internal static class Cultures
{
    // Comma decimals, space or dot group separators, non-Latin month names.
    private static readonly string[] Names = { "", "en-US", "ru-RU", "de-DE", "fr-FR" };

    public static void Each(Action check)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            foreach (var name in Names)
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
                check();
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
