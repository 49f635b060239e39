using System.Runtime.CompilerServices;

namespace Utils;

/// <summary>
/// Keeps the level's spent objects (dead zombies, projectiles, shells, effects) for re-use, grouped by their
/// template. New objects are instantiated through the level container, so they are injected before Awake like
/// every other level object. Objects taken as components and objects taken as scene objects live in separate maps
/// and go back where they came from. A pooled object is inactive, has no parent and sits on exactly one stack.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    private const string EmptyEntryError = "try get empty from pool ";

    // Keys are the template objects themselves (two templates may share a name), or the text key a caller
    // chose; an object released without having come from the pool goes under its name.
    private readonly Dictionary<object, Stack<Component>> _objects = new();
    private readonly Dictionary<object, Stack<SceneObject>> _objectsGo = new();
    private readonly ConditionalWeakTable<EngineObject, object> _keyOf = new();
    private readonly HashSet<EngineObject> _pooled = new(ReferenceEqualityComparer.Instance);
    [Inject] private IObjectResolver? _objectResolver = null;
    private GameLoop? _loop;

    private IObjectResolver Resolver => _objectResolver ??
        throw new InvalidOperationException($"The object pool on '{Name}' was not injected: create it through the level container.");

    protected override void Awake()
    {
        _loop = GameLoop.Current;
        _loop.LowMemory += ClearPool;
    }

    protected override void OnDestroy()
    {
        if (_loop is not null) _loop.LowMemory -= ClearPool;
        _loop = null;
    }

    /// <summary>How many objects wait in the pool now, of every kind.</summary>
    public int PooledCount
    {
        get
        {
            var n = 0;
            foreach (var stack in _objects.Values) n += stack.Count;
            foreach (var stack in _objectsGo.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>A pooled copy of <paramref name="prototype"/> under <paramref name="parent"/>, active; new when none is pooled.</summary>
    public SceneObject Get(SceneObject prototype, Transform? parent)
    {
        if (_objectsGo.TryGetValue(prototype, out var stack) && stack.TryPop(out var pooled))
        {
            _pooled.Remove(pooled);
            if (pooled.Exists())
            {
                pooled.Transform.SetParent(parent, false);
                pooled.SetActive(true);
                return pooled;
            }
            Log.Error(EmptyEntryError + prototype.Name);
        }
        var created = Resolver.Instantiate(prototype, parent);
        created.Name = prototype.Name;
        _keyOf.AddOrUpdate(created, prototype);
        // Like a re-used one, whatever the template's own switch.
        created.SetActive(true);
        return created;
    }

    public T Get<T>(T prototype, Transform? parent, bool activate = true) where T : Component =>
        Take<T>(prototype.SceneObject, prototype.SceneObject.Name, parent, prototype, activate);

    /// <summary>
    /// A pooled component under key <paramref name="id"/>, or a new copy of <paramref name="prototype"/> named
    /// <paramref name="id"/>; its object's active state is set to <paramref name="activate"/>.
    /// </summary>
    public T Get<T>(string id, Transform? parent, Component? prototype, bool activate = true) where T : Component =>
        Take<T>(id, id, parent, prototype, activate);

    private T Take<T>(object key, string name, Transform? parent, Component? prototype, bool activate) where T : Component
    {
        Component? component = null;
        if (_objects.TryGetValue(key, out var stack) && stack.TryPop(out var pooled))
        {
            _pooled.Remove(pooled);
            if (pooled.Exists())
            {
                component = pooled;
                component.Transform.SetParent(parent, false);
            }
            else Log.Error(EmptyEntryError + name);
        }
        if (component is null)
        {
            if (prototype is null) throw new NotImplementedException($"Nothing pooled under '{name}' and no prototype to instantiate.");
            component = Resolver.Instantiate(prototype, parent);
            component.SceneObject.Name = name;
            _keyOf.AddOrUpdate(component, key);
        }
        component.SceneObject.SetActive(activate);
        return (T)component;
    }

    /// <summary>Pools a scene object under its template; its placement stays as it was.</summary>
    public void Release(SceneObject? obj)
    {
        if (!obj.Exists() || AlreadyPooled(obj)) return;
        obj.SetActive(false);
        obj.Transform.SetParent(null, false);
        var key = KeyOf(obj, obj.Name);
        if (!_objectsGo.TryGetValue(key, out var stack)) _objectsGo[key] = stack = new Stack<SceneObject>();
        stack.Push(obj);
    }

    /// <summary>Pools a component under its template, with its local placement reset.</summary>
    public void Release(Component? obj)
    {
        if (!obj.Exists() || AlreadyPooled(obj)) return;
        var so = obj.SceneObject;
        so.SetActive(false);
        var t = so.Transform;
        t.SetParent(null, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        var key = KeyOf(obj, so.Name);
        if (!_objects.TryGetValue(key, out var stack)) _objects[key] = stack = new Stack<Component>();
        stack.Push(obj);
    }

    private object KeyOf(EngineObject obj, string name) => _keyOf.TryGetValue(obj, out var key) ? key : name;

    // On a stack twice, one object would be handed to two users.
    private bool AlreadyPooled(EngineObject obj)
    {
        if (_pooled.Add(obj)) return false;
        Log.Warning($"'{obj.Name}' was released to the pool again while pooled; the second release is ignored.");
        return true;
    }

    /// <summary>Destroys everything pooled (also on the low-memory notification).</summary>
    public void ClearPool()
    {
        foreach (var stack in _objects.Values)
            foreach (var c in stack)
                if (c.Exists()) Destroy(c.SceneObject);
        _objects.Clear();
        foreach (var stack in _objectsGo.Values)
            foreach (var so in stack)
                if (so.Exists()) Destroy(so);
        _objectsGo.Clear();
        _pooled.Clear();
        Resources.UnloadUnusedAssets();
    }
}
