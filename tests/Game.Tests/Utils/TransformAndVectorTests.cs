/*
 * Checks the Transform extensions that search, count and clear children, and the VectorUtils
 * helpers for distances, random directions and rays. Tests that need scene objects or random
 * numbers create a TestLoop first, and Child then builds the tree below a root. The vector tests
 * without randomness are plain arithmetic and need no loop.
 */
using Utils;

namespace Morrowfen.Game.Tests.Utils;

public class TransformAndVectorTests
{
    private sealed class Marker : Component;

    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        so.SetActive(active);
        return so;
    }

    [Fact]
    public void Recursive_find_child_is_depth_first_and_exact()
    {
        using var loop = new TestLoop();
        var root = new SceneObject("Root");
        var first = Child(root, "First");
        // Child returns the new object, so the nested calls build First, Mid and Muzzle as one
        // chain.
        var deep = Child(Child(first, "Mid"), "Muzzle");
        var second = Child(root, "Muzzle");
        Child(root, "muzzle2");

        // The grandchild under the first child comes before the second child of the same name.
        Assert.Same(deep.Transform, root.Transform.RecursiveFindChild("Muzzle"));
        Assert.Null(root.Transform.RecursiveFindChild("muzzle"));
        Assert.Null(root.Transform.RecursiveFindChild(""));
        Assert.Null(root.Transform.RecursiveFindChild(null));
        Assert.Same(first.Transform, root.Transform.RecursiveFindChild("First"));
        // Takes effect without a loop step, so the very next search already falls through to the
        // second Muzzle.
        EngineObject.DestroyImmediate(deep);
        Assert.Same(second.Transform, root.Transform.RecursiveFindChild("Muzzle"));
    }

    /// <summary>
    /// The second value is the number of children left: with false, only the inactive b survives.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Destroy_all_child_leaves_inactive_children_when_asked(bool includeInactive, int left)
    {
        using var loop = new TestLoop();
        var root = new SceneObject("Root");
        Child(root, "a");
        var hidden = Child(root, "b", active: false);
        Child(root, "c");

        Assert.Same(root.Transform, root.Transform.DestroyAllChild(includeInactive));
        // The step runs before counting so that the destruction has been carried out by then.
        loop.Step();
        Assert.Equal(left, root.Transform.ChildCount);
        if (left == 1) Assert.Same(hidden.Transform, root.Transform.GetChild(0));
    }

    [Fact]
    public void Child_counts_and_components_without_recursion()
    {
        using var loop = new TestLoop();
        var root = new SceneObject("Root");
        var a = Child(root, "a").AddComponent<Marker>();
        var off = Child(root, "b", active: false);
        Child(off, "inner").AddComponent<Marker>();
        var c = Child(root, "c").AddComponent<Marker>();

        Assert.Equal(2, root.Transform.GetActiveChildrenCount());
        Assert.Equal(new[] { a, c }, root.Transform.GetComponentsInChildrenNonRecursive<Marker>());
        // The marker sits on an inactive direct child and still raises the result from 2 to 3,
        // while the one on the grandchild stays uncounted.
        off.AddComponent<Marker>();
        Assert.Equal(3, root.Transform.GetComponentsInChildrenNonRecursive<Marker>().Length);
        // The object asked has a Marker itself but no children, so a component on the starting
        // object is not part of the result.
        Assert.Empty(off.Transform.GetChild(0).GetComponentsInChildrenNonRecursive<Marker>());
    }

    [Fact]
    public void Ground_plane_distances_ignore_height()
    {
        var a = new Vector3(0, 5, 0);
        var b = new Vector3(3, -2, 4);
        // The differences are 3, -7 and 4: on the ground 9 + 16 = 25, and with height 49 more, 74.
        Assert.Equal(5f, VectorUtils.FastXZDist(a, b));
        Assert.Equal(25f, VectorUtils.FastXZSqrDist(a, b));
        Assert.Equal(74f, VectorUtils.FastXYZSqrDist(a, b));
        Assert.Equal(MathF.Sqrt(74f), VectorUtils.FastXYZDist(a, b));
        Assert.Equal(new Vector2(3, 4), b.XZ());
    }

    [Fact]
    public void Random_direction_is_a_unit_vector_on_the_ground()
    {
        using var loop = new TestLoop();
        var quadrants = new HashSet<(bool, bool)>();
        for (var i = 0; i < 500; i++)
        {
            var d = VectorUtils.GetRandomDirection();
            Assert.Equal(0f, d.Y);
            Assert.InRange(d.Length(), 0.9999f, 1.0001f);
            // The signs of X and Z name a quadrant, so four distinct pairs show that the
            // directions go all the way round.
            quadrants.Add((d.X > 0, d.Z > 0));
        }
        Assert.Equal(4, quadrants.Count);
    }

    [Fact]
    public void To_ray_normalises_and_keeps_a_zero_direction_zero()
    {
        var r = VectorUtils.ToRay(Vector3.One, new Vector3(0, 0, 3));
        Assert.Equal(Vector3.One, r.Origin);
        Assert.Equal(Vector3.UnitZ, r.Direction);
        Assert.Equal(Vector3.Zero, VectorUtils.ToRay(Vector3.One, Vector3.Zero).Direction);
        // A length of 1e-6 counts as zero, so the direction is not scaled up to a unit vector.
        Assert.Equal(Vector3.Zero, VectorUtils.ToRay(Vector3.One, new Vector3(1e-6f, 0, 0)).Direction);
    }
}
