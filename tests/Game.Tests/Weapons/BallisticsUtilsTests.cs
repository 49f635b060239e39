/*
 * Checks the launch velocities of BallisticsUtils by solving the flight again and seeing where the
 * shell comes down. The landing tests launch from above the ground, feed the velocity to GroundHit
 * and compare the result with the target. The other tests cover the target's height, zero
 * distance, zero gravity and the arch overload.
 */
using Utils;

namespace Morrowfen.Game.Tests.Weapons;

public class BallisticsUtilsTests
{
    // Where a body launched from p with velocity v meets y = 0 under gravity g.
    private static Vector3 GroundHit(Vector3 p, Vector3 v, float g)
    {
        // Larger root of p.Y + v.Y * t - g * t * t / 2 = 0, the moment after launch. From height 5
        // with v.Y = 0 and g = 9.81, t is about 1.01. Needs g above zero.
        var t = (v.Y + MathF.Sqrt(v.Y * v.Y + 2f * g * p.Y)) / g;
        return new Vector3(p.X + v.X * t, 0f, p.Z + v.Z * t);
    }

    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, 0f, 10f)]
    [InlineData(-6f, 0f, 8f)]
    [InlineData(10f, 7f, 0f)] // the target's height does not count
    public void Lands_on_the_ground_point_of_the_target(float x, float y, float z)
    {
        var launch = new Vector3(0f, 5f, 0f);
        var target = new Vector3(x, y, z);
        var v = BallisticsUtils.LaunchVelocity(launch, target, 12.83f, 9.81f);
        var hit = GroundHit(launch, v, 9.81f);
        Assert.Equal(x, hit.X, 2);
        Assert.Equal(z, hit.Z, 2);
        Assert.True(v.Y > 0f);
    }

    [Fact]
    public void Raising_the_target_does_not_change_the_velocity()
    {
        var launch = new Vector3(1f, 5f, 2f);
        var a = BallisticsUtils.LaunchVelocity(launch, new Vector3(11f, 0f, 2f), 12.83f, 9.81f);
        var b = BallisticsUtils.LaunchVelocity(launch, new Vector3(11f, 40f, 2f), 12.83f, 9.81f);
        Assert.Equal(a, b);
    }

    [Fact]
    public void Out_of_reach_gets_a_faster_shell_that_still_lands_there()
    {
        var launch = new Vector3(0f, 1f, 0f);
        var target = new Vector3(60f, 0f, 0f);
        var v = BallisticsUtils.LaunchVelocity(launch, target, 5f, 9.81f);
        // At least one raise of 2 must have happened; the missing 0.1 leaves room for rounding.
        Assert.True(v.Length() > 5f + 1.9f);
        // Raised in steps of 2 from 5: an odd whole speed.
        Assert.Equal(1f, MathF.Round(v.Length()) % 2f);
        Assert.Equal(60f, GroundHit(launch, v, 9.81f).X, 1);
    }

    [Fact]
    public void Degenerate_inputs_give_finite_velocities()
    {
        // The launch is straight above the target, so the ground direction between them has zero
        // length.
        var below = BallisticsUtils.LaunchVelocity(new Vector3(3f, 5f, 3f), new Vector3(3f, 0f, 3f), 10f, 9.81f);
        var noGravity = BallisticsUtils.LaunchVelocity(new Vector3(0f, 5f, 0f), new Vector3(10f, 0f, 0f), 10f, 0f);
        foreach (var v in new[] { below, noGravity })
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
    }

    [Fact]
    public void Arch_velocity_reaches_the_apex_height_over_the_arch_distance()
    {
        const float g = 9.81f, h = 2f, dist = 3f;
        var v = BallisticsUtils.LaunchVelocity(new Vector3(0f, 0f, 2f), dist, h, g);
        var tApex = v.Y / g;
        Assert.Equal(h, v.Y * tApex - 0.5f * g * tApex * tApex, 3);
        // The distance is covered at the apex, not at landing, and the direction's length of 2
        // does not scale it.
        Assert.Equal(dist, v.Z * tApex, 3);
        Assert.Equal(0f, v.X);
    }
}
