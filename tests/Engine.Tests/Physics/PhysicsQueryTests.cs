/*
 * Checks ray casts, sphere casts, overlaps, closest points and bounds against shapes whose answers
 * can be worked out by hand, then a camera ray aimed at a box. Colliders register in the world of
 * the current TestLoop, which the test class creates before the test body and disposes after it.
 * Make builds the standard shapes, mostly placed at (10, 0, 0) and queried from the origin along
 * x. Queries follow changes directly, with no loop step between, so they must see the present
 * state of the colliders.
 */
using System.Numerics;

namespace Morrowfen.Engine.Tests.Physics;

using Physics = Morrowfen.Engine.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds one collider on its own object, with yaw in degrees, and returns the collider so that
    /// tests can compare it with hits. The box gets its size from the object's scale, so its tests
    /// also cover scaling. An unknown kind throws.
    /// </summary>
    private static Collider Make(string kind, Vector3 at, float yaw = 0, int layer = 0)
    {
        var o = new SceneObject(kind) { Layer = layer };
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        switch (kind)
        {
            case "sphere": return o.AddComponent<SphereCollider>(); // radius 0.5
            case "box": o.Transform.LocalScale = new Vector3(2, 1, 1); return o.AddComponent<BoxCollider>(); // 2 x 1 x 1
            case "capsule":
                var c = o.AddComponent<CapsuleCollider>(); // radius 0.5, height 2 along Y
                c.Direction = CapsuleDirection.X;
                return c;
            default: throw new ArgumentException(kind);
        }
    }

    // Each shape sits at (10, 0, 0) and reaches 1 unit along x (sphere 0.5); a ray along +x from the origin.
    [Theory]
    [InlineData("sphere", 0f, 9.5f)]
    [InlineData("box", 0f, 9f)]
    [InlineData("capsule", 0f, 9f)]
    [InlineData("box", 90f, 9.5f)] // turned a quarter: its 2-unit side now runs along z
    [InlineData("capsule", 90f, 9.5f)]
    public void Raycast_hits_the_near_face(string kind, float yaw, float expected)
    {
        var col = Make(kind, new Vector3(10, 0, 0), yaw);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(col, hit.Collider);
        Assert.Equal(expected, hit.Distance, 4);
        Assert.Equal(new Vector3(expected, 0, 0), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 4);
        // With the range 0.01 short of the surface the cast must miss, so the limit really cuts
        // the ray off.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, expected - 0.01f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void Casts_starting_inside_do_not_report_that_collider(string kind)
    {
        // The ray starts at the centre of this shape, so only the sphere at x = 10 may be
        // reported.
        var inner = Make(kind, Vector3.Zero);
        var far = Make("sphere", new Vector3(10, 0, 0));
        // Leaving the inner shape through its far side must not count as a hit either.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(far, hit.Collider);
        // The sphere starts touching the inner shape from outside it.
        Assert.True(Physics.SphereCast(new Vector3(1.2f, 0, 0), 0.5f, Vector3.UnitX, out hit));
        // The swept sphere reaches back from 1.2 to 0.7. That overlaps the inner box and capsule,
        // which end at x = 1, while the inner sphere ends at 0.5 and is not touched.
        Assert.Same(far, hit.Collider);
        Assert.NotSame(inner, hit.Collider);
    }

    // A sphere of radius 0.25 swept along +x at height h past each shape at (10, 0, 0).
    [Theory]
    [InlineData("sphere", 0f, 9.25f)]
    [InlineData("box", 0f, 8.75f)]
    [InlineData("capsule", 0f, 8.75f)]
    [InlineData("box", 0.6f, 8.75f)]   // the sphere's bottom grazes the box's top face region of the edge
    [InlineData("sphere", 0.74f, 9.25f)] // grazes the top: distance worked out below
    [InlineData("sphere", 0.76f, -1f)] // passes over: 0.76 > 0.5 + 0.25
    [InlineData("box", 0.76f, -1f)]
    public void Sphere_cast_distance_is_how_far_the_centre_travelled(string kind, float h, float expected)
    {
        var col = Make(kind, new Vector3(10, 0, 0));
        var ok = Physics.SphereCast(new Vector3(0, h, 0), 0.25f, Vector3.UnitX, out var hit);
        // A negative expected value marks a row where the sweep must miss.
        if (expected < 0)
        {
            Assert.False(ok);
            return;
        }
        Assert.True(ok);
        Assert.Same(col, hit.Collider);
        // Off the axis the table's value is replaced. The centres are 0.5 + 0.25 = 0.75 apart at
        // contact, so h = 0.74 leaves sqrt(0.5625 - 0.5476) = 0.122 along x and a distance of
        // about 9.878.
        if (kind == "sphere" && h > 0)
            expected = 10f - MathF.Sqrt(0.75f * 0.75f - h * h);
        if (kind == "box" && h > 0.5f - 0.25f)
        {
            // Touches the rounded edge: centre travel from the edge geometry.
            var dy = h - 0.5f;
            // At h = 0.6 the centre is 0.1 above the box's top edge, so it stops sqrt(0.0625 -
            // 0.01) = 0.229 before x = 9, at about 8.771.
            expected = 9f - MathF.Sqrt(0.25f * 0.25f - dy * dy);
        }
        // The sweep starts at x = 0 with a unit direction, so the distance is also the x of the
        // centre at contact.
        Assert.Equal(expected, hit.Distance, 3);
        // The contact lies on the shape and the normal points back toward the sweep.
        Assert.True(Vector3.Distance(hit.Point, col.ClosestPoint(hit.Point + hit.Normal)) < 1e-4f);
        Assert.True(hit.Normal.X < 0);
        // At contact the touched point is exactly one sweep radius from the centre.
        Assert.Equal(0.25f, Vector3.Distance(hit.Point, new Vector3(hit.Distance, h, 0)), 3);
    }

    [Fact]
    public void Sphere_cast_against_a_rotated_box_corner_touches_the_corner()
    {
        // A unit cube turned 45 degrees presents an edge (a vertical line at x = 10 - 0.7071) to the sweep.
        var o = new SceneObject("cube");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.EulerAngles = new Vector3(0, 45, 0);
        o.AddComponent<BoxCollider>();
        // The edge is at x = 9.2929 and the sphere's radius is 0.5, so the centre stops at 8.7929
        // and the contact lies on the edge itself.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit));
        Assert.Equal(10f - MathF.Sqrt(0.5f) - 0.5f, hit.Distance, 3);
        Assert.Equal(10f - MathF.Sqrt(0.5f), hit.Point.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
    }

    [Theory]
    [InlineData("sphere", 1.0f, true)]
    [InlineData("sphere", 0.99f, false)]
    [InlineData("box", 0.5f, true)]
    [InlineData("box", 0.49f, false)]
    [InlineData("capsule", 0.5f, true)]
    [InlineData("capsule", 0.49f, false)]
    public void Overlap_sphere_counts_touching_shapes(string kind, float radius, bool found)
    {
        var col = Make(kind, new Vector3(10, 0, 0));
        var buffer = new Collider[4];
        // From x = 8.5 the sphere's surface is 1.0 away and the box and capsule are 0.5 away. The
        // radii in the table are exactly that or 0.01 less, so a bare touch has to count.
        var n = Physics.OverlapSphere(new Vector3(8.5f, 0, 0), radius, buffer);
        Assert.Equal(found ? 1 : 0, n);
        if (found) Assert.Same(col, buffer[0]);
    }

    /// <summary>
    /// Start points and expected answers for shapes at (10, 0, 0). The box spans x 9 to 11 and 0.5
    /// either way on y and z, so (13, 2, 0) is clamped to (11, 0.5, 0). The capsule's core runs
    /// from x = 9.5 to 10.5, so a point above its end goes straight down to y = 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        { "sphere", new Vector3(10, 3, 0), new Vector3(10, 0.5f, 0) },
        { "sphere", new Vector3(10.1f, 0, 0), new Vector3(10.1f, 0, 0) }, // inside: the point itself
        { "box", new Vector3(13, 2, 0), new Vector3(11, 0.5f, 0) },
        { "box", new Vector3(10, 0, -3), new Vector3(10, 0, -0.5f) },
        { "capsule", new Vector3(10.5f, 4, 0), new Vector3(10.5f, 0.5f, 0) },
        { "capsule", new Vector3(14, 0, 0), new Vector3(11, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void Closest_point_is_exact(string kind, Vector3 from, Vector3 expected)
    {
        var col = Make(kind, new Vector3(10, 0, 0));
        var p = col.ClosestPoint(from);
        Assert.Equal(expected.X, p.X, 4);
        Assert.Equal(expected.Y, p.Y, 4);
        Assert.Equal(expected.Z, p.Z, 4);
    }

    [Fact]
    public void Closest_point_and_bounds_of_a_rotated_scaled_box()
    {
        var o = new SceneObject("box");
        o.Transform.Position = new Vector3(0, 1, 0);
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 2);
        box.Center = new Vector3(1, 0, 0); // local +x turns to world -z
        // The quarter turn swaps the x and z extents, and the local offset of 1 moves the centre
        // to z = -1. The box therefore covers z from -3 to 1, which is why the closest point to z
        // = -10 has z = -3.
        var b = box.Bounds;
        Assert.Equal(0f, b.Center.X, 4);
        Assert.Equal(-1f, b.Center.Z, 4);
        // Extents are rounded first because the vectors are compared exactly and the rotation
        // leaves small float errors.
        Assert.Equal(new Vector3(1, 1, 2), new Vector3(MathF.Round(b.Extents.X, 4), MathF.Round(b.Extents.Y, 4), MathF.Round(b.Extents.Z, 4)));
        var p = box.ClosestPoint(new Vector3(0, 1, -10));
        Assert.Equal(-3f, p.Z, 4);
    }

    [Fact]
    public void Masks_disabled_colliders_and_inactive_objects_are_skipped()
    {
        var tower = Make("sphere", new Vector3(5, 0, 0), layer: LayerMask.NameToLayer("TransparentFX"));
        var zombie = Make("sphere", new Vector3(10, 0, 0), layer: LayerMask.NameToLayer("Water"));
        var towerMask = LayerMask.GetMask("TransparentFX");
        var zombieMask = LayerMask.GetMask("Water");
        var buffer = new Collider[8];

        // The tower at x = 5 stands in front of the zombie at x = 10, so this hit shows that the
        // mask lets the ray pass through the nearer shape.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100, zombieMask));
        Assert.Same(zombie, hit.Collider);
        // The query covers x from 4.5 to 10.5 and reaches both spheres; only the mask keeps the
        // count at 1.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(7.5f, 0, 0), 3, buffer, towerMask));
        Assert.Same(tower, buffer[0]);

        // Three ways out of the world are tried in turn: switching off the collider, deactivating
        // its object and, at the end, destroying it. Between them the tower is switched on again
        // to show that it comes back.
        tower.Enabled = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Same(zombie, hit.Collider);
        zombie.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        // This sphere would cover both colliders, so 0 means that neither the disabled nor the
        // inactive one is left.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(7.5f, 0, 0), 10, buffer));

        tower.Enabled = true;
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitX, out hit));
        Assert.Same(tower, hit.Collider);
        EngineObject.DestroyImmediate(tower.SceneObject);
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitX, out _));
    }

    [Fact]
    public void Moved_colliders_are_found_where_they_are_now_including_through_a_parent()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        // Only the parent is moved below, so the collider has to notice a change higher up in the
        // hierarchy.
        child.Transform.SetParent(parent.Transform, false);
        var col = child.AddComponent<SphereCollider>();
        var buffer = new Collider[2];
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer));

        parent.Transform.Position = new Vector3(50, 0, 50); // many cells away
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer));
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(50, 0, 50), 0.1f, buffer));
        Assert.True(Physics.Raycast(new Vector3(50, 10, 50), -Vector3.UnitY, out var hit));
        Assert.Same(col, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 4);

        col.Radius = 3;
        // The point is 3 from the centre: on the surface with the new radius, and far outside with
        // the default 0.5.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(53, 0, 50), 0.1f, buffer));
    }

    [Fact]
    public void Nearest_hit_wins_across_cells_and_long_rays()
    {
        var cols = new List<Collider>();
        // Makes two rows along x, from -100 to 95 in steps of 5: even indices at z = 0, odd ones
        // at z = 3. The first sphere met from the left on z = 0 is cols[0], and from the right on
        // z = 3 it is cols[39].
        for (var i = 0; i < 40; i++) cols.Add(Make("sphere", new Vector3(-100 + i * 5, 0, i % 2 == 0 ? 0 : 3)));
        var ground = new SceneObject("ground") { Layer = LayerMask.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(500, 1, 500); // files as an oversized collider
        ground.AddComponent<BoxCollider>();

        // The ground's top is at y = 0, right where these casts run, so it is masked out.
        Assert.True(Physics.Raycast(new Vector3(-200, 0, 0), Vector3.UnitX, out var hit, 1000, ~LayerMask.GetMask("Ground")));
        Assert.Same(cols[0], hit.Collider);
        Assert.True(Physics.Raycast(new Vector3(200, 0, 3), -Vector3.UnitX, out hit, 1000, ~LayerMask.GetMask("Ground")));
        Assert.Same(cols[39], hit.Collider);
        // A long sweep that passes between the rows only touches the ones it grazes: the rows lie 1.5 to either side.
        Assert.True(Physics.SphereCast(new Vector3(-200, 0, 1.5f), 1.05f, Vector3.UnitX, out hit, 1000, ~LayerMask.GetMask("Ground")));
        Assert.Same(cols[0], hit.Collider);
        // A sphere in a row is touched when the sweep radius plus 0.5 exceeds 1.5: 1.05 gives 1.55
        // and hits, 0.95 gives 1.45 and slips through.
        Assert.False(Physics.SphereCast(new Vector3(-200, 0, 1.5f), 0.95f, Vector3.UnitX, out _, 1000, ~LayerMask.GetMask("Ground")));
        // A camera-like ray down onto the ground.
        Assert.True(Physics.Raycast(new Vector3(7, 30, -40), new Vector3(0, -30, 40), out hit, 1000, LayerMask.GetMask("Ground")));
        // The direction (0, -30, 40) is passed unnormalised; followed once from (7, 30, -40) it
        // ends at (7, 0, 0).
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(0f, hit.Point.Z, 2);
        Assert.Equal(1f, hit.Normal.Y, 4);
    }

    [Fact]
    public void Overlap_stops_at_the_buffer_and_bad_input_finds_nothing()
    {
        for (var i = 0; i < 10; i++) Make("sphere", new Vector3(i * 0.1f, 0, 0));
        var small = new Collider[3];
        // Ten spheres are in range, but the result is the number written to the buffer, not the
        // number found, so a full buffer may mean there are more.
        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 5, small));
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, float.NaN, small));
        // The row of spheres lies straight ahead of x = -5, so the misses come from the zero
        // direction, the NaN origin and the negative range.
        Assert.False(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.Zero, out _));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, out _));
        Assert.False(Physics.SphereCast(new Vector3(-5, 0, 0), 0.1f, Vector3.UnitX, out _, -1));
    }

    [Fact]
    public void Plane_raycast_meets_the_ground_ahead_not_behind_or_parallel()
    {
        Assert.True(PlaneExtensions.Ground.Raycast(new Ray(new Vector3(0, 10, 0), new Vector3(0, -1, 1)), out var enter));
        // The distance is in world units along a normalised direction: dropping 10 at 45 degrees
        // takes sqrt(200), about 14.14.
        Assert.Equal(MathF.Sqrt(200), enter, 3);
        Assert.False(PlaneExtensions.Ground.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.UnitY), out enter));
        // A plane behind the ray still sets a negative distance, and a parallel one sets 0, so
        // callers must test the returned bool before using it.
        Assert.True(enter < 0);
        Assert.False(PlaneExtensions.Ground.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.UnitX), out enter));
        Assert.Equal(0f, enter);
    }

    [Fact]
    public void Each_loop_starts_with_an_empty_world()
    {
        Make("sphere", Vector3.Zero);
        // Disposing the loop must empty the world. The test class disposes it once more when the
        // test ends, so a second call has to be harmless.
        _t.Dispose();
        using var fresh = new TestLoop();
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 10, new Collider[4]));
    }
}

