/*
 * Checks the rotation conventions, the parent and child arithmetic and the change tracking of
 * Transform. World placement is cached, so many tests read it, write somewhere in the hierarchy
 * and read again, to catch a value that was not refreshed. Rig builds the three-level chain used
 * for this, deep enough that a change at the root must pass through a middle object to reach the
 * arm. The remaining tests cover change flags, listeners, lookup by path and swapping a transform
 * for a RectTransform.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Compares by distance, since rotations built from angles leave small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last case fixes the order of axes: +Y turns to +Z about X, then to +X about Y. With Y
    /// applied first, +Y would stay put and end at +Z.
    /// </summary>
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
        // Rotations are compared, not angles, because different Euler triples can describe the
        // same rotation.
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
        // These values are in degrees, so the tolerance is wider than the default.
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
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by the parent's 10
        // to give x = 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.Position);
        // With no parent left, the inherited scale of 2 has to move into the local scale for the
        // world size to stay.
        Near(new Vector3(2, 2, 2), child.LocalScale);

        child.SetParent(parent, true);
        Near(new Vector3(0, 0, 1), child.LocalPosition);

        parent.Position = Vector3.Zero;
        // The child is parented again, so moving the parent from x = 10 to 0 takes it from 12 to
        // 2.
        Near(new Vector3(2, 0, 0), child.Position);
    }

    [Fact]
    public void Has_changed_is_set_for_descendants_and_cleared_by_the_user()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        // Cleared after SetParent, so that only the rotation below can set the flag again.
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
        // Find follows the path from direct children, and HitPoint is a grandchild; FindDeep
        // searches further down.
        Assert.Null(root.Find("HitPoint"));
        Assert.Same(hit, root.FindDeep("HitPoint"));
        // Accepting this would make the root its own ancestor, and walks up the hierarchy would
        // never end.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(hit));
    }

    /// <summary>Root → Body → Arm, the arm reaching one unit forward from a body one unit up.</summary>
    private static (Transform root, Transform body, Transform arm) Rig()
    {
        var root = new SceneObject("root").Transform;
        var body = new SceneObject("Body").Transform;
        var arm = new SceneObject("Arm").Transform;
        body.SetParent(root, false);
        arm.SetParent(body, false);
        body.LocalPosition = new Vector3(0, 1, 0);
        arm.LocalPosition = new Vector3(0, 0, 1);
        return (root, body, arm);
    }

    /// <summary>
    /// The names give the order of writes. In the last two a read falls between them, which
    /// refreshes the cache halfway and so tests that the second write marks it stale again.
    /// </summary>
    public static TheoryData<string> WriteOrders => new() { "limb-then-root", "root-then-limb", "root-read-limb", "limb-read-root" };

    [Theory]
    [MemberData(nameof(WriteOrders))]
    public void World_placement_is_exact_right_after_any_mix_of_parent_and_child_writes(string order)
    {
        var (root, body, arm) = Rig();
        Near(new Vector3(0, 1, 1), arm.Position); // cached before the writes
        void Root() => root.SetPositionAndRotation(new Vector3(5, 0, 0), EngineMath.Euler(0, 90, 0));
        void Limb() => body.LocalRotation = EngineMath.Euler(-90, 0, 0); // the arm turns to point up
        switch (order)
        {
            case "limb-then-root": Limb(); Root(); break;
            case "root-then-limb": Root(); Limb(); break;
            case "root-read-limb": Root(); _ = arm.Position; Limb(); break;
            case "limb-read-root": Limb(); _ = arm.LocalToWorldMatrix; Root(); break;
        }
        // The limb points the arm up, so it sits one unit above the body at height 1. The root
        // then adds x = 5, and its turn about Y leaves a vertical offset alone.
        Near(new Vector3(5, 2, 0), arm.Position);
        Near(new Vector3(5, 1, 0), body.Position);
        Near(Vector3.UnitY, arm.Forward);
        Near(new Vector3(0, 0, 1), body.InverseTransformPoint(arm.Position));

        // A later move of the root alone still reaches the grandchild.
        root.Position = new Vector3(-1, 0, 0);
        // Only the root's position changes, so the arm keeps its height of 2.
        Near(new Vector3(-1, 2, 0), arm.Position);
    }

    [Fact]
    public void Reparenting_moves_the_world_placement_of_the_whole_branch()
    {
        var (root, body, arm) = Rig();
        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(0, 0, 10);
        // Fills the cache under the old parent, so the reparenting has a stale value to replace.
        _ = arm.Position;
        // The local position is kept, so the body's (0, 1, 0) now counts from z = 10 and the arm
        // lands at z = 11.
        body.SetParent(other, false);
        Near(new Vector3(0, 1, 11), arm.Position);
        other.Position = new Vector3(3, 0, 0);
        Near(new Vector3(3, 1, 1), arm.Position);
        root.Position = new Vector3(100, 0, 0); // the old parent no longer moves it
        Near(new Vector3(3, 1, 1), arm.Position);

        body.SetParent(root, true); // world placement kept
        Near(new Vector3(3, 1, 1), arm.Position);
        // The root goes from x = 100 to 101, and the arm follows by that one unit from 3 to 4.
        root.Position = new Vector3(101, 0, 0);
        Near(new Vector3(4, 1, 1), arm.Position);
    }

    // A listener hears at least once between two reads of the world placement that see a change; the physics grid
    // reads after it hears, as the reads here do.
    [Fact]
    public void World_listeners_below_hear_every_change_between_reads_and_follow_a_reparent()
    {
        var (root, body, arm) = Rig();
        var heard = 0;
        Action<Transform> listener = _ => heard++;
        arm.WorldChanged += listener;
        // Reading brings the cached placement up to date, so the next change above is certain to
        // be announced.
        _ = arm.Position;
        root.Position = Vector3.One;
        Assert.Equal(1, heard);
        Near(new Vector3(1, 2, 2), arm.Position);
        body.LocalScale = new Vector3(2);
        Assert.Equal(2, heard);
        // The body's scale of 2 stretches the arm's offset, taking z from 1 + 1 to 1 + 2.
        Near(new Vector3(1, 2, 3), arm.Position);

        // Writes with no read between them, above and at the limb, in both orders.
        heard = 0;
        body.LocalPosition = Vector3.Zero;
        arm.LocalPosition = new Vector3(0, 0, 2);
        root.Position = Vector3.Zero;
        // Several writes without a read between them may be announced together, so only a lower
        // limit is checked.
        Assert.True(heard >= 1);
        // The arm's local 2 times the body's scale of 2 gives z = 4, with root and body both at
        // zero.
        Near(new Vector3(0, 0, 4), arm.Position);
        heard = 0;
        root.Position = Vector3.One;
        body.LocalPosition = Vector3.UnitY;
        Assert.True(heard >= 1);
        Near(new Vector3(1, 2, 5), arm.Position);

        var other = new SceneObject("other").Transform;
        _ = other.Position;
        heard = 0;
        body.SetParent(other, false);
        Assert.True(heard >= 1);
        // Read again after the reparent, so the zero below means that the old root is disconnected
        // and not that a notice was already pending.
        _ = arm.Position;
        heard = 0;
        root.Position = Vector3.Zero; // no longer above the listener
        Assert.Equal(0, heard);
        other.Position = Vector3.One;
        Assert.Equal(1, heard);
        _ = arm.Position;

        arm.WorldChanged -= listener;
        other.Position = Vector3.Zero;
        // The count stays at the 1 from the previous move, so the removed listener heard nothing
        // of this one.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Has_changed_set_again_by_an_ancestor_after_being_cleared_while_stale()
    {
        var (root, body, arm) = Rig();
        root.Position = Vector3.One;
        arm.HasChanged = false; // cleared without a read of the world placement first
        Assert.False(arm.HasChanged);
        // The arm's placement is still unread since the root moved, so the flag must be set even
        // though the cache was stale already.
        body.LocalRotation = EngineMath.Euler(0, 30, 0);
        Assert.True(arm.HasChanged);
        arm.HasChanged = false;
        root.Position = Vector3.One * 2;
        Assert.True(arm.HasChanged);
    }

    [Fact]
    public void A_transform_swapped_for_a_rect_transform_keeps_its_branch_following_the_parent()
    {
        var (root, body, arm) = Rig();
        Near(new Vector3(0, 1, 1), arm.Position);
        // Adding a RectTransform replaces the object's Transform, so the arm must be handed over
        // to the new one. The local position (0, 1, 0) carries over, which the height of 1 below
        // confirms.
        var rect = body.SceneObject.AddComponent<RectTransform>();
        Assert.Same(rect, arm.Parent);
        root.Position = new Vector3(5, 0, 0);
        Near(new Vector3(5, 1, 1), arm.Position);
        // Writes through the replacement must reach the arm as well, not only moves of the root.
        rect.LocalPosition = new Vector3(0, 2, 0);
        Near(new Vector3(5, 2, 1), arm.Position);
    }
}
