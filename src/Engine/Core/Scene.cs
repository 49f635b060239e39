namespace Morrowfen.Engine;

/// <summary>A set of root objects. Objects run their lifecycle only while their scene is loaded.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    // Membership apart from the ordered list: pools park many objects at the root and move them often.
    private readonly HashSet<SceneObject> _rootSet = new(ReferenceEqualityComparer.Instance);

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; private set; }
    public float TimeLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject so)
    {
        if (_rootSet.Add(so)) _roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so)
    {
        if (!_rootSet.Remove(so)) return;
        // Recently added roots are the likeliest to leave again, so search from the end.
        _roots.RemoveAt(_roots.LastIndexOf(so));
    }

    internal int RootIndexOf(SceneObject so) => _roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!_roots.Remove(so)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
    }

    /// <summary>Marks the scene loaded and awakens / enables its active objects in root order.</summary>
    internal void Activate()
    {
        if (IsLoaded) return;
        IsLoaded = true;
        foreach (var root in _roots.ToArray())
            if (!root.IsDestroyed) root.RefreshActive();
    }

    /// <summary>Destroys every object of the scene and marks it unloaded.</summary>
    internal void Unload()
    {
        foreach (var root in _roots.ToArray()) EngineObject.DestroyImmediate(root);
        _roots.Clear();
        _rootSet.Clear();
        IsLoaded = false;
    }

    public override string ToString() => Name;
}
