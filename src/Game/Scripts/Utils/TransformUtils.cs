namespace Utils;

/// <summary>Helpers over transforms: child lookup and clean-up, view re-use for interface lists, bounds.</summary>
public static partial class TransformUtils
{
    /// <summary>The first descendant named <paramref name="childName"/>, depth-first (a child before its subtree).</summary>
    public static Transform? RecursiveFindChild(this Transform parent, string? childName)
    {
        if (string.IsNullOrEmpty(childName)) return null;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.Exists()) continue;
            if (string.Equals(child.SceneObject.Name, childName, StringComparison.Ordinal)) return child;
            var found = RecursiveFindChild(child, childName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys the direct children, last first; without <paramref name="includeInActive"/> only the active ones.</summary>
    public static Transform DestroyAllChild(this Transform transform, bool includeInActive = true)
    {
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (includeInActive || child.ActiveSelf) EngineObject.Destroy(child);
        }
        return transform;
    }

    public static int GetActiveChildrenCount(this Transform parent)
    {
        var n = 0;
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>The T of each direct child that has one, in child order, without gaps.</summary>
    public static T[] GetComponentsInChildrenNonRecursive<T>(this Transform transform) where T : class
    {
        var slots = new T?[transform.ChildCount];
        var filled = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = transform.GetChild(i).SceneObject.GetComponent<T>();
            if (slots[i] is not null) filled++;
        }
        if (filled == slots.Length) return slots!;
        var result = new T[filled];
        var k = 0;
        foreach (var s in slots)
            if (s is not null) result[k++] = s;
        return result;
    }

    // ---- interface lists ----

    /// <summary>
    /// The view for position <paramref name="index"/> of an interface list, re-used when the list has one, else
    /// a new copy of <paramref name="template"/> under <paramref name="parent"/>; advances the index by one.
    /// A new view is created (and injected) inactive and takes the template's active state only afterwards, so
    /// it awakes with its injected fields. A skipped position appends the new view at the end of the list.
    /// </summary>
    public static TView GetOrCreateViewInChildren<TView>(Transform parent, TView template, List<TView> views, ref int index,
        IObjectResolver? resolver = null) where TView : Component
    {
        var i = index;
        index = i + 1;
        if (i >= 0 && i < views.Count) return views[i];

        var templateObject = template.SceneObject;
        var wasActive = templateObject.ActiveSelf;
        templateObject.SetActive(false);
        TView view;
        try
        {
            view = resolver is not null ? resolver.Instantiate(template, parent) : EngineObject.Instantiate(template, parent);
        }
        finally
        {
            templateObject.SetActive(wasActive);
        }
        view.SceneObject.SetActive(wasActive);
        views.Add(view);
        return view;
    }

    // ---- bounds ----

    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>The world box around every vertex of the filter's mesh; size zero at the transform without vertices.</summary>
    public static Bounds CalculateMeshFilterExactBounds(MeshFilter meshFilter)
    {
        var t = meshFilter.Transform;
        var vertices = meshFilter.SharedMesh is { } mesh && mesh.Exists() ? mesh.Vertices : Array.Empty<Vector3>();
        if (vertices.Length == 0) return new Bounds(t.Position, Vector3.Zero);
        var m = t.LocalToWorldMatrix;
        var b = new Bounds(Vector3.Transform(vertices[0], m), Vector3.Zero);
        for (var i = 1; i < vertices.Length; i++) b.Encapsulate(Vector3.Transform(vertices[i], m));
        return b;
    }

    /// <summary>The world box around the meshes of the object and its active descendants.</summary>
    public static Bounds GetWorldBounds(this Transform transform)
    {
        var filters = transform.GetComponentsInChildren<MeshFilter>();
        if (filters.Length == 0) return new Bounds(transform.Position, Vector3.Zero);
        var b = CalculateMeshFilterExactBounds(filters[0]);
        for (var i = 1; i < filters.Length; i++) b.Encapsulate(CalculateMeshFilterExactBounds(filters[i]));
        return b;
    }

    /// <summary>The world box around <see cref="GetWorldBounds"/> of each; an empty list gives the empty box.</summary>
    public static Bounds GetCombinedWorldBounds(IReadOnlyList<Transform> gameObjects)
    {
        if (gameObjects.Count == 0) return default;
        var b = GetWorldBounds(gameObjects[0]);
        for (var i = 1; i < gameObjects.Count; i++) b.Encapsulate(GetWorldBounds(gameObjects[i]));
        return b;
    }

    /// <summary>The box, in <paramref name="target"/>'s local space, around the world corners of <paramref name="source"/>.</summary>
    public static Bounds TransformBoundsTo(this RectTransform? source, Transform target)
    {
        if (!source.Exists()) return default;
        source.GetWorldCorners(corners);
        var b = new Bounds(target.InverseTransformPoint(corners[0]), Vector3.Zero);
        for (var i = 1; i < 4; i++) b.Encapsulate(target.InverseTransformPoint(corners[i]));
        return b;
    }

    // ---- interface rectangles ----

    /// <summary>Whether each corner of <paramref name="rect1"/> lies inside the matching corner's quadrant of <paramref name="rect2"/>.</summary>
    public static bool IsRectTransformInside(this RectTransform rect1, RectTransform rect2)
    {
        Span<Vector3> a = stackalloc Vector3[4];
        Span<Vector3> b = stackalloc Vector3[4];
        rect1.GetWorldCorners(a);
        rect2.GetWorldCorners(b);
        return a[0].X >= b[0].X && a[0].Y >= b[0].Y
            && a[1].X >= b[1].X && a[1].Y <= b[1].Y
            && a[2].X <= b[2].X && a[2].Y <= b[2].Y
            && a[3].X <= b[3].X && a[3].Y >= b[3].Y;
    }

    public static Vector3 GetPivotInWorldSpace(this RectTransform source)
    {
        var r = source.Rect;
        var pivot = source.Pivot;
        return source.TransformPoint(new Vector3(r.XMin + pivot.X * r.Width, r.YMin + pivot.Y * r.Height, 0f));
    }

    /// <summary>
    /// Moves the pivot to a world point without moving the rectangle. On an axis where the rectangle has no size
    /// the pivot keeps its value (a fraction of nothing is undefined).
    /// </summary>
    public static void SetPivotInWorldSpace(this RectTransform source, Vector3 pivot)
    {
        var local = source.InverseTransformPoint(pivot);
        var r = source.Rect;
        var old = source.Pivot;
        var next = new Vector2(
            r.Width != 0f ? (local.X - r.XMin) / r.Width : old.X,
            r.Height != 0f ? (local.Y - r.YMin) / r.Height : old.Y);
        var offset = new Vector3(r.Width * (next.X - old.X), r.Height * (next.Y - old.Y), 0f);
        source.Pivot = next;
        source.Position += source.TransformDirection(offset);
    }
}
