/*
 * Drives the level progress bar through the test loop and checks segment changes, marker
 * placement, greying, the countdown warning and a segment count of zero. Bar() builds a
 * LevelProgressUI from two strips made by Step, while Cards and Ult build the timeline points. A
 * test builds the bar, steps the loop once, calls SetSegments and only then feeds elapsed seconds
 * to UpdateProgress. Slides advance with the loop's frames, so end positions are read after enough
 * steps have run.
 */
using Level.Data;
using Level.Data.LevelEvents;
using UI.Animation;
using UI.LevelProgress;

namespace Morrowfen.Game.Tests.Interface;

public sealed class LevelProgressTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a loop is not shared
    /// between tests and Dispose ends it after the test.
    /// </summary>
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The strip and its points holder are both 400 wide, and the marker positions asserted below
    /// are worked out from that width.
    /// </summary>
    private static LevelProgressStep Step(Transform parent, string name)
    {
        var step = Ui.Add<LevelProgressStep>(name, parent, width: 400);
        step.stepRect = (RectTransform)step.Transform;
        step.pointsHolder = Ui.Rect("Points", step.Transform, 400);
        step.fillImage = Ui.Image(step.Transform, "Fill", 400);
        var point = Ui.Add<LevelProgressPointUI>("Point", step.pointsHolder);
        point.rect = (RectTransform)point.Transform;
        point.point = point.SceneObject.AddComponent<Image>();
        point.cardsPoint = new SceneObject("Cards");
        point.cardsPoint.Transform.SetParent(point.Transform, false);
        point.ultPoint = new SceneObject("Ult");
        point.ultPoint.Transform.SetParent(point.Transform, false);
        step.pointTemplate = point;
        return step;
    }

    private static LevelProgressUI Bar()
    {
        var ui = Ui.Add<LevelProgressUI>("Progress", width: 400);
        ui.current = Step(ui.Transform, "A");
        ui.next = Step(ui.Transform, "B");
        ui.timer = Ui.Text(ui.Transform, "Timer");
        ui.dayLabel = Ui.Text(ui.Transform, "Day");
        ui.globalProgress = Ui.Image(ui.Transform, "Global");
        ui.warningAnim = Ui.Add<AnimatePulseUI>("Pulse", ui.Transform);
        // Starts disabled so that the countdown test can tell it was the warning that switched the
        // pulse on.
        ui.warningAnim.Enabled = false;
        ui.moveTime = 0.5f;
        ui.ease = Ease.Linear;
        return ui;
    }

    private static LevelTimelinePoint Cards(float at) => new(new LevelCardsPointEvent(), at);
    /// <summary>
    /// The point's time is the strike, and the ult enters WarningOffset seconds earlier: Ult(35f,
    /// 10f) enters at 25 s.
    /// </summary>
    private static LevelTimelinePoint Ult(float at, float warning) => new(new LevelTowerUltPointEvent { WarningOffset = warning }, at);

    [Fact]
    public void Four_segments_of_120s_change_at_30_60_90_and_the_last_slide_fills_the_global_bar()
    {
        var ui = Bar();
        _t.Step();
        // 120 s over 4 segments gives 30 s each. The clock starts from the whole level time, not
        // from the segment's.
        ui.SetSegments(3, Array.Empty<LevelTimelinePoint>(), 120f, 4);
        Assert.Equal("Day 3", ui.dayLabel!.Value);
        Assert.Equal("02:00", ui.timer!.Value);
        Assert.Same(ui.current, ui.RunningBar);
        Assert.Equal(1, ui.SegmentIndex);

        var expected = new[] { 0.25f, 0.5f, 0.75f };
        for (var k = 0; k < 3; k++)
        {
            // Just short of the boundary the index must hold, and exactly on it the index must
            // move. For k = 1, 59.9 s still reads 2 and 60 s reads 3.
            ui.UpdateProgress(29.9f + 30f * k);
            Assert.Equal(k + 1, ui.SegmentIndex);
            ui.UpdateProgress(30f * (k + 1));
            Assert.Equal(k + 2, ui.SegmentIndex);
            _t.Steps(40); // the 0.5 s slide
            Assert.Equal(expected[k], ui.globalProgress!.FillAmount, 3);
            // The bar that slid out waits at the left, inactive.
            Assert.False(ui.next!.Active);
            Assert.Equal(-400f, ui.next.stepRect!.AnchoredPosition.X, 1);
            // Both strips are read from ui again in each pass, because the two fields trade strips
            // when a segment changes.
            Assert.Equal(0f, ui.current!.stepRect!.AnchoredPosition.X, 1);
        }

        // No fifth segment follows, so the last strip slides out to the right, one width from the
        // centre, and the global bar goes from 0.75 to 1.
        ui.UpdateProgress(120f);
        _t.Steps(40);
        Assert.Equal(1f, ui.globalProgress!.FillAmount, 3);
        Assert.Equal(400f, ui.current!.stepRect!.AnchoredPosition.X, 1);
        // Later frames do not replay the closing slide.
        ui.UpdateProgress(121f);
        Assert.Equal(4, ui.SegmentIndex);
    }

    [Fact]
    public void An_ult_entering_in_one_segment_is_placed_on_that_bar_beyond_its_end_and_the_queue_stops_at_the_first_later_point()
    {
        var ui = Bar();
        _t.Step();
        // Segments of 30 s. The ult enters at 25 s but strikes at 35 s; the card point at 40 s stops the queue,
        // so the second ult (entering at 28 s, sorted behind it) waits for the next segment.
        var points = new[] { Cards(10f), Ult(35f, 10f), Cards(40f), Ult(45f, 17f) };
        ui.SetSegments(1, points, 60f, 2);
        var bar = ui.current!;
        // The segment takes the card at 10 s and the ult that enters at 25 s, although its strike
        // at 35 s lies past the 30 s end.
        Assert.Equal(2, bar.QueuedPoints);
        Assert.True(bar.Points[1].SceneObject.ActiveSelf);
        // Placement goes by the strike time, not the entry: 400 * 35 / 30 is about 466.7, beyond
        // the strip's 400.
        Assert.Equal(400f * 35f / 30f, bar.Points[1].rect!.AnchoredPosition.X, 2);
        Assert.True(bar.Points[1].ultPoint!.ActiveSelf);
        Assert.False(bar.Points[1].cardsPoint!.ActiveSelf);

        ui.UpdateProgress(30f);
        // No frame has run since the change, so the new strip is taken from RunningBar while the
        // slide is still under way.
        var second = ui.RunningBar!;
        Assert.NotSame(bar, second);
        Assert.Equal(2, second.QueuedPoints);
        // Times now count from the segment's start at 30 s: the card at 40 s sits at 10 / 30 of
        // the width, about 133.3, and the ult at 45 s at 15 / 30, which is 200.
        Assert.Equal(400f * 10f / 30f, second.Points[0].rect!.AnchoredPosition.X, 2);
        Assert.Equal(400f * 15f / 30f, second.Points[1].rect!.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_wider_window_moves_the_markers_with_the_bar_and_keeps_the_waiting_bar_out_of_sight()
    {
        var ui = Bar();
        _t.Step();
        ui.SetSegments(1, new[] { Cards(10f), Cards(25f) }, 60f, 2);
        var running = ui.current!;
        var waiting = ui.next!;
        Assert.Equal(-400f, waiting.stepRect!.AnchoredPosition.X, 1);

        foreach (var bar in new[] { running, waiting })
        {
            bar.stepRect!.SizeDelta = new Vector2(700f, 40f);
            bar.pointsHolder!.SizeDelta = new Vector2(700f, 40f);
        }
        // One frame is enough for the new width to be picked up, without another SetSegments or
        // UpdateProgress call.
        _t.Step();

        Assert.Equal(-700f, waiting.stepRect.AnchoredPosition.X, 1);
        Assert.Equal(0f, running.stepRect!.AnchoredPosition.X, 1);
        // The markers keep their share of the strip: 700 * 10 / 30 is about 233.3, where the old
        // width gave 133.3.
        Assert.Equal(700f * 10f / 30f, running.Points[0].rect!.AnchoredPosition.X, 2);
        Assert.Equal(700f * 25f / 30f, running.Points[1].rect!.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Markers_grey_out_one_per_frame_once_progress_passes_them()
    {
        var ui = Bar();
        _t.Step();
        ui.SetSegments(1, new[] { Cards(3f), Cards(4f) }, 10f, 1);
        var bar = ui.current!;
        var passed = bar.pointTemplate!.passed;
        // 5 s is past both markers, at 3 s and 4 s, yet one call greys just the first. The second
        // has to wait for the next call.
        ui.UpdateProgress(5f);
        Assert.Equal(passed, bar.Points[0].point!.Color);
        Assert.NotEqual(passed, bar.Points[1].point!.Color);
        ui.UpdateProgress(5.1f);
        Assert.Equal(passed, bar.Points[1].point!.Color);
    }

    [Fact]
    public void Countdown_warns_from_15s_left_and_time_end_keeps_the_colour()
    {
        var ui = Bar();
        _t.Step();
        ui.SetSegments(1, Array.Empty<LevelTimelinePoint>(), 60f, 1);
        // 60 - 44 leaves 16 s, one second too early for the warning. At 45 s exactly 15 s are
        // left, and that already counts.
        ui.UpdateProgress(44f);
        Assert.False(ui.WarningSet);
        Assert.False(ui.warningAnim!.Enabled);
        ui.UpdateProgress(45f);
        Assert.True(ui.WarningSet);
        Assert.True(ui.warningAnim.Enabled);
        Assert.Equal(ui.warningColor, ui.timer!.Color);
        ui.OnTimeEnd();
        Assert.Equal(ui.warningColor, ui.timer.Color);
    }

    [Fact]
    public void Zero_segments_do_not_divide_by_zero()
    {
        var ui = Bar();
        _t.Step();
        ui.SetSegments(1, new[] { Cards(5f) }, 30f, 0);
        // The clock does not depend on the segment count: 30 - 10 leaves 20 s even with no
        // segments.
        ui.UpdateProgress(10f);
        Assert.Equal("00:20", ui.timer!.Value);
    }
}
