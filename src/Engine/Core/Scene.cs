namespace Morrowfen.Engine;

/// <summary>A set of root objects. Objects run their lifecycle only while their scene is loaded.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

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
        if (!_roots.Contains(so)) _roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so) => _roots.Remove(so);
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
        IsLoaded = false;
    }

    public override string ToString() => Name;
}
