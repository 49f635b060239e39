/*
 * Pins the exact text that the formatting helpers produce for numbers, times, rich-text tags and
 * gadget descriptions. Most checks run inside Cultures.Each, which repeats them under several
 * current cultures, so a helper that takes its decimal or group separator from the machine's
 * locale fails. The tables of cases serve as the specification: neighbouring rows sit on both
 * sides of a threshold or a rounding midpoint, so changing one expected string changes what
 * players read.
 */
using Utils;

namespace Morrowfen.Game.Tests.Utils;

public class FormattingTests
{
    /// <summary>
    /// The flags are force, sign and omit, in that order. Values from 10000 up are divided by 1000
    /// until they fit a suffix: 12345 becomes 12.345 and shows "12.3K". 999999 would round to
    /// 1000.0K, so it moves up to "1.0M". With omit, midpoints go to the even number (2.5 gives
    /// "2", 3.5 gives "4"), while 0.25 with one decimal rounds up to "0.3". 1e36 lies past the last
    /// suffix and shows none, and negative infinity loses its sign.
    /// </summary>
    [Theory]
    // plain below 10000
    [InlineData(0f, false, false, false, "0")]
    [InlineData(9999f, false, false, false, "9999")]
    [InlineData(12f, false, false, false, "12")]
    [InlineData(0.25f, false, false, false, "0.3")]
    [InlineData(0.04f, false, false, false, "0")]
    [InlineData(12.34f, false, false, false, "12.3")]
    [InlineData(-1500f, false, false, false, "-1500")]
    [InlineData(0f, false, true, false, "+0")]
    [InlineData(2.5f, false, false, true, "2")]
    [InlineData(3.5f, false, false, true, "4")]
    // each step and its rounding
    [InlineData(10000f, false, false, false, "10.0K")]
    [InlineData(12345f, false, false, false, "12.3K")]
    [InlineData(12345f, false, false, true, "12K")]
    [InlineData(250000f, false, false, false, "250.0K")]
    [InlineData(250000f, false, false, true, "250K")]
    [InlineData(999999f, false, false, false, "1.0M")]
    [InlineData(1500000f, false, false, false, "1.5M")]
    [InlineData(1250000f, false, false, false, "1.25M")]
    [InlineData(2.5e9f, false, false, false, "2.5B")]
    [InlineData(1e12f, false, false, false, "1.0T")]
    [InlineData(1e33f, false, false, false, "1.0D")]
    [InlineData(1e36f, false, false, false, "1.0")]
    [InlineData(-20000f, false, true, false, "-20.0K")]
    [InlineData(20000f, false, true, false, "+20.0K")]
    // forced short form below 10000
    [InlineData(5f, true, false, false, "5.0")]
    [InlineData(5f, true, false, true, "5")]
    [InlineData(0.5f, true, false, false, "0.5")]
    [InlineData(0.5f, true, false, true, "0")]
    [InlineData(9500f, true, false, false, "9.5K")]
    [InlineData(float.PositiveInfinity, false, true, false, "Infinity")]
    [InlineData(float.NegativeInfinity, false, false, false, "Infinity")]
    [InlineData(float.NaN, false, false, false, "NaN")]
    public void Prettify_float(float value, bool force, bool sign, bool omit, string expected) =>
        Cultures.Each(() => Assert.Equal(expected, value.Prettify(force, sign, omit)));

    [Fact]
    public void Integer_overloads_and_pairs_share_the_float_rules()
    {
        Cultures.Each(() =>
        {
            Assert.Equal("12.3K", 12345.Prettify());
            Assert.Equal("12.3K", 12345u.Prettify());
            Assert.Equal("1.5M", 1500000L.Prettify());
            Assert.Equal("1.5M", 1500000m.Prettify());
            // A pair shows in one form: 9500 follows 12000 into the short form.
            Assert.Equal(("9.5K", "12.0K"), (9500, 12000).Prettify());
            Assert.Equal(("9500", "120"), (9500u, 120u).Prettify());
        });
        // int.MinValue has no positive counterpart in int, so a check built on Math.Abs of an int
        // would throw here. The next two lines bracket the threshold: a magnitude of 9999 stays
        // plain and 10000 is shortened.
        Assert.True(int.MinValue.CanBePrettified());
        Assert.False((-9999).CanBePrettified());
        Assert.True(10000u.CanBePrettified());
    }

    /// <summary>
    /// The index is the power of 1000, so 1e33, which is 1000 to the 11th, takes "D". Indexes
    /// outside 1 to 11 give an empty suffix instead of throwing, which is what lets 1e36 print as a
    /// bare "1.0".
    /// </summary>
    [Fact]
    public void Suffix_table_has_no_entry_for_zero_or_beyond_eleven()
    {
        Assert.Equal(new[] { "K", "M", "B", "T", "Q", "Qu", "Sx", "Sp", "Oc", "N", "D" },
            Enumerable.Range(1, 11).Select(FormatExtensions.ToAbbrInK));
        Assert.Equal("", FormatExtensions.ToAbbrInK(0));
        Assert.Equal("", FormatExtensions.ToAbbrInK(12));
    }

