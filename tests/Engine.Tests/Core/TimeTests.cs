/*
 * Checks frame timing, the random source and the layer masks. The timing tests step a TestLoop by
 * chosen lengths and then read the static Time values and the counts kept by FixedCounter. A
 * TimeScale set in a test is static state too, and it affects every step that follows.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Core;

public sealed class TimeTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class FixedCounter : Behaviour
    {
        public int Fixed, Updates;
        public float LastFixedDelta;
        /// <summary>
        /// Time.DeltaTime is read inside FixedUpdate on purpose: there it gives the fixed step, not
        /// the frame's length.
        /// </summary>
        protected override void FixedUpdate() { Fixed++; LastFixedDelta = Time.DeltaTime; }
        protected override void Update() => Updates++;
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_are_capped_and_stop_at_time_scale_zero()
    {
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        _t.Step(0.0f); // Start
        // 0.05 s holds two steps of 0.02 s, with 0.01 s left over.
        _t.Step(0.05f);
        Assert.Equal(2, c.Fixed);
        Assert.Equal(0.02f, c.LastFixedDelta);

        Time.TimeScale = 0;
        // At scale zero no simulation time is gained, so the count stays at 2, while the unscaled
        // clock still sees 0.1 s.
        _t.Step(0.1f);
        Assert.Equal(2, c.Fixed);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);

        Time.TimeScale = 1;
        _t.Step(1f); // capped to 1/3 s of real time, and 5 steps a frame
        // A third of a second would hold 16 steps of 0.02 s; the limit of 5 gives 2 + 5 = 7.
        Assert.Equal(7, c.Fixed);
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Clocks_count_scaled_and_unscaled_time_apart()
    {
        Time.TimeScale = 0.5f;
        // Ten frames of 0.1 s make 1 s unscaled and, at half speed, 0.5 s scaled.
        _t.Steps(10, 0.1f);
        Assert.Equal(0.5f, Time.TimeSinceStart, 4);
        Assert.Equal(1f, Time.UnscaledTime, 4);
        Assert.Equal(10, Time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
    }

    [Fact]
    public void Random_is_repeatable_for_a_state_and_ranges_hold_their_bounds()
    {
        Random.InitState(42);
        var a = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 5)).ToArray();
        Random.InitState(42);
        var b = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 5)).ToArray();
        Assert.Equal(a, b);
        // The upper bound of an integer range is exclusive, so Range(0, 5) ends at 4.
        Assert.All(a, v => Assert.InRange(v, 0, 4));
        // An empty range returns its lower bound and does not throw.
        Assert.Equal(3, Random.Range(3, 3));
        for (var i = 0; i < 200; i++)
        {
            Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
            Assert.True(Random.InsideUnitSphere.LengthSquared() <= 1f);
        }
        var unset1 = new RandomSource();
        var unset2 = new RandomSource();
        // Two unseeded sources must differ. Eight draws from 1000 values would agree by chance
        // about once in 10^24.
        Assert.NotEqual(Enumerable.Range(0, 8).Select(_ => unset1.Range(0, 1000)), Enumerable.Range(0, 8).Select(_ => unset2.Range(0, 1000)));
    }

    [Fact]
    public void Layer_masks_are_built_from_names_and_unknown_names_are_refused()
    {
        // Each name sets the bit of its layer: Water is 4 and Ground is 8, so the mask is 16 + 256
        // = 272.
        Assert.Equal((1 << 4) | (1 << 8), LayerMask.GetMask("Water", "Ground").Value);
        Assert.Equal(9, LayerMask.NameToLayer("ObstacleHit"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal("", LayerMask.LayerToName(7));
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Nope"));
    }
}
