/*
 * Ties components to their owning scene object and works out which frame callbacks a behaviour
 * type overrides. Component holds one owner reference, set by Attach, and forwards lookups to it;
 * before that call, Transform and the lookups throw through SceneObject, while Name falls back to
 * the component's own string. LifecycleFlags stands apart: For inspects a type by reflection and
 * keeps the answer in a process-wide cache keyed by type.
 */
namespace Morrowfen.Engine;

/// <summary>A part of a scene object. Components are created by <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        // Setting the name of an attached component renames its scene object and leaves the
        // component's own string unchanged.
        set { if (_sceneObject is not null) _sceneObject.Name = value; else base.Name = value; }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
}

/// <summary>Which lifecycle callbacks a behaviour type overrides (computed once per type).</summary>
internal readonly struct LifecycleFlags
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, LifecycleFlags> Cache = new();

    public readonly bool Start, FixedUpdate, Update, LateUpdate;

    private LifecycleFlags(bool start, bool fixedUpdate, bool update, bool lateUpdate)
    {
        Start = start;
        FixedUpdate = fixedUpdate;
        Update = update;
        LateUpdate = lateUpdate;
    }

    public static LifecycleFlags For(Type t) => Cache.GetOrAdd(t, static type => new LifecycleFlags(
        Overrides(type, "Start"),
        Overrides(type, "FixedUpdate"),
        Overrides(type, "Update"),
        Overrides(type, "LateUpdate")));

    private static bool Overrides(Type type, string method)
    {
        // Type.EmptyTypes selects the parameterless method, so an overload such as Update(float)
        // does not count.
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                       System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        // GetBaseDefinition follows an override back to the first declaration of the virtual
        // method. An override inherited from an intermediate class counts; a method that hides
        // Behaviour's with new does not, because its base definition is itself.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
