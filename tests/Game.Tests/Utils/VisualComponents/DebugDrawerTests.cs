/*
 * Checks the line segments that DebugDrawer records in DebugLines.Current.Live: their count, end
 * points, colour and lifetime. Drawing depends on the static development-build flag, so the
 * constructor turns it on and Dispose puts the earlier value back before ending the loop. Tests
 * that look only at fresh lines read the list straight after the call; the lifetime test steps the
 * loop to let them expire.
 */
using Utils;

namespace Morrowfen.Game.Tests.Utils.VisualComponents;

public sealed class DebugDrawerTests : IDisposable
{
    private readonly TestLoop _t = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// constructor sets the flag to true.
    /// </summary>
    private readonly bool _wasDevelopment = Application.IsDevelopmentBuild;

    public DebugDrawerTests() => Application.IsDevelopmentBuild = true;

    public void Dispose()
    {
        Application.IsDevelopmentBuild = _wasDevelopment;
        _t.Dispose();
    }

    /// <summary>
    /// Circle points come out of floating-point arithmetic, so corners are compared by distance and
    /// not exactly.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;

    [Fact]
    public void A_four_segment_circle_is_a_red_square_through_the_axis_points_at_the_centre_height()
    {
        var c = new Vector3(1, 2, 3);
        DebugDrawer.DrawCircle(c, 2f, 1f, 4);
        var lines = DebugLines.Current.Live;

        var corners = new[] { c + new Vector3(2, 0, 0), c + new Vector3(0, 0, 2), c + new Vector3(-2, 0, 0), c + new Vector3(0, 0, -2) };
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Near(corners[i], lines[i].From), $"line {i} starts at {lines[i].From}");
            Assert.True(Near(corners[(i + 1) % 4], lines[i].To), $"line {i} ends at {lines[i].To}");
        }
        // The closing join: the last point is the first again.
        Assert.Equal(5, lines.Count);
        Assert.True(Near(lines[4].From, lines[4].To));
        Assert.All(lines, l => Assert.Equal(new Color(1, 0, 0, 1), l.Color));
        Assert.All(lines, l => Assert.Equal(2f, l.From.Y));
    }

    [Fact]
    public void Lines_last_their_duration_and_take_the_override_colour()
    {
        var yellow = new Color(1f, 235f / 255f, 4f / 255f, 1f);
        DebugDrawer.DrawCircle(Vector3.Zero, 1f, 3f, 16, yellow);
        Assert.Equal(17, DebugLines.Current.Live.Count);
        Assert.All(DebugLines.Current.Live, l => Assert.Equal(yellow, l.Color));
        // 11 steps of 0.25 s make 2.75 s, short of the 3 s duration; two more make 3.25 s.
        _t.Steps(11, 0.25f);
        Assert.Equal(17, DebugLines.Current.Live.Count);
        _t.Steps(2, 0.25f);
        Assert.Empty(DebugLines.Current.Live);
    }

    [Fact]
    public void A_point_is_six_rays_of_its_radius()
    {
        var p = new Vector3(0, 1, 0);
        DebugDrawer.DrawPoint(p, 0.5f, 1f, Color.Red);
        var ends = DebugLines.Current.Live.Select(l => l.To - l.From).ToArray();
        Assert.Equal(6, ends.Length);
        Assert.All(DebugLines.Current.Live, l => Assert.Equal(p, l.From));
        Assert.All(ends, d => Assert.Equal(0.5f, d.Length(), 5));
        // A zero sum together with six distinct rays rules out a missing or doubled direction.
        Assert.Equal(Vector3.Zero, ends.Aggregate(Vector3.Zero, (a, b) => a + b));
        Assert.Equal(6, ends.Distinct().Count());
    }

    [Fact]
    public void Release_builds_and_a_segment_count_below_one_record_nothing()
    {
        // The flag is still on here, so the segment count of 0 alone must stop the circle. The
        // point below has drawable arguments and is stopped by the flag.
        DebugDrawer.DrawCircle(Vector3.Zero, 1f, 1f, 0);
        Application.IsDevelopmentBuild = false;
        DebugDrawer.DrawPoint(Vector3.Zero, 1f, 1f, Color.Red);
        Assert.Empty(DebugLines.Current.Live);
    }
}
