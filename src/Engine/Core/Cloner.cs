using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Morrowfen.Engine;

/// <summary>
/// Copies object trees. References into the copied tree are remapped to the copy; references outside it
/// (assets, other scene objects) are kept.
/// </summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 pos, Quaternion rot)? placement,
        Action<SceneObject>? beforeAwake) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed object '{original.Name}'.", nameof(original));

        SceneObject? sourceRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };
        if (sourceRoot is null) return (T)CloneAsset(original);

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copyRoot = CloneDetached(sourceRoot, map);
        copyRoot.Name = sourceRoot.Name + "(Clone)";

        var wasActive = copyRoot.ActiveSelf;
        if (wasActive && GameLoop.HasCurrent) copyRoot.SetActive(false);
        beforeAwake?.Invoke(copyRoot);
        if (GameLoop.HasCurrent)
        {
            if (parent is not null) copyRoot.Transform.SetParent(parent, worldPositionStays);
            else copyRoot.MoveToScene(SceneManager.ActiveScene);
            if (placement is { } p) copyRoot.Transform.SetPositionAndRotation(p.pos, p.rot);
            if (wasActive) copyRoot.SetActive(true);
        }

        return original switch
        {
            SceneObject => (T)(object)copyRoot,
            _ => (T)map[original],
        };
    }

    /// <summary>
    /// Copies a tree into a new tree that belongs to no scene (no lifecycle runs); names are kept. The asset
    /// loader uses it to nest one template inside another.
    /// </summary>
    internal static SceneObject CloneDetached(SceneObject sourceRoot, Dictionary<object, object> map)
    {
        var copyRoot = CreateShell(sourceRoot, null, map);
        foreach (var (src, dst) in map.ToArray())
        {
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
        }
        return copyRoot;
    }

    private static SceneObject CreateShell(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = SceneObject.CreateDetached(src.Name);
        map[src] = dst;
        dst.Layer = src.Layer;
        dst.Tag = src.Tag;
        if (!src.ActiveSelf) dst.SetActive(false);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is Transform st)
            {
                if (st.GetType() != typeof(Transform)) dst.AddComponent((Component)CreateInstance(st.GetType()));
                dst.Transform.CopyLocalFrom(st);
                map[st] = dst.Transform;
                continue;
            }
            var copy = (Component)CreateInstance(c.GetType());
            map[c] = copy;
            // Attached before fields are copied; lifecycle cannot run because the copy is detached.
            dst.AddComponent(copy);
            if (c is Behaviour sb && copy is Behaviour db && !sb.Enabled) db.Enabled = false;
        }
        if (parent is not null) dst.Transform.SetParent(parent, false);
        foreach (var child in src.Transform.ChildList)
        {
            if (child.IsDestroyed) continue;
            CreateShell(child.SceneObject, dst.Transform, map);
        }
        return dst;
    }

    private static object CreateInstance(Type t) =>
        Activator.CreateInstance(t, nonPublic: true) ?? throw new InvalidOperationException($"Cannot create {t.FullName}.");

    private static EngineObject CloneAsset(EngineObject original)
    {
        var copy = (EngineObject)CreateInstance(original.GetType());
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [original] = copy };
        CopyFields(original, copy, map);
        copy.Name = original.Name + "(Clone)";
        return copy;
    }

    public static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in SerializedFields.Of(src.GetType()))
        {
            if (f.IsInitOnly) continue;
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum) return value;
        if (value is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        if (SerializedFields.IsPlainData(t))
        {
            if (t.IsValueType && !HasReferenceFields(t)) return value;
            var copy = t.IsValueType ? Activator.CreateInstance(t)! : CreateInstance(t);
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> RefFieldCache = new();

    private static bool HasReferenceFields(Type t) => RefFieldCache.GetOrAdd(t, static type =>
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
            if (ft.IsValueType && !HasReferenceFields(ft)) continue;
            return true;
        }
        return false;
    });
}
