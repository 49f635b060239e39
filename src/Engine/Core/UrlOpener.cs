using System.Diagnostics;

namespace Morrowfen.Engine;

/// <summary>
/// Opens an address in the desktop's browser. Only http, https and mailto addresses are accepted, and the
/// address goes to the opener as one argument, never through a shell.
/// </summary>
public static class UrlOpener
{
    private static readonly string[] AllowedSchemes = { "http", "https", "mailto" };

    /// <summary>The program that opens addresses (xdg-open on Linux desktops).</summary>
    public static string OpenerProgram { get; set; } = "xdg-open";

    /// <summary>Replaces the real opener (tests record what would be opened).</summary>
    public static Action<string>? Override { get; set; }

    /// <summary>True for an absolute http, https or mailto address without control characters.</summary>
    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        foreach (var ch in address)
            if (char.IsControl(ch)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return false;
        return Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) >= 0 && !address.TrimStart().StartsWith('-');
    }

    /// <summary>Opens the address; a refused address or a missing opener is logged, never thrown.</summary>
    public static bool Open(string? address)
    {
        if (!IsAllowed(address))
        {
            Log.Warning($"Refused to open the address '{ForLog(address)}': only http, https and mailto links are opened.");
            return false;
        }
        var target = address!.Trim();
        if (Override is not null)
        {
            Override(target);
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false };
            psi.ArgumentList.Add(target);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {ForLog(target)}: {e.Message}");
            return false;
        }
    }

    public const int LoggedLength = 120;

    /// <summary>
    /// An address as it may appear in the log: control and direction characters escaped (a newline in a link must
    /// not write a line of its own), and cut to <see cref="LoggedLength"/> characters with its full length.
    /// </summary>
    public static string ForLog(string? address)
    {
        if (address is null) return "(none)";
        var sb = new System.Text.StringBuilder(Math.Min(address.Length, LoggedLength) + 32);
        foreach (var ch in address.Length > LoggedLength ? address[..LoggedLength] : address)
        {
            if (char.IsControl(ch) || char.GetUnicodeCategory(ch) is System.Globalization.UnicodeCategory.Format
                    or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                    or System.Globalization.UnicodeCategory.Surrogate)
                sb.Append($"\\u{(int)ch:x4}");
            else sb.Append(ch);
        }
        if (address.Length > LoggedLength) sb.Append($"… ({address.Length} characters)");
        return sb.ToString();
    }
}
