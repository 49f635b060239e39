namespace Utils;

public static class StringUtils
{
    /// <summary>Applies a named style of the text style sheet (the name without quotes).</summary>
    public static string Style(this string s, string style) => "<style=" + style + ">" + s + "</style>";

    /// <summary>The highlight of booster descriptions.</summary>
    public static string StyleHighlightGreen(this string s) => Style(s, "HighlightGreen");
}
