using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components and loaded assets.
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object was destroyed; every engine query skips it from then on.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by Destroy until the end of the frame, when the destroy takes effect.</summary>
    internal bool DestroyPending { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (!obj.Exists()) return;
        GameLoop.Current.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object at once, running OnDisable / OnDestroy now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.Exists()) return;
        DestroyCore(obj);
    }

    internal static void DestroyCore(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so: so.DestroyTree(); break;
            case Transform t: t.SceneObject.DestroyTree(); break;
            case Component c: c.SceneObject.DestroyComponent(c); break;
            default: obj.IsDestroyed = true; obj.OnAssetDestroyed(); break;
        }
    }

    /// <summary>Hook for non-scene objects (assets, meshes, textures) that free resources on destroy.</summary>
    protected virtual void OnAssetDestroyed() { }

    /// <summary>Clones a live object or a template tree under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
        => Cloner.Instantiate(original, parent, false, (position, rotation), null);

    /// <summary>
    /// Clones <paramref name="original"/> and calls <paramref name="beforeAwake"/> with the copy's root before any
    /// component of the copy is awakened (the container injects the copy there).
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Action<SceneObject>? beforeAwake) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays, null, beforeAwake);
}
