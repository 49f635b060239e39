/*
 * Covers TransformUtils: creating or reusing views under a holder, measuring meshes in world
 * space, and reading and moving interface rectangles. The view tests pass a list and an index by
 * reference; GetOrCreateViewInChildren returns the view at that index or makes one from the
 * template, and advances the index by one. The other tests build small objects with Filter and
 * Rect and mostly compare through AssertNear, because rotation and scaling leave rounding errors.
 * xUnit creates an instance for each test case, so the loop and holder are not shared between
 * them.
 */
using Utils;

namespace Morrowfen.Game.Tests.Utils;

public sealed class TransformBoundsAndViewTests : IDisposable
{
    private sealed class Marker
    {
    }

    /// <summary>
    /// Records in Awake what was already true at that moment, so a test can tell injection before
    /// Awake from injection after it.
    /// </summary>
    private sealed class View : Behaviour
    {
        /// <summary>
        /// Filled by the container although it is private, and left null when a view is made
        /// without a resolver.
        /// </summary>
        [Inject] private Marker? _marker = null;
        public bool InjectedAtAwake;
        public bool ActiveAtAwake;

        public Marker? Marker => _marker;

        protected override void Awake()
        {
            InjectedAtAwake = _marker is not null;
            ActiveAtAwake = SceneObject.ActiveInHierarchy;
        }
    }

