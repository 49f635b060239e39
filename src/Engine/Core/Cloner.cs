/*
 * Copies a scene object tree, or a single asset, with its fields. For a tree, CreateShell first
 * creates the objects and components and records each source with its copy in the map; only then
 * does CopyFields fill in the fields, so that a reference to another part of the tree finds its
 * copy. Instantiate adds naming, parenting, placement and activation around this. The field work
 * is done by per-type copiers, built on first use and cached, with CopyValue handling nested
 * values and calling back into CopyFields for plain structs and classes.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Morrowfen.Engine;

/// <summary>
/// Copies object trees. References into the copied tree are remapped to the copy; references outside it
/// (assets, other scene objects) are kept.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// A component as original copies its scene object with everything below it and returns the
    /// matching component. An original that is neither is copied as an asset, for which parent,
    /// placement and beforeAwake are not used.
    /// </summary>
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

        // The map is reused between copies; a copy made from a constructor during a copy gets its own.
        var map = t_map is { Count: 0 } pooled ? pooled : new Dictionary<object, object>(64, ReferenceEqualityComparer.Instance);
        // Taken out of the slot while in use, so a nested call on this thread finds null and makes
        // its own map.
        t_map = null;
        var wasActive = sourceRoot.ActiveSelf;
        SceneObject copyRoot;
        T result;
        try
        {
            // The copy's root starts inactive (before its children are attached, so nothing walks the tree) and is
            // switched on once placed, which awakens the whole copy in one pass.
            copyRoot = CloneDetached(sourceRoot, map, rootInactive: GameLoop.HasCurrent);
            result = original is SceneObject ? (T)(object)copyRoot : (T)map[original];
        }
        finally
        {
            // Emptied even after a failure, since a filled map would keep both trees alive and
            // could not be reused.
            map.Clear();
            t_map = map;
        }
        copyRoot.Name = sourceRoot.Name + "(Clone)";
        // Runs with the fields already filled but before the copy is placed and switched on.
        beforeAwake?.Invoke(copyRoot);
        // Without a loop the copy stays detached, with the source's own active state, and parent
        // and placement are ignored.
        if (GameLoop.HasCurrent)
        {
            if (parent is not null) copyRoot.Transform.SetParent(parent, worldPositionStays);
            else copyRoot.MoveToScene(SceneManager.ActiveScene);
            if (placement is { } p) copyRoot.Transform.SetPositionAndRotation(p.pos, p.rot);
            // Done last, so that Awake sees the final parent and pose. The copy of an inactive
            // source stays inactive.
            if (wasActive) copyRoot.SetActive(true);
        }

        return result;
    }

    [ThreadStatic] private static Dictionary<object, object>? t_map;

    /// <summary>
    /// Copies a tree into a new tree that belongs to no scene (no lifecycle runs); names are kept. The asset
    /// loader uses it to nest one template inside another.
    /// </summary>
    internal static SceneObject CloneDetached(SceneObject sourceRoot, Dictionary<object, object> map, bool rootInactive = false)
    {
        var pairs = new List<(Component src, Component dst)>(64);
        var copyRoot = CreateShell(sourceRoot, null, map, pairs, rootInactive);
        // Starts only once the map is complete: a root component that points to a child's
        // component would otherwise keep pointing to the source.
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        return copyRoot;
    }

    private static SceneObject CreateShell(SceneObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool forceInactive = false)
    {
        var dst = SceneObject.CreateDetached(src.Name);
        map[src] = dst;
        dst.Layer = src.Layer;
        dst.Tag = src.Tag;
        // The recursive call does not pass forceInactive on, so children keep the state of their
        // source.
        if (!src.ActiveSelf || forceInactive) dst.SetActive(false);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is Transform st)
            {
                // The subclass goes in first because the lines below take dst.Transform as the
                // copy to place, map and fill.
                if (st.GetType() != typeof(Transform)) dst.AddComponent((Component)CreateInstance(st.GetType()));
                dst.Transform.CopyLocalFrom(st);
                map[st] = dst.Transform;
                // A transform subclass (a UI rect) has serialized fields of its own.
                if (st.GetType() != typeof(Transform)) pairs.Add((st, dst.Transform));
                continue;
            }
            var copy = (Component)CreateInstance(c.GetType());
            map[c] = copy;
            pairs.Add((c, copy));
            // Attached before fields are copied; lifecycle cannot run because the copy is detached.
            dst.AddComponent(copy);
            if (c is Behaviour sb && copy is Behaviour db && !sb.Enabled) db.Enabled = false;
        }
        // False keeps the local values just copied instead of preserving a world pose.
        if (parent is not null) dst.Transform.SetParent(parent, false);
        foreach (var child in src.Transform.ChildList)
        {
            if (child.IsDestroyed) continue;
            CreateShell(child.SceneObject, dst.Transform, map, pairs);
        }
        return dst;
    }

    private static readonly ConcurrentDictionary<Type, Func<object>> Factories = new();

    // Compiled constructors: instantiation creates dozens of components per copy.
    private static object CreateInstance(Type t) => Factories.GetOrAdd(t, static type =>
    {
        // Non-public constructors count too. Because one really runs, fields that the copiers skip
        // keep the values it gave them.
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Also serves structs without a declared constructor. For a type that cannot be created,
        // the exception comes from each call rather than from building the cache entry.
        if (ctor is null || type.IsAbstract) return () => Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException($"Cannot create {type.FullName}.");
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    })();

    private static EngineObject CloneAsset(EngineObject original)
    {
        var copy = (EngineObject)CreateInstance(original.GetType());
        // With just this pair, the map redirects an asset's references to itself, while other
        // assets it points to stay shared.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [original] = copy };
        CopyFields(original, copy, map);
        copy.Name = original.Name + "(Clone)";
        return copy;
    }

    /// <summary>
    /// The copier is chosen by the runtime type of src, and dst must be of that same type. A struct
    /// must come boxed, as the box is written in place.
    /// </summary>
    public static void CopyFields(object src, object dst, Dictionary<object, object> map) => CopierFor(src.GetType())(src, dst, map);

    // ---- per-type field copiers ----

    private delegate void FieldCopier(object src, object dst, Dictionary<object, object> map);

    private static readonly ConcurrentDictionary<Type, FieldCopier> Copiers = new();

    private static FieldCopier CopierFor(Type t) => Copiers.GetOrAdd(t, static type => type.IsValueType ? ReflectionCopier(type) : CompileCopier(type));

    /// <summary>Boxed structs are copied field by field through reflection (a compiled copy would write to an unboxed temporary).</summary>
    private static FieldCopier ReflectionCopier(Type type)
    {
        // Init-only fields are left as the new instance has them, here and in the compiled path.
        var fields = SerializedFields.Of(type).Where(f => !f.IsInitOnly).ToArray();
        return (src, dst, map) =>
        {
            foreach (var f in fields) f.SetValue(dst, CopyValue(f.GetValue(src), map));
        };
    }

    /// <summary>
    /// One compiled method per class: plain values are assigned directly, references to engine objects are remapped,
    /// everything else goes through <see cref="CopyValue"/>, exactly as the reflection path does.
    /// </summary>
    private static FieldCopier CompileCopier(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in SerializedFields.Of(type))
        {
            if (f.IsInitOnly) continue;
            var ft = f.FieldType;
            Expression read = Expression.Field(s, f);
            Expression value;
            // Chosen by the declared type: an int is assigned, a Transform goes through Remap, and
            // a List, an interface or a nullable goes through CopyValue, which looks at the
            // runtime value. Boxing turns a nullable into null or its bare value, and the
            // conversion back restores it.
            if (IsPlainValue(ft)) value = read;
            else if (typeof(EngineObject).IsAssignableFrom(ft))
                value = Expression.Convert(Expression.Call(RemapMethod, read, map), ft);
            else
                value = Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(read, typeof(object)), map), ft);
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<FieldCopier>(Expression.Block(new[] { s, d }, body), src, dst, map).Compile();
    }

    /// <summary>
    /// Both methods are looked up by name alone, so an overload would make the lookup ambiguous,
    /// and making one public would make it return null.
    /// </summary>
    private static readonly MethodInfo RemapMethod = typeof(Cloner).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyValueMethod = typeof(Cloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static EngineObject? Remap(EngineObject? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var mapped) ? (EngineObject)mapped : value;

    /// <summary>Values that are copied by assignment: numbers, enums, strings and structs without references.</summary>
    private static bool IsPlainValue(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || (t.IsValueType && Nullable.GetUnderlyingType(t) is null && !HasReferenceFields(t));

    /// <summary>
    /// Keep hands back the value itself, so a reference of that kind stays shared between source
    /// and copy. PlainArray and PlainList are copied in bulk, while Array and List need each
    /// element copied.
    /// </summary>
    private enum ValueKind { Keep, Array, PlainArray, List, PlainList, PlainStruct, PlainClass }

    private static readonly ConcurrentDictionary<Type, Func<object, object>> ListCopiers = new();

    /// <summary>new List&lt;T&gt;(source) for lists of plain values: the elements need no copying of their own.</summary>
    private static Func<object, object> ListCopierFor(Type listType) => ListCopiers.GetOrAdd(listType, static t =>
    {
        var p = Expression.Parameter(typeof(object), "list");
        var enumerable = typeof(IEnumerable<>).MakeGenericType(t.GetGenericArguments()[0]);
        var ctor = t.GetConstructor(new[] { enumerable })!;
        return Expression.Lambda<Func<object, object>>(Expression.Convert(Expression.New(ctor, Expression.Convert(p, enumerable)), typeof(object)), p).Compile();
    });

    private static readonly ConcurrentDictionary<Type, ValueKind> Kinds = new();

    private static ValueKind KindOf(Type t) => Kinds.GetOrAdd(t, static type =>
    {
        if (type.IsPrimitive || type.IsEnum) return ValueKind.Keep;
        // For example, float[] is PlainArray, but Transform[] and int?[] are Array, since
        // IsPlainValue refuses their element types.
        if (type.IsArray) return IsPlainValue(type.GetElementType()!) ? ValueKind.PlainArray : ValueKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return IsPlainValue(type.GetGenericArguments()[0]) ? ValueKind.PlainList : ValueKind.List;
        if (SerializedFields.IsPlainData(type))
        {
            if (type.IsValueType && !HasReferenceFields(type)) return ValueKind.Keep;
            return type.IsValueType ? ValueKind.PlainStruct : ValueKind.PlainClass;
        }
        return ValueKind.Keep;
    });

    /// <summary>
    /// Only engine objects are looked up in the map. A plain class instance held by two fields
    /// therefore ends up as two separate copies.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var t = value.GetType();
        switch (KindOf(t))
        {
            case ValueKind.PlainArray:
                return ((Array)value).Clone();
            case ValueKind.Array:
            {
                var arr = (Array)value;
                var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
                // In a Transform[] with one child of the tree and one outside object, the child's
                // slot gets its copy and the other keeps the same reference.
                for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case ValueKind.PlainList:
                return ListCopierFor(t)(value);
            case ValueKind.List:
            {
                var source = (IList)value;
                var list = (IList)CreateInstance(t);
                foreach (var item in source) list.Add(CopyValue(item, map));
                return list;
            }
            case ValueKind.PlainStruct:
            {
                var copy = Activator.CreateInstance(t)!;
                CopyFields(value, copy, map);
                return copy;
            }
            case ValueKind.PlainClass:
            {
                var copy = CreateInstance(t);
                CopyFields(value, copy, map);
                return copy;
            }
            default:
                return value;
        }
    }

    private static readonly ConcurrentDictionary<Type, bool> RefFieldCache = new();

    private static bool HasReferenceFields(Type t) => RefFieldCache.GetOrAdd(t, static type =>
    {
        // Strings are immutable and can be shared, so they do not count as references. Nested
        // structs are searched down to their primitive fields, where the recursion ends: a struct
        // of a float and a Vector3 gives false, one that holds a Transform gives true.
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