/// <summary>
/// Covers picking from the screen: a viewport point becomes a ray, which is tested against layers
/// first and then against the ground plane.
/// </summary>
public sealed class CameraRayTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_camera_ray_finds_the_tower_under_it_and_meets_the_ground_behind()
    {
        var tower = new SceneObject("tower") { Layer = LayerMask.NameToLayer("TransparentFX") };
        tower.Transform.Position = new Vector3(0, 1, 10);
        var box = tower.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.Aspect = 9f / 16f;
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.LookAt(new Vector3(0, 1, 10));

        // The camera looks straight at the box's centre, so the middle of the viewport has to hit
        // it.
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.True(Morrowfen.Engine.Physics.Raycast(ray, out var hit, 1000, LayerMask.GetMask("TransparentFX")));
        Assert.Same(box, hit.Collider);
        Assert.False(Morrowfen.Engine.Physics.Raycast(ray, out _, 1000, LayerMask.GetMask("Water")));

        // At 0.9 of the width the ray passes beside the box but still slopes down, so it reaches
        // the plane; the distance found there, put back into GetPoint, must give a height of 0.
        var aside = cam.ViewportPointToRay(new Vector3(0.9f, 0.5f, 0));
        Assert.False(Morrowfen.Engine.Physics.Raycast(aside, out _, 1000, LayerMask.GetMask("TransparentFX")));
        Assert.True(PlaneExtensions.Ground.Raycast(aside, out var enter));
        Assert.Equal(0f, aside.GetPoint(enter).Y, 3);
    }
}
