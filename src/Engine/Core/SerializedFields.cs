using System.Collections.Concurrent;
using System.Reflection;

namespace Morrowfen.Engine;

/// <summary>The serialized fields of a type: public instance fields and fields marked [SerializeField], minus [NonSerialized].</summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        var seen = new HashSet<string>();
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(EngineObject) && cur != typeof(Component) &&
                          cur != typeof(Behaviour); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.IsPublic) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (!seen.Add(f.Name)) continue;
                list.Add(f);
            }
        }
        // Base-class fields first, as they are declared.
        list.Reverse();
        return list.ToArray();
    });

    /// <summary>True for plain data classes and structs that are copied by value when an object is cloned.</summary>
    public static bool IsPlainData(Type t) =>
        !typeof(EngineObject).IsAssignableFrom(t) && t != typeof(string) &&
        (t.IsDefined(typeof(SerializableAttribute), false) || (t.IsValueType && !t.IsPrimitive && !t.IsEnum));
}