    /// <summary>
    /// Cultures such as ru-RU and fr-FR group with a non-breaking space, which looks the same in a
    /// failure message but is not equal to the plain space expected here.
    /// </summary>
    [Theory]
    [InlineData(1234567L, "1 234 567")]
    [InlineData(-1234567L, "-1 234 567")]
    [InlineData(999L, "999")]
    public void Prettify_with_space_groups_by_single_spaces(long value, string expected) =>
        Cultures.Each(() => Assert.Equal(expected, value.PrettifyWithSpace()));

    /// <summary>
    /// Rounds to at most two decimals and picks the sign from the rounded value: -0.001 becomes
    /// "0", not "-0". Zero gets no plus here, unlike Prettify with its sign flag, which gives "+0".
    /// </summary>
    [Theory]
    [InlineData(1.5f, "+1.5")]
    [InlineData(-0.256f, "-0.26")]
    [InlineData(0f, "0")]
    [InlineData(-0.001f, "0")]
    [InlineData(2f, "+2")]
    public void Fixed_style_float_has_an_explicit_sign(float value, string expected) =>
        Cultures.Each(() => Assert.Equal(expected, value.FixedStyleFloat()));

    /// <summary>
    /// Fractions are cut, not rounded: 125.7 counts as 125 seconds, or 2 * 60 + 5, and 59.99 stays
    /// at "00:59". Minutes never roll over into hours, so 6000 seconds show as "100:00".
    /// </summary>
    [Theory]
    [InlineData(125.7f, "02:05")]
    [InlineData(3600f, "60:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(6000f, "100:00")]
    // A countdown that overshoots zero shows zero, not "00:-05".
    [InlineData(-5.5f, "00:00")]
    [InlineData(-125f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void Format_time_simple_clock(float seconds, string expected) =>
        Cultures.Each(() => Assert.Equal(expected, UtilsUI.FormatTimeSimple(seconds)));

    /// <summary>
    /// Without days, seconds show whatever the flag says, and zero hours are left out. Once there
    /// are days, hours and minutes follow even at zero, and seconds appear only with the flag: 3
    /// days 04:05:06 gives "3D 04:05" without it.
    /// </summary>
    public static TheoryData<TimeSpan, bool, string> LongForms => new()
    {
        { new TimeSpan(2, 5, 9), false, "02:05:09" },
        { new TimeSpan(0, 5, 9), false, "05:09" },
        { TimeSpan.FromDays(30), false, "30D 00:00" },
        { new TimeSpan(3, 4, 5, 6), false, "3D 04:05" },
        { new TimeSpan(3, 4, 5, 6), true, "3D 04:05:06" },
        { new TimeSpan(2, 5, 9), true, "02:05:09" },
    };

    [Theory]
    [MemberData(nameof(LongForms))]
    public void Prettify_time_span(TimeSpan time, bool seconds, string expected) =>
        Cultures.Each(() => Assert.Equal(expected, time.Prettify(seconds)));

    /// <summary>
    /// The flags are minutes, then seconds. The leading unit decides what they can do: with days in
    /// front, minutes need their flag; with hours in front, minutes show anyway and seconds stay
    /// hidden even when asked for; below an hour, the seconds flag takes effect, so 45 seconds read
    /// "00m" or "00m 45s".
    /// </summary>
    public static TheoryData<TimeSpan, bool, bool, string> ShortForms => new()
    {
        { new TimeSpan(1, 2, 3, 0), false, false, "1d 02h" },
        { new TimeSpan(1, 2, 3, 0), true, false, "1d 02h 03m" },
        { new TimeSpan(2, 3, 4), false, true, "02h 03m" },
        { TimeSpan.FromSeconds(45), false, false, "00m" },
        { TimeSpan.FromSeconds(45), false, true, "00m 45s" },
        { new TimeSpan(0, 7, 5), true, true, "07m 05s" },
    };

    [Theory]
    [MemberData(nameof(ShortForms))]
    public void Prettify_short_time_span(TimeSpan time, bool minutes, bool seconds, string expected) =>
        Cultures.Each(() => Assert.Equal(expected, time.PrettifyShort(minutes, seconds)));

    /// <summary>
    /// The span 1.02:03:04 holds a different number in each component, so the expected array shows
    /// which ones were taken and in what order. H gives 2 and not 26: these are components, not
    /// totals.
    /// </summary>
    [Theory]
    [InlineData(DateTimeFormat.DHMS, new[] { 1, 2, 3, 4 })]
    [InlineData(DateTimeFormat.DHM, new[] { 1, 2, 3 })]
    [InlineData(DateTimeFormat.DH, new[] { 1, 2 })]
    [InlineData(DateTimeFormat.D, new[] { 1 })]
    [InlineData(DateTimeFormat.HMS, new[] { 2, 3, 4 })]
    [InlineData(DateTimeFormat.HM, new[] { 2, 3 })]
    [InlineData(DateTimeFormat.H, new[] { 2 })]
    [InlineData(DateTimeFormat.MS, new[] { 3, 4 })]
    [InlineData(DateTimeFormat.M, new[] { 3 })]
    [InlineData(DateTimeFormat.S, new[] { 4 })]
    public void Extract_values_gives_the_named_components(DateTimeFormat format, int[] expected) =>
        Assert.Equal(expected, new TimeSpan(1, 2, 3, 4).ExtractValues(format));

    [Fact]
    public void Extract_values_rejects_an_unknown_format()
    {
        // C# lets any integer be cast to an enum, so the method has to reject undefined values
        // itself. The next assert ties the test to the name of its parameter.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => TimeSpan.Zero.ExtractValues((DateTimeFormat)42));
        Assert.Equal("format", e.ParamName);
    }

    [Fact]
    public void Rich_text_tags()
    {
        Cultures.Each(() =>
        {
            Assert.Equal("<color=#FF0000>5</color>", 5.Colorize("FF0000"));
            // Channels are scaled to 255 and rounded, with alpha last: 0.5 gives 127.5, then 128
            // or 80 in hex, and 0.25 gives 63.75, then 64 or 40 in hex.
            Assert.Equal("<color=#FF800040>1.5</color>", 1.5f.Colorize(new Color(1f, 0.5f, 0f, 0.25f)));
            Assert.Equal("<style=\"Title\">2.5</style>", 2.5f.Style("Title"));
            Assert.Equal("<style=Title>x</style>", StringUtils.Style("x", "Title"));
            // On a string the unquoted form wins (the non-generic overload); other values get the quoted one.
            Assert.Equal("<style=Title>x</style>", "x".Style("Title"));
            Assert.Equal("<style=HighlightGreen>+20%</style>", "+20%".StyleHighlightGreen());
            // An empty or omitted caption falls back to the link's id, so the link still has text
            // to click.
            Assert.Equal("<link=\"rules\">rules</link>", "rules".ToLink(""));
            Assert.Equal("<link=\"rules\">rules</link>", "rules".ToLink());
            Assert.Equal("<link=\"rules\">Read the rules</link>", "rules".ToLink("Read the rules"));
            Assert.Equal("<u>0.5</u>", 0.5f.Underline());
            Assert.Equal("<size=\"1.5\">big</size>", "big".SetSize(1.5f));
            Assert.Equal("mailto:a@b.c", "a@b.c".MailTo());
            Assert.Equal("12%", "12".AddPctSign(true));
            Assert.Equal("12", "12".AddPctSign(false));
            Assert.Equal("x3", "3".WithX());
            Assert.Equal("<sprite name=brains>", TextSpritesUtils.BrainsImg);
            Assert.Equal("<sprite name=timer>", TextSpritesUtils.TimerImg);
        });
    }

    /// <summary>
    /// Only digits between the braces count, so a name or a format specifier such as {0:F1} does
    /// not. A null string is a valid receiver because extension methods are static calls.
    /// </summary>
    [Theory]
    [InlineData("Deals {0} damage", true)]
    [InlineData("{12}", true)]
    [InlineData("Deals {x} damage", false)]
    [InlineData("{0:F1}", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Has_digit_placeholder(string? s, bool expected) => Assert.Equal(expected, s.HasDigitPlaceholder());

    /// <summary>
    /// A format without a placeholder gets the value put in front of it, separated by a space. The
    /// lone "{" would make string.Format throw; here it must pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("+{0} damage", "+5 damage")]
    [InlineData("damage", "5 damage")]
    // More placeholders than values: the missing one stays as written instead of throwing.
    [InlineData("{0} to {1}", "5 to {1}")]
    [InlineData("{0} {", "5 {")]
    public void Try_formatting_as_gadget_info_one_value(string format, string expected) =>
        Assert.Equal(expected, format.TryFormattingAsGadgetInfo("5"));

    /// <summary>
    /// With no format the values are joined by spaces. With a format that has no placeholder, only
    /// the first value is put in front, so "stacks" gives "1 stacks" and the second value is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(null, "1 2")]
    [InlineData("", "1 2")]
    [InlineData("{1} of {0}", "2 of 1")]
    [InlineData("stacks", "1 stacks")]
    [InlineData("{0}-{1}-{2}", "1-2-{2}")]
    public void Try_formatting_as_gadget_info_values(string? format, string expected) =>
        Assert.Equal(expected, format.TryFormattingAsGadgetInfo(new[] { "1", "2" }));

    /// <summary>
    /// There is no first value to put in front here, so the method must not index into the empty
    /// array.
    /// </summary>
    [Fact]
    public void Try_formatting_as_gadget_info_without_values_keeps_the_format() =>
        Assert.Equal("stacks", "stacks".TryFormattingAsGadgetInfo(Array.Empty<string>()));
}
