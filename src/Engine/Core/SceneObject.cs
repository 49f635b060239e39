/*
 * Keeps a node's components, scene membership and activation state consistent as it is switched,
 * re-parented, moved or destroyed. Changes to the active switch, parent or scene end in
 * RefreshActive, which compares the wanted state with the stored one, hands behaviours to the
 * current GameLoop, and repeats for the children. Callbacks may alter the very tree being walked,
 * so child walks use a snapshot and activation checks its state again after each step. Only a root
 * is listed in its scene; descendants just carry the scene reference.
 */
namespace Morrowfen.Engine;

/// <summary>
/// A node of a scene: a name, an active switch, a layer, a transform and components. An object created
/// outside any scene (a template) never runs lifecycle callbacks; clones of it placed in a scene do.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// Index 0 holds the transform from construction on, and ReplaceTransform relies on that.
    /// </summary>
    private readonly List<Component> _components = new(4);
    private Transform _transform;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own switch combined with the parent's cached value. RefreshActive and
    /// DestroyTree write it, and a detached object starts with false.
    /// </summary>
    private bool _activeInHierarchy;
    private Scene? _scene;

    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Creates an object at the root of the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, GameLoop.HasCurrent ? SceneManager.ActiveScene : null) { }

    /// <summary>
    /// The transform is attached first because RefreshActive reads its parent. With a null scene
    /// nothing is registered or activated.
    /// </summary>
    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        if (scene is not null)
        {
            _scene = scene;
            scene.AddRoot(this);
            RefreshActive();
        }
    }

    /// <summary>Creates an object that belongs to no scene: a template that is only ever cloned.</summary>
    public static SceneObject CreateDetached(string name) => new(name, null);

    public Transform Transform => _transform;
    public Scene? Scene => _scene;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True while lifecycle callbacks may run: the object sits in a loaded scene.</summary>
    internal bool IsLive => _scene is { IsLoaded: true } && !IsDestroyed;

    /// <summary>
    /// Switching on below an inactive parent records the choice but starts no callbacks; they come
    /// when the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Rejects abstract types here; Activator also needs a public parameterless constructor and
        // throws without one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Shared end of the public overloads. A Transform replaces the existing one, as an object has
    /// exactly one.
    /// </summary>
    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component is Transform t)
        {
            ReplaceTransform(t);
            return t;
        }
        component.Attach(this);
        _components.Add(component);
        // On an inactive or non-live object the behaviour just waits in the list; a later
        // RefreshActive activates it.
        if (component is Behaviour b && _activeInHierarchy && IsLive)
        {
            GameLoop.Current.ActivateBehaviour(b);
        }
        return component;
    }

    /// <summary>Swaps the transform for a subclass (a UI rect transform), keeping its place and children.</summary>
    private void ReplaceTransform(Transform replacement)
    {
        var old = _transform;
        // Only an identical type is refused, so a different Transform type can still take over.
        if (old.GetType() == replacement.GetType())
            throw new InvalidOperationException($"'{Name}' already has a {old.GetType().Name}.");
        replacement.Attach(this);
        replacement.CopyLocalFrom(old);
        var parent = old.Parent;
        // Remembered so that the replacement takes the same slot and sibling order survives.
        var index = parent?.ChildList.IndexOf(old) ?? -1;
        // Copied because the loop below removes entries from the old child list.
        var children = old.ChildList.ToArray();
        // Both references must change together: Transform reads the field, while GetComponent
        // walks the list.
        _transform = replacement;
        _components[0] = replacement;
        if (parent is not null)
        {
            parent.ChildList[index] = replacement;
            ReparentField(replacement, parent);
        }
        foreach (var c in children)
        {
            old.ChildList.Remove(c);
            ReparentField(c, replacement);
            replacement.ChildList.Add(c);
        }
        // Marked only after parent and children are relinked, so code still holding the old
        // transform can tell it is dead.
        old.IsDestroyed = true;
    }

    private static void ReparentField(Transform child, Transform parent)
    {
        // Direct link move: the placement is already right, no world-stays maths wanted.
        child.MoveUnder(parent);
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in the order components were added; T may be an interface, since
        // only a reference type is required.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark hides that component is null when the result is false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A detached template is not active in the hierarchy, so the scene test lets templates be
        // searched anyway.
        if (!includeInactive && !_activeInHierarchy && _scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: a match deep under the first child wins over one directly on the second
        // child.
        foreach (var child in _transform.ChildList)
        {
            var so = child.SceneObject;
            if (so.IsDestroyed) continue;
            if (!includeInactive && !so._activeSelf) continue;
            var r = so.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed) return;
        // Tests just the own switch, so calling this on a switched-on object under an inactive
        // parent still collects.
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in _transform.ChildList)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            // Skips this level but keeps climbing. Without a scene the active state is ignored, as
            // in GetComponentInChildren.
            if (!includeInactive && _scene is not null && !so._activeInHierarchy) continue;
            var c = so.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- hierarchy and activation ----

    internal void OnParentChanged(Transform? oldParent)
    {
        var newParent = _transform.Parent;
        // A child takes its parent's scene, even if that is null. An object that becomes a root
        // stays in its scene, or joins the active one if it had none.
        var newScene = newParent is null ? (_scene ?? (GameLoop.HasCurrent ? SceneManager.ActiveScene : null)) : newParent.SceneObject._scene;
        // Must come before the scene changes, because the entry sits in the old scene's list.
        if (oldParent is null) _scene?.RemoveRoot(this);
        if (!ReferenceEquals(newScene, _scene)) SetSceneRecursive(newScene);
        if (newParent is null) _scene?.AddRoot(this);
        RefreshActive();
    }

    /// <summary>
    /// Changes references only; root lists and activation are left to the callers.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var child in _transform.ChildList) child.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Moves a root object to another scene (used to keep objects across scene changes).</summary>
    internal void MoveToScene(Scene scene)
    {
        if (_transform.Parent is not null) throw new InvalidOperationException("Only root objects can move between scenes.");
        // Removal uses the old _scene, so it has to precede SetSceneRecursive.
        _scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
        RefreshActive();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the enable / disable callbacks.</summary>
    internal void RefreshActive()
    {
        var parent = _transform.Parent;
        // Uses the parent's cached value, so parents must be refreshed before their children, as
        // RefreshChildren does.
        var should = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy) && !IsDestroyed;
        var live = IsLive;
        if (should == _activeInHierarchy)
        {
            // Entering a live scene while already active (a template clone placed into a scene) still needs activation.
            if (should && live && NeedsActivation()) ActivateOwn();
            return;
        }
        // Stored before any callback runs, so callbacks and the children's refresh see the new
        // state.
        _activeInHierarchy = should;
        // Outside a loaded scene only the flags change. When Scene.Activate later refreshes the
        // roots, the flags already match and NeedsActivation finds the pending behaviours.
        if (!live)
        {
            RefreshChildren();
            return;
        }
        if (should) ActivateOwn();
        else
        {
            var loop = GameLoop.Current;
            // The count is read on every pass because a callback may add or remove components.
            for (var i = 0; i < _components.Count; i++)
                if (_components[i] is Behaviour b) loop.DeactivateBehaviour(b);
            RefreshChildren();
        }
    }

    /// <summary>
    /// Searches the subtree for a behaviour that has not awoken, or is enabled without its enable
    /// callbacks on. Children switched off are skipped, since they would not be activated anyway.
    /// </summary>
    private bool NeedsActivation()
    {
        foreach (var c in _components)
            if (c is Behaviour b && !c.IsDestroyed && (!b.Awoken || (b.Enabled && !b.EnabledCallbacksOn))) return true;
        foreach (var child in _transform.ChildList)
            if (child.SceneObject._activeSelf && child.SceneObject.NeedsActivation()) return true;
        return false;
    }

    private void ActivateOwn()
    {
        var loop = GameLoop.Current;
        // Components added during Awake are activated by AddComponent itself; iterate by index over the current count.
        var count = _components.Count;
        // The second bound guards against callbacks that remove components and shrink the list.
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            // An earlier callback may have switched off or destroyed this object; going on would
            // activate behaviours on an inactive one.
            if (!_activeInHierarchy || IsDestroyed) return;
            if (_components[i] is Behaviour b) loop.ActivateBehaviour(b);
        }
        if (!_activeInHierarchy || IsDestroyed) return;
        // Children follow after the object's own behaviours, so a parent is activated before its
        // descendants.
        RefreshChildren();
    }

    private void RefreshChildren()
    {
        using var children = ChildSnapshot.Of(_transform);
        for (var i = 0; i < children.Count; i++) children.Items[i].SceneObject.RefreshActive();
    }

    // The children as they were when a walk over them began (the walk may re-parent or destroy them), in a
    // rented array: activating pooled objects happens every frame of a fight.
    private readonly struct ChildSnapshot : IDisposable
    {
        public readonly Transform[] Items;
        /// <summary>
        /// Walks must stop here and not at Items.Length: a rented array can be longer, for example
        /// 16 slots for 5 children.
        /// </summary>
        public readonly int Count;

        /// <summary>
        /// Private so that instances come from Of, which keeps array and count matched.
        /// </summary>
        private ChildSnapshot(Transform[] items, int count)
        {
            Items = items;
            Count = count;
        }

        public static ChildSnapshot Of(Transform t)
        {
            var count = t.ChildCount;
            if (count == 0) return new ChildSnapshot(Array.Empty<Transform>(), 0);
            var items = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
            t.ChildList.CopyTo(items);
            return new ChildSnapshot(items, count);
        }

        public void Dispose()
        {
            // The shared empty array was not rented and must not be returned. Clearing stops the
            // pool from keeping old transforms alive.
            if (Count > 0) System.Buffers.ArrayPool<Transform>.Shared.Return(Items, clearArray: true);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Nothing to run yet in this case; RefreshActive looks at Enabled again once the object
        // goes live.
        if (!_activeInHierarchy || !IsLive) return;
        var loop = GameLoop.Current;
        if (b.Enabled) loop.ActivateBehaviour(b);
        else loop.DeactivateBehaviour(b);
    }

    // ---- destruction ----

    internal void DestroyTree()
    {
        if (IsDestroyed) return;
        using (var children = ChildSnapshot.Of(_transform))
            for (var i = 0; i < children.Count; i++) children.Items[i].SceneObject.DestroyTree();
        // Read before IsDestroyed is set, because IsLive is false from then on.
        var live = IsLive;
        var loop = live ? GameLoop.Current : null;
        // Last added goes first, which leaves the transform at index 0 until the end.
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (c is Behaviour b)
            {
                if (loop is not null) loop.DestroyBehaviour(b);
                // Work bound to a template or an unloaded scene's object still ends with the object.
                else b.CancelDestroyToken();
            }
            c.IsDestroyed = true;
        }
        IsDestroyed = true;
        _activeInHierarchy = false;
        // Unlinking comes last, so the object keeps its place in the hierarchy while its
        // behaviours are being destroyed.
        var parent = _transform.Parent;
        if (parent is not null) parent.ChildList.Remove(_transform);
        else _scene?.RemoveRoot(this);
    }

    /// <summary>
    /// Removes one component and leaves the object alive; a repeated call does nothing.
    /// </summary>
    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (IsLive) GameLoop.Current.DestroyBehaviour(b);
            else b.CancelDestroyToken();
        }
        // Set after the loop call, and needed besides the removal because other code may still
        // hold a reference to the component.
        c.IsDestroyed = true;
        _components.Remove(c);
    }
}
