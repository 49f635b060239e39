using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> RotationCases => new()
    {
        // Left-handed: +90 about Y turns forward (+Z) to right (+X).
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        // +90 about X turns forward (+Z) down (-Y).
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        // +90 about Z turns right (+X) up (+Y).
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // Z first, then X, then Y.
        { new Vector3(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void Euler_rotates_in_the_engines_space(Vector3 euler, Vector3 input, Vector3 expected)
    {
        Near(expected, Vector3.Transform(input, EngineMath.Euler(euler)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(89, 0, 0)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = EngineMath.Euler(x, y, z);
        var back = EngineMath.Euler(EngineMath.ToEuler(q));
        Assert.True(EngineMath.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 0, 1);
        o.Transform.LookAt(new Vector3(5, 0, 1));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        Near(new Vector3(0, 90, 0), o.Transform.EulerAngles, 1e-2f);
    }

    [Fact]
    public void World_placement_follows_parents_and_set_parent_can_keep_it()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = EngineMath.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);

        child.SetParent(parent, true);
        Near(new Vector3(0, 0, 1), child.LocalPosition);

        parent.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Position);
    }

    [Fact]
    public void Has_changed_is_set_for_descendants_and_cleared_by_the_user()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        parent.HasChanged = child.HasChanged = false;
        parent.Rotate(new Vector3(0, 10, 0));
        Assert.True(child.HasChanged);
    }

    [Fact]
    public void Find_by_path_and_reparenting_under_own_child_is_refused()
    {
        var root = new SceneObject("root").Transform;
        var body = new SceneObject("Body").Transform;
        var hit = new SceneObject("HitPoint").Transform;
        body.SetParent(root);
        hit.SetParent(body);
        Assert.Same(hit, root.Find("Body/HitPoint"));
        Assert.Null(root.Find("HitPoint"));
        Assert.Same(hit, root.FindDeep("HitPoint"));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(hit));
    }
}