    /// <summary>
    /// Initialisers run in the order they are written, so the loop exists before the holder's scene
    /// object is created.
    /// </summary>
    private readonly TestLoop _loop = new();
    private readonly Transform _holder = new SceneObject("Holder").Transform;

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// A detached template is created outside the scene, while an attached one is itself a child of
    /// the holder. The latter adds to the holder's child count but is not in the list of views.
    /// </summary>
    private View Template(bool active, bool detached)
    {
        var so = detached ? SceneObject.CreateDetached("Item") : new SceneObject("Item");
        if (!detached) so.Transform.SetParent(_holder, false);
        var view = so.AddComponent<View>();
        so.SetActive(active);
        return view;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void New_views_take_the_templates_active_state_and_the_template_keeps_it(bool active, bool detached)
    {
        var template = Template(active, detached);
        var views = new List<View>();
        var index = 0;
        // The list is empty at index 0, so a view is made and appended. The next call finds
        // nothing at index 1 and does the same.
        var a = TransformUtils.GetOrCreateViewInChildren(_holder, template, views, ref index);
        var b = TransformUtils.GetOrCreateViewInChildren(_holder, template, views, ref index);

        Assert.Equal(2, index);
        Assert.Equal(new[] { a, b }, views);
        Assert.All(views, v => Assert.Equal(active, v.SceneObject.ActiveSelf));
        Assert.All(views, v => Assert.Same(_holder, v.Transform.Parent));
        // Guards against a call that switches the template on or off while copying it and leaves
        // it that way.
        Assert.Equal(active, template.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Existing_views_are_returned_unchanged()
    {
        var template = Template(true, detached: true);
        var views = new List<View>();
        var index = 0;
        for (var i = 0; i < 3; i++) TransformUtils.GetOrCreateViewInChildren(_holder, template, views, ref index);
        views[1].SceneObject.SetActive(false);
        var childCount = _holder.ChildCount;

        // Setting the index back is how a caller starts reusing views: position 1 is already
        // filled, so nothing is created and the index moves to 2.
        index = 1;
        var second = TransformUtils.GetOrCreateViewInChildren(_holder, template, views, ref index);
        Assert.Same(views[1], second);
        Assert.Equal(2, index);
        // The view was switched off by hand and stays off, so a caller that reuses views has to
        // set their active state itself.
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal(childCount, _holder.ChildCount);
    }

    [Fact]
    public void A_skipped_position_appends_at_the_end()
    {
        var template = Template(true, detached: true);
        var views = new List<View>();
        var index = 0;
        TransformUtils.GetOrCreateViewInChildren(_holder, template, views, ref index);
        // The list holds one view, so 3 is beyond its end. The new view lands at position 1 while
        // the index goes on to 4, and from then on the index no longer matches the list.
        index = 3;
        var view = TransformUtils.GetOrCreateViewInChildren(_holder, template, views, ref index);
        Assert.Equal(4, index);
        Assert.Equal(2, views.Count);
        Assert.Same(view, views[1]);
    }

    [Fact]
    public void Views_made_through_a_resolver_are_injected_before_they_awake_active()
    {
        var builder = new ContainerBuilder();
        var marker = new Marker();
        builder.RegisterInstance(marker);
        using var container = builder.Build();
        var template = Template(true, detached: false);
        var views = new List<View>();
        var index = 0;

        // The template is active and in the scene, so a plain copy could awake before it is
        // injected. The flags show that the marker was there first and that the object was active
        // by then.
        var view = TransformUtils.GetOrCreateViewInChildren(_holder, template, views, ref index, container);
        Assert.Same(marker, view.Marker);
        Assert.True(view.InjectedAtAwake);
        Assert.True(view.ActiveAtAwake);
        Assert.True(view.SceneObject.ActiveInHierarchy);

        // The index is now 1, so this makes a second view from the same template, this time
        // without the container.
        var plain = TransformUtils.GetOrCreateViewInChildren(_holder, template, views, ref index);
        Assert.Null(plain.Marker);
    }

    // ---- bounds ----

    private static MeshFilter Filter(SceneObject so, params Vector3[] vertices)
    {
        var filter = so.AddComponent<MeshFilter>();
        filter.SharedMesh = new Mesh { Vertices = vertices };
        return filter;
    }

    [Fact]
    public void Exact_mesh_bounds_follow_the_vertices_in_world_space()
    {
        var so = new SceneObject("Rod");
        so.Transform.Position = new Vector3(10, 0, 0);
        so.Transform.LocalScale = new Vector3(2, 2, 2);
        so.Transform.LocalRotation = EngineMath.Euler(0, 90, 0);
        // A rod along x, turned onto z: a box around the mesh's own box would be as wide as it is deep.
        var filter = Filter(so, new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0.5f, 0));

        var b = TransformUtils.CalculateMeshFilterExactBounds(filter);
        AssertNear(new Vector3(10, 0.5f, 0), b.Center);
        // The ends at x = -1 and 1 scale to -2 and 2 and turn onto z, which gives the depth of 4.
        // The vertex at y = 0.5 scales to 1, giving height 1 and a centre at 0.5. All vertices end
        // up at x = 10, so the width is 0.
        AssertNear(new Vector3(0, 1, 4), b.Size);
    }

    [Fact]
    public void A_mesh_without_vertices_gives_a_point_at_the_transform()
    {
        var so = new SceneObject("Empty");
        so.Transform.Position = new Vector3(1, 2, 3);
        var empty = Filter(so);
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), Vector3.Zero), TransformUtils.CalculateMeshFilterExactBounds(empty));
        // A filter with no mesh at all must give the same point as one whose mesh is empty.
        empty.SharedMesh = null;
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), Vector3.Zero), TransformUtils.CalculateMeshFilterExactBounds(empty));
    }

    [Fact]
    public void World_bounds_cover_the_active_meshes_of_the_tree()
    {
        var root = new SceneObject("Root");
        Filter(root, new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(5, 0, 0);
        Filter(child, Vector3.Zero);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.Transform.LocalPosition = new Vector3(-100, 0, 0);
        Filter(hidden, Vector3.Zero);
        // If inactive objects counted, the vertex at x = -100 would pull the minimum there.
        hidden.SetActive(false);

        var b = root.Transform.GetWorldBounds();
        AssertNear(Vector3.Zero, b.Min);
        // The root's mesh reaches (1, 1, 1) and the child's single vertex lies at (5, 0, 0), so
        // the maximum takes each axis from whichever is larger.
        AssertNear(new Vector3(5, 1, 1), b.Max);

        var bare = new SceneObject("Bare");
        bare.Transform.Position = new Vector3(0, 0, -7);
        Assert.Equal(new Bounds(new Vector3(0, 0, -7), Vector3.Zero), bare.Transform.GetWorldBounds());

        var combined = TransformUtils.GetCombinedWorldBounds(new[] { root.Transform, bare.Transform });
        // A tree without meshes contributes its own position as a point, which is where the z of
        // -7 comes from.
        AssertNear(new Vector3(0, 0, -7), combined.Min);
        AssertNear(new Vector3(5, 1, 1), combined.Max);
    }

    // ---- interface rectangles ----

    private static RectTransform Rect(Vector3 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = new SceneObject("Rect").AddComponent<RectTransform>();
        rt.SizeDelta = size;
        if (pivot is { } p) rt.Pivot = p;
        rt.Position = position;
        return rt;
    }

    [Fact]
    public void Rect_bounds_in_another_transforms_space()
    {
        // The pivot is in the middle by default, so the rectangle spans 150 to 250 across and 75
        // to 125 upwards.
        var rt = Rect(new Vector3(200, 100, 0), new Vector2(100, 50));
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(100, 0, 0);
        // The target stands at x = 100, so the centre moves from 200 to 100, and the size stays
        // because nothing is scaled.
        var b = rt.TransformBoundsTo(target);
        AssertNear(new Vector3(100, 100, 0), b.Center);
        AssertNear(new Vector3(100, 50, 0), b.Size);
        // The cast lets the extension method be called on null, which gives empty bounds instead
        // of an exception.
        Assert.Equal(default, ((RectTransform?)null).TransformBoundsTo(target));
    }

    /// <summary>
    /// The outer rectangle spans -50 to 50 on both axes. Equal size counts as inside because
    /// touching edges are allowed. Moved by 30, a width of 50 reaches 55 and sticks out, and a
    /// width of 120 reaches 60 on both sides.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, 50f, true)]
    [InlineData(0f, 0f, 100f, 100f, true)]
    [InlineData(30f, 0f, 50f, 50f, false)]
    [InlineData(0f, -30f, 50f, 50f, false)]
    [InlineData(0f, 0f, 120f, 50f, false)]
    public void Rect_inside_another(float x, float y, float w, float h, bool inside)
    {
        var outer = Rect(Vector3.Zero, new Vector2(100, 100));
        var inner = Rect(new Vector3(x, y, 0), new Vector2(w, h));
        Assert.Equal(inside, inner.IsRectTransformInside(outer));
    }

    [Fact]
    public void Moving_the_pivot_keeps_the_rectangle_in_place()
    {
        var rt = Rect(new Vector3(200, 100, 0), new Vector2(100, 50));
        AssertNear(new Vector3(200, 100, 0), rt.GetPivotInWorldSpace());
        var before = new Vector3[4];
        rt.GetWorldCorners(before);

        // The first corner corresponds to pivot (0, 0). Changing the pivot alone would shift the
        // rectangle, so the position has to change with it, and the comparison of all four corners
        // checks that.
        rt.SetPivotInWorldSpace(before[0]);
        AssertNear(Vector2.Zero, rt.Pivot);
        AssertNear(before[0], rt.GetPivotInWorldSpace());
        var after = new Vector3[4];
        rt.GetWorldCorners(after);
        for (var i = 0; i < 4; i++) AssertNear(before[i], after[i]);
    }

    [Fact]
    public void A_rectangle_without_width_keeps_its_horizontal_pivot()
    {
        var rt = Rect(Vector3.Zero, new Vector2(0, 50));
        // With no width, the horizontal fraction would be a division by zero, so the x of 30 is
        // ignored and the pivot stays at 0.5. Vertically the rectangle spans -25 to 25, so -25
        // gives 0.
        rt.SetPivotInWorldSpace(new Vector3(30, -25, 0));
        AssertNear(new Vector2(0.5f, 0f), rt.Pivot);
        Assert.False(float.IsNaN(rt.Position.X));
    }

    /// <summary>
    /// A NaN in either vector makes the distance NaN and the comparison false, so the assertion
    /// fails rather than letting it through.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Used for pivots, which are fractions of the size: 1e-4 is 0.01 units on a width of 100.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
