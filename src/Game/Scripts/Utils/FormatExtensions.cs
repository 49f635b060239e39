using System.Globalization;
using System.Text.RegularExpressions;

namespace Utils;

/// <summary>
/// Display texts for numbers, time spans and rich-text tags. Every text is written with the invariant culture,
/// so a player sees "12.3K" whatever the machine's locale.
/// </summary>
public static partial class FormatExtensions
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Suffix per number of thousands-steps; other step counts have none.</summary>
    public static readonly IReadOnlyDictionary<int, string> AbbreviationsInK = new SortedList<int, string>
    {
        [1] = "K",
        [2] = "M",
        [3] = "B",
        [4] = "T",
        [5] = "Q",
        [6] = "Qu",
        [7] = "Sx",
        [8] = "Sp",
        [9] = "Oc",
        [10] = "N",
        [11] = "D",
    };

    /// <summary>Groups of three digits separated by a single space, no decimals.</summary>
    public static readonly NumberFormatInfo SeparateBySpaceFormat = CreateSeparateBySpaceFormat();

    private static NumberFormatInfo CreateSeparateBySpaceFormat()
    {
        var f = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        f.NumberGroupSeparator = " ";
        f.NumberDecimalDigits = 0;
        return NumberFormatInfo.ReadOnly(f);
    }

    // ---- numbers ----

    public static string Prettify(this int value, bool forcePrettify = false, bool forceSign = false, bool omitDecimal = false)
        => Prettify((float)value, forcePrettify, forceSign, omitDecimal);

    public static string Prettify(this uint value, bool forcePrettify = false, bool forceSign = false, bool omitDecimal = false)
        => Prettify((float)value, forcePrettify, forceSign, omitDecimal);

    public static string Prettify(this long value, bool forcePrettify = false, bool forceSign = false, bool omitDecimal = false)
        => Prettify((float)value, forcePrettify, forceSign, omitDecimal);

    public static string Prettify(this decimal value, bool forcePrettify = false, bool forceSign = false, bool omitDecimal = false)
        => Prettify((float)value, forcePrettify, forceSign, omitDecimal);

    /// <summary>Plain below 10000 ("9999", "12.5"), else in thousands-steps with a suffix ("12.3K", "1.0M").</summary>
    public static string Prettify(this float value, bool forcePrettify = false, bool forceSign = false, bool omitDecimal = false)
    {
        var a = MathF.Abs(value);
        if (float.IsInfinity(a)) return "Infinity";
        var sign = GetSign(value < 0, forceSign);

        if (a < 10000f && !forcePrettify)
        {
            var plain = omitDecimal
                ? MathF.Round(a, MidpointRounding.ToEven).ToString("0", Inv)
                : a.ToString("###0.#", Inv);
            return sign + plain;
        }

        var count = ThousandsSteps(ref a);
        string number;
        if (a >= 100f) number = a.ToString(omitDecimal ? "###" : "###.0", Inv);
        else if (a >= 10f) number = omitDecimal ? MathF.Truncate(a).ToString("##", Inv) : a.ToString("##.0", Inv);
        else if (a >= 1f) number = omitDecimal ? MathF.Truncate(a).ToString("#", Inv) : a.ToString("#.0#", Inv);
        else number = omitDecimal ? "0" : a.ToString(Inv);

        return sign + number + ToAbbrInK(count);
    }

    /// <summary>
    /// Divides a magnitude into thousands steps as the short form shows it (three digits at most, rounded); answers
    /// the steps ("K" is one). Shared by views that keep the short forms they made.
    /// </summary>
    public static int ThousandsSteps(ref float a)
    {
        var count = 0;
        while (a >= 1000f)
        {
            a /= 1000f;
            count++;
        }
        if (a >= 100f)
        {
            a = MathF.Round(a, MidpointRounding.ToEven);
            if (a >= 1000f)
            {
                a /= 1000f;
                count++;
            }
        }
        return count;
    }

    /// <summary>Both numbers in the same form: if either needs the short form, both get it.</summary>
    public static (string, string) Prettify(this (int, int) values)
    {
        var force = CanBePrettified(values.Item1) || CanBePrettified(values.Item2);
        return (Prettify((float)values.Item1, force), Prettify((float)values.Item2, force));
    }

    public static (string, string) Prettify(this (uint, uint) values)
    {
        var force = CanBePrettified(values.Item1) || CanBePrettified(values.Item2);
        return (Prettify((float)values.Item1, force), Prettify((float)values.Item2, force));
    }

    // Compared on both sides rather than through the magnitude: int.MinValue has none.
    public static bool CanBePrettified(this int value) => value > 9999 || value < -9999;

    public static bool CanBePrettified(this uint value) => value > 9999;

    public static string GetSign(bool isNegative, bool forcePlus) => isNegative ? "-" : forcePlus ? "+" : string.Empty;

    public static string ToAbbrInK(int k) => AbbreviationsInK.TryGetValue(k, out var s) ? s : string.Empty;

    /// <summary>1234567 gives "1 234 567".</summary>
    public static string PrettifyWithSpace(this long s) => s.ToString("N", SeparateBySpaceFormat);

    /// <summary>An explicit sign and up to two decimals: "+1.5", "-0.25", "0".</summary>
    public static string FixedStyleFloat(this float value) => string.Format(Inv, "{0:+0.##;-0.##;0}", value);

    public static string AddPctSign(this string s, bool isPct) => isPct ? s + "%" : s;

    public static string WithX(this string str) => "x" + str;

    // ---- time ----

    /// <summary>"02:05:09", "05:09", or from one day on "3D 04:05" ("3D 04:05:09" with seconds).</summary>
    public static string Prettify(this TimeSpan time, bool displaySeconds = false)
    {
        if (time.TotalDays < 1)
        {
            return time.TotalHours >= 1
                ? string.Format(Inv, "{0:00}:{1:00}:{2:00}", time.Hours, time.Minutes, time.Seconds)
                : string.Format(Inv, "{0:00}:{1:00}", time.Minutes, time.Seconds);
        }
        return displaySeconds
            ? string.Format(Inv, "{0}D {1:00}:{2:00}:{3:00}", time.Days, time.Hours, time.Minutes, time.Seconds)
            : string.Format(Inv, "{0}D {1:00}:{2:00}", time.Days, time.Hours, time.Minutes);
    }

    /// <summary>"1d 02h", "03h 04m", "05m" (or "05m 06s" with seconds).</summary>
    public static string PrettifyShort(this TimeSpan time, bool alwaysDisplayMinutes = false, bool displaySeconds = false)
    {
        if (time.TotalDays >= 1)
        {
            return alwaysDisplayMinutes
                ? string.Format(Inv, "{0}d {1:00}h {2:00}m", time.Days, time.Hours, time.Minutes)
                : string.Format(Inv, "{0}d {1:00}h", time.Days, time.Hours);
        }
        if (time.TotalHours >= 1) return string.Format(Inv, "{0:00}h {1:00}m", time.Hours, time.Minutes);
        return displaySeconds
            ? string.Format(Inv, "{0:00}m {1:00}s", time.Minutes, time.Seconds)
            : string.Format(Inv, "{0:00}m", time.Minutes);
    }

    public static List<int> ExtractValues(this TimeSpan time, DateTimeFormat format)
    {
        int d = time.Days, h = time.Hours, m = time.Minutes, s = time.Seconds;
        return format switch
        {
            DateTimeFormat.DHMS => new List<int> { d, h, m, s },
            DateTimeFormat.DHM => new List<int> { d, h, m },
            DateTimeFormat.DH => new List<int> { d, h },
            DateTimeFormat.D => new List<int> { d },
            DateTimeFormat.HMS => new List<int> { h, m, s },
            DateTimeFormat.HM => new List<int> { h, m },
            DateTimeFormat.H => new List<int> { h },
            DateTimeFormat.MS => new List<int> { m, s },
            DateTimeFormat.M => new List<int> { m },
            DateTimeFormat.S => new List<int> { s },
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown time format."),
        };
    }

    // ---- rich text ----

    public static string Colorize<T>(this T obj, string colorHex) => string.Format(Inv, "<color=#{0}>{1}</color>", colorHex, obj);

    public static string Colorize<T>(this T obj, Color color) =>
        obj.Colorize(string.Format(Inv, "{0:X2}{1:X2}{2:X2}{3:X2}", color.R8, color.G8, color.B8, color.A8));

    public static string Style<T>(this T obj, string styleName) => string.Format(Inv, "<style=\"{0}\">{1}</style>", styleName, obj);

    public static string ToLink<T>(this T obj, string? overrideLabel = null)
    {
        var id = Text(obj);
        return string.Format(Inv, "<link=\"{0}\">{1}</link>", id, string.IsNullOrEmpty(overrideLabel) ? id : overrideLabel);
    }

    public static string Underline<T>(this T obj) => string.Format(Inv, "<u>{0}</u>", obj);

    public static string SetSize(this string str, float size) => string.Format(Inv, "<size=\"{0}\">{1}</size>", size, str);

    public static string MailTo(this string str) => "mailto:" + str;

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex DigitPlaceholder();

    /// <summary>Whether <paramref name="s"/> holds a numbered placeholder such as "{0}".</summary>
    public static bool HasDigitPlaceholder(this string? s) => s is not null && DigitPlaceholder().IsMatch(s);

    public static string TryFormattingAsGadgetInfo(this string? format, string value) =>
        format.HasDigitPlaceholder() ? Fill(format!, new[] { value }) : value + " " + format;

    public static string TryFormattingAsGadgetInfo(this string? format, IEnumerable<string> values)
    {
        var list = values as IReadOnlyList<string> ?? values.ToList();
        if (string.IsNullOrEmpty(format)) return string.Join(" ", list);
        if (format.HasDigitPlaceholder()) return Fill(format, list);
        return list.Count == 0 ? format : list[0] + " " + format;
    }

    /// <summary>
    /// Fills numbered placeholders. Designers write these formats, so a placeholder without a value (or a stray
    /// brace) must not throw while the text is on screen: such a placeholder is left as written.
    /// </summary>
    private static string Fill(string format, IReadOnlyList<string> values)
    {
        try
        {
            return string.Format(Inv, format, values.ToArray<object?>());
        }
        catch (FormatException)
        {
            return DigitPlaceholder().Replace(format, m =>
            {
                var digits = m.ValueSpan[1..^1];
                return int.TryParse(digits, NumberStyles.None, Inv, out var i) && i < values.Count ? values[i] : m.Value;
            });
        }
    }

    private static string Text<T>(T obj) => string.Format(Inv, "{0}", obj);
}
