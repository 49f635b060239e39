/*
 * Checks how timeline points compute their entry time and label, and how AddPoint and SortList
 * change a timeline. Timelines are built in memory, so no asset is loaded. AddPoint reports a
 * clash through the log instead of throwing, so the tests run it inside CaptureErrors. Where a
 * text contains numbers with decimals, WithCulture fixes the number format first.
 */
using System.Globalization;
using Level.Data;
using Level.Data.LevelEvents;
using Morrowfen.Game.Tests.Utils;

namespace Morrowfen.Game.Tests.LevelData;

/// <summary>Entry times, the authoring operations of the timeline and the list label.</summary>
public class TimelineTests
{
    /// <summary>
    /// The name matters: the expected error text quotes "Volley".
    /// </summary>
    private static LevelTowerUltPointEvent Ult(float warningOffset, float delay = 0f) =>
        new() { Name = "Volley", WarningOffset = warningOffset, Delay = delay };

    /// <summary>
    /// ToList gives each timeline its own list, which the operations under test may change.
    /// </summary>
    private static LevelTimelineConfig Timeline(params LevelTimelinePoint[] points) => new() { Points = points.ToList() };

    /// <summary>
    /// Runs the action and returns the error messages logged meanwhile, in order. The handler is
    /// removed even if the action throws, because the event is static and outlives the test.
    /// </summary>
    private static List<string> CaptureErrors(Action action)
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
        Log.MessageLogged += OnLog;
        try { action(); }
        finally { Log.MessageLogged -= OnLog; }
        return errors;
    }

    /// <summary>
    /// Runs the body under the named culture and puts the old one back even after an exception. An
    /// empty name selects the invariant culture, which writes a decimal point.
    /// </summary>
    private static T WithCulture<T>(string name, Func<T> body)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { return body(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Enter_time_is_earlier_by_the_warning_only_for_tower_ults()
    {
        // 12 - 5 = 7 for the ult. The other events, and a point with no event at all, are entered
        // at their own stamp.
        Assert.Equal(7f, new LevelTimelinePoint(Ult(5f), 12f).EnterTime);
        Assert.Equal(12f, new LevelTimelinePoint(new LevelBossSpawnPointEvent(), 12f).EnterTime);
        Assert.Equal(12f, new LevelTimelinePoint(new LevelCardsPointEvent(), 12f).EnterTime);
        Assert.Equal(12f, new LevelTimelinePoint(null, 12f).EnterTime);
    }

    [Fact]
    public void Add_point_on_an_ults_entry_time_logs_both_lines_and_adds_nothing()
    {
        // Stamp 20 less the warning of 5 gives the entry time 15; stamp 20 plus the delay of 1.5
        // gives the 21.5 quoted in the message.
        var ultPoint = new LevelTimelinePoint(Ult(5f, delay: 1.5f), 20f);
        var empty = new LevelTimelinePoint(null, 3f);
        var timeline = Timeline(ultPoint, empty);
        // Kept to show that a refused call neither swaps the list nor changes it. Even the empty
        // point stays, so empty points are dropped only when the addition goes through.
        var before = timeline.Points;

        // 10, 15, 20: 15 meets the entry time first; the clash at 20 is not reported.
        var errors = WithCulture("", () => CaptureErrors(() => timeline.AddPoint(new LevelCardsPointEvent(), 10f, 5f, 3)));

        var error = Assert.Single(errors);
        Assert.Equal(
            "Нельзя добавить на шаг времени 15, конфликтует с ивентом Volley\n" +
            "Вфх триггерится в 20, Ульта сработает ровно в 21.5, но в ивент зайдем раньше в 15 чтобы показать варнинг",
            error);
        Assert.Same(before, timeline.Points);
        Assert.Equal(new[] { ultPoint, empty }, timeline.Points);
    }

    /// <summary>
    /// A millionth of 15 is 0.000015, and the second case is only about 0.00001 away, so it still
    /// counts as a clash. An exact comparison would let it through.
    /// </summary>
    [Theory]
    [InlineData(20f)]        // the ult's own time stamp
    [InlineData(15.00001f)]  // within a millionth of the entry time
    public void Add_point_conflicts_within_the_tolerance(float start)
    {
        var timeline = Timeline(new LevelTimelinePoint(Ult(5f), 20f));
        var errors = CaptureErrors(() => timeline.AddPoint(new LevelBossSpawnPointEvent(), start, 1f, 1));
        Assert.Single(errors);
        Assert.Single(timeline.Points);
    }

    [Fact]
    public void Add_point_on_another_event_logs_one_line_naming_it()
    {
        var boss = new LevelBossSpawnPointEvent { Name = "BossSpawn" };
        var timeline = Timeline(new LevelTimelinePoint(boss, 30f));
        // A boss point has no separate entry time, so the message has just the one line. A step of
        // 0 does no harm with a single repeat.
        var errors = WithCulture("", () => CaptureErrors(() => timeline.AddPoint(new LevelCardsPointEvent(), 30f, 0f, 1)));
        Assert.Equal("Нельзя добавить на шаг времени 30, конфликтует с ивентом BossSpawn", Assert.Single(errors));
    }

    [Fact]
    public void Add_point_without_conflict_adds_repeats_drops_empty_points_and_sorts()
    {
        var offer = new LevelCardsPointEvent();
        var boss = new LevelBossSpawnPointEvent();
        var bossPoint = new LevelTimelinePoint(boss, 12f);
        // An empty point at a clashing time is no conflict: it is simply dropped.
        var timeline = Timeline(new LevelTimelinePoint(null, 10f), bossPoint, new LevelTimelinePoint(null, 1f));

        // The repeats fall at 5, 10 and 15, that is start + i × step for i from 0 to 2. The boss
        // at 12 lies between two of them, so the result is right only if the list is sorted
        // afterwards.
        var errors = CaptureErrors(() => timeline.AddPoint(offer, 5f, 5f, 3));

        Assert.Empty(errors);
        Assert.Equal(new[] { 5f, 10f, 12f, 15f }, timeline.Points.Select(p => p.TimeStamp));
        Assert.Same(bossPoint, timeline.Points[2]);
        Assert.All(timeline.Points.Where(p => p != bossPoint), p => Assert.Same(offer, p.Event));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Add_point_with_no_repeats_only_drops_empty_points(int repeatCount)
    {
        var kept = new LevelTimelinePoint(Ult(5f), 20f);
        var timeline = Timeline(new LevelTimelinePoint(null, 2f), kept);
        // The start of 15 is the ult's entry time and would clash, but with no repeats no time is
        // tried and no error is logged. A negative count behaves like 0.
        var errors = CaptureErrors(() => timeline.AddPoint(new LevelCardsPointEvent(), 15f, 1f, repeatCount));
        Assert.Empty(errors);
        Assert.Equal(new[] { kept }, timeline.Points);
    }

    [Fact]
    public void Sort_list_orders_by_time_stamp()
    {
        // Two of the points are empty and survive: sorting alone removes nothing, unlike AddPoint.
        var timeline = Timeline(new LevelTimelinePoint(null, 9f), new LevelTimelinePoint(Ult(2f), 4f), new LevelTimelinePoint(null, 6f));
        timeline.SortList();
        Assert.Equal(new[] { 4f, 6f, 9f }, timeline.Points.Select(p => p.TimeStamp));
    }

    [Fact]
    public void Label_uses_the_current_cultures_numbers_and_the_events_class_name()
    {
        var point = new LevelTimelinePoint(new LevelBossSpawnPointEvent(), 12.5f);
        // Russian writes a decimal comma, so the same 12.5 reads differently under the two
        // cultures.
        Assert.Equal("12,5s: LevelBossSpawnPointEvent", WithCulture("ru-RU", point.PropertyLabelInList));
        Assert.Equal("12.5s: LevelBossSpawnPointEvent", WithCulture("en-US", point.PropertyLabelInList));
        // A whole number needs no separator, so no culture is set here. Without an event the label
        // is a fixed text that leaves out the time.
        Assert.Equal("7s: LevelTowerUltPointEvent", new LevelTimelinePoint(Ult(1f), 7f).PropertyLabelInList());
        Cultures.Each(() => Assert.Equal("Not Selected", new LevelTimelinePoint(null, 12.5f).PropertyLabelInList()));
    }
}
