/*
 * Checks components that turn their object as the loop steps: Rotate and RotateUI by an angle per
 * second, ObjectRotator by an offset, and AlwaysFrontCamera by the main camera's place. A test
 * sets up scene objects, steps the loop and compares directions or quaternions within a tolerance,
 * or exactly where nothing may have turned. Step lengths are picked so that the turned angle is
 * easy to state, such as 50 degrees in one second.
 */
using Utils;

namespace Morrowfen.Game.Tests.Utils.VisualComponents;

public sealed class RotatorTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Only the expected vector is normalised, so it must not be zero, and an actual direction that
    /// is not of unit length fails too.
    /// </summary>
    private static void AssertDirection(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(Vector3.Normalize(expected), actual) < 1e-4f, $"expected {Vector3.Normalize(expected)}, got {actual}");
    }

    [Fact]
    public void Rotate_at_the_defaults_turns_fifty_degrees_a_second_about_its_own_y()
    {
        var o = new SceneObject("Coin");
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // own y is not world y
        var r = o.AddComponent<Rotate>();
        Assert.Equal(RotationAxis.Y, r.axis);
        var upBefore = o.Transform.Up;
        _t.Steps(4, 0.25f);
        Assert.Equal(upBefore, o.Transform.Up, new DirectionComparer());
        // Four steps of 0.25 s make one second, hence 50 degrees. The turn is the right-hand
        // factor, so it acts in the tilted object's own frame.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 50f * EngineMath.Deg2Rad);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Transform.LocalRotation)) > 1 - 1e-5f);
    }

    [Theory]
    [InlineData(RotationAxis.None)]
    [InlineData((RotationAxis)3)]
    [InlineData((RotationAxis)7)]
    public void Rotate_about_no_single_axis_turns_nothing(RotationAxis axis)
    {
        var o = new SceneObject("Coin");
        o.AddComponent<Rotate>().axis = axis;
        // One second would show as 50 degrees if the component fell back to its default axis.
        _t.Steps(4, 0.25f);
        Assert.Equal(Quaternion.Identity, o.Transform.LocalRotation);
    }

    [Fact]
    public void Rotate_stops_at_time_scale_zero_while_rotate_UI_keeps_turning()
    {
        var world = new SceneObject("Coin").AddComponent<Rotate>();
        var ui = new SceneObject("Spinner").AddComponent<RotateUI>();
        Time.TimeScale = 0f;
        _t.Steps(9, 0.2f); // 1.8 s unscaled: 90 degrees
        Assert.Equal(Quaternion.Identity, world.Transform.LocalRotation);
        // A quarter turn about z carries up from +y to -x.
        AssertDirection(-Vector3.UnitX, ui.Transform.Up);
    }

    [Fact]
    public void Object_rotator_faces_away_from_the_offset_point_on_the_ground_and_ignores_a_vertical_offset()
    {
        var o = new SceneObject("Arrow");
        var rotator = o.AddComponent<ObjectRotator>();
        rotator.distance = new Vector3(2, 5, 0);
        _t.Step();
        AssertDirection(-Vector3.UnitX, o.Transform.Forward);
        AssertDirection(Vector3.UnitY, o.Transform.Up);

        // Without its height this offset has no length and gives no direction, so the rotation of
        // the previous step must stay.
        rotator.distance = new Vector3(0, 3, 0);
        _t.Step();
        AssertDirection(-Vector3.UnitX, o.Transform.Forward);
    }

    [Fact]
    public void Always_front_camera_looks_along_the_view_ray_upright_to_the_camera()
    {
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 10, -10);
        camObject.Transform.Rotation = EngineMath.LookRotation(new Vector3(0, -10, 10));
        camObject.AddComponent<Camera>();
        var bar = new SceneObject("HealthBar");
        // Off the camera's centre line, so the view ray (3, -10, 10) differs from the camera's
        // forward and merely copying that would fail.
        bar.Transform.Position = new Vector3(3, 0, 0);
        bar.AddComponent<AlwaysFrontCamera>();
        _t.Step();

        var dir = bar.Transform.Position - camObject.Transform.Position;
        AssertDirection(dir, bar.Transform.Forward);
        // The ray (3, -10, 10) crossed with the right vector (1, 0, 0) gives (0, 10, 10), which is
        // along the camera's own up.
        AssertDirection(Vector3.Cross(dir, camObject.Transform.Right), bar.Transform.Up);
        Assert.True(Vector3.Dot(bar.Transform.Up, camObject.Transform.Up) > 0.9f);
    }

    [Fact]
    public void Always_front_camera_without_a_main_camera_leaves_the_rotation()
    {
        var bar = new SceneObject("HealthBar");
        bar.AddComponent<AlwaysFrontCamera>();
        _t.Steps(2);
        Assert.Equal(Quaternion.Identity, bar.Transform.Rotation);
    }

    private sealed class DirectionComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the components, so a constant
        /// keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
