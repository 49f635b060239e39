/*
 * Converts JSON into C# values, with the declared type choosing the conversion. Read is the hub:
 * it handles scalars and vectors through small helpers and comes back to itself for array items,
 * list items and the fields of nested objects. Reference strings leave the reader, "@" to the
 * AssetDatabase and "#" to the IPathScope. Each step extends the path string, so an error can
 * point at the exact value. A reader keeps no state between calls, while FieldMap holds per-type
 * field tables shared by the whole process.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Morrowfen.Engine;

/// <summary>Resolves <c>#Path[:Component]</c> references: only templates and scenes have a tree to point into.</summary>
internal interface IPathScope
{
    /// <summary>
    /// Gets the reference with its leading "#". The result must fit the target type and not be
    /// null, because ReadReference passes it on unchecked; failure is reported by throwing.
    /// </summary>
    EngineObject Resolve(string reference, Type target, string jsonPath);
}

/// <summary>
/// Reads JSON values into C# values by the declared type: primitives, enums by name, vectors, colours, lists,
/// arrays, nested plain classes and structs, polymorphic values with <c>$type</c>, and references to assets
/// (<c>@Name</c>) or into the tree being built (<c>#Path</c>). Every problem is an <see cref="AssetLoadException"/>
/// naming the file and the JSON path.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Names the concrete type of a value; it is consumed before the fields are read, so ReadFields
    /// skips it.
    /// </summary>
    public const string TypeKey = "$type";

    private readonly AssetDatabase _db;
    /// <summary>
    /// Null when there is no tree to point into; "#Path" values then raise an error.
    /// </summary>
    private readonly IPathScope? _scope;

    public ValueReader(AssetDatabase db, string file, IPathScope? scope)
    {
        _db = db;
        File = file;
        _scope = scope;
    }

    public string File { get; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// expressions and the compiler sees that the path ends.
    /// </summary>
    public AssetLoadException Error(string path, string problem) => new(File, path, problem);

    // ---- objects and fields ----

    /// <summary>Stores every property of <paramref name="obj"/> into the matching serialized field of <paramref name="target"/>.</summary>
    public void ReadFields(object target, JsonElement obj, string path, Func<string, bool>? reserved = null)
    {
        // Works from the JSON side: fields the JSON leaves out keep what the constructor gave
        // them. If a property fails, the ones before it have already been stored. A struct target
        // is changed inside its box, so the caller must go on using that same object.
        var fields = FieldMap.Of(target.GetType());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in obj.EnumerateObject())
        {
            var childPath = path + "." + prop.Name;
            // Comes before the skip below, so a repeated "$type" or reserved key is an error as
            // well.
            if (!seen.Add(prop.Name)) throw Error(childPath, $"field \"{prop.Name}\" is given twice");
            // Reserved keys are left to the caller, as TreeBuilder does with "enabled".
            if (prop.Name == TypeKey || (reserved is not null && reserved(prop.Name))) continue;
            if (!fields.TryGetValue(prop.Name, out var field))
                throw Error(childPath, $"unknown field \"{prop.Name}\" on {TypeName(target.GetType())}");
            var value = Read(field.FieldType, prop.Value, childPath);
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Tests run from special to general, and what nothing claims is read as a plain object by
    /// ReadObject. The result is null just when the JSON is null and the type allows it.
    /// </summary>
    public object? Read(Type type, JsonElement e, string path)
    {
        // An int? is read as an int once null is ruled out; reflection accepts the boxed int for
        // the nullable field.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return e.ValueKind == JsonValueKind.Null ? null : Read(underlying, e, path);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType) return null;
            throw Error(path, $"null is not a {TypeName(type)}");
        }

        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Kind(path, "a string", e);
        // Must precede the IsPrimitive test, since bool is a primitive too and would be read as a
        // number.
        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Kind(path, "true or false", e),
            };
        if (type.IsEnum) return ReadEnum(type, e, path);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(type, e, path);
        // Vectors, rotations and colours have compact forms of their own; without these lines they
        // would reach ReadObject, which demands a JSON object.
        if (type == typeof(Vector2)) { var v = ReadFloats(e, path, 2, 2); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = ReadFloats(e, path, 3, 3); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = ReadFloats(e, path, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadRotation(e, path);
        if (type == typeof(Color)) return ReadColor(e, path);
        // Engine objects are referred to and not written inline, so this must come before the
        // object case.
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(type, e, path);
        if (type.IsArray) return ReadArray(type, e, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(type, e, path);
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type == typeof(Type))
            throw Error(path, $"a {TypeName(type)} cannot be loaded from an asset");
        // A field declared as an interface or as object can hold an asset or a component, so a
        // string is taken as a reference. Other JSON goes on to ReadObject, which needs "$type"
        // for such a field.
        if (e.ValueKind == JsonValueKind.String && (type.IsInterface || type == typeof(object)))
            return ReadReference(type, e, path);
        return ReadObject(type, e, path);
    }

    /// <summary>
    /// Creates the instance first and then fills it. With a field declared as IShape, {"$type":
    /// "Game.Circle", "Radius": 2} creates a Game.Circle and stores 2 in its Radius, provided
    /// Game.Circle implements IShape.
    /// </summary>
    private object ReadObject(Type declared, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Kind(path, $"an object ({TypeName(declared)})", e);
        var actual = declared;
        // Optional for a concrete declared type, where it may also choose a subclass.
        if (e.TryGetProperty(TypeKey, out var typeEl))
        {
            actual = ResolveType(typeEl, path + "." + TypeKey);
            if (!declared.IsAssignableFrom(actual))
                throw Error(path + "." + TypeKey, $"{TypeName(actual)} is not a {TypeName(declared)}");
        }
        else if (declared.IsInterface || declared.IsAbstract || declared == typeof(object))
            throw Error(path, $"{TypeName(declared)} is abstract: the value needs \"$type\"");
        // Read already sends fields declared as engine objects to ReadReference; this catches one
        // named by "$type" under an interface or object field.
        if (typeof(EngineObject).IsAssignableFrom(actual))
            throw Error(path, $"{TypeName(actual)} is an asset: refer to it with \"@Name\"");
        if (actual.IsAbstract || actual.IsInterface) throw Error(path, $"{TypeName(actual)} is abstract and cannot be created");
        if (actual.IsGenericTypeDefinition) throw Error(path, $"{TypeName(actual)} is an open generic type");

        var instance = CreateInstance(actual, path);
        // A type with this attribute is written with the fixed keys "enabled" and "value",
        // whatever its own two fields are called.
        var shape = actual.GetCustomAttribute<OptionalShapeAttribute>();
        if (shape is not null) ReadOptional(instance, shape, e, path);
        else ReadFields(instance, e, path);
        return instance;
    }

    /// <summary>
    /// Maps the two fixed keys to the fields named by the attribute. A key left out keeps the
    /// constructor's value.
    /// </summary>
    private void ReadOptional(object target, OptionalShapeAttribute shape, JsonElement e, string path)
    {
        var fields = FieldMap.Of(target.GetType());
        // Fails when the attribute names a field missing from the type's serialized fields: a
        // mistake in the class, not in the JSON.
        if (!fields.TryGetValue(shape.EnabledField, out var enabled) || !fields.TryGetValue(shape.ValueField, out var value))
            throw Error(path, $"{TypeName(target.GetType())} names fields \"{shape.EnabledField}\"/\"{shape.ValueField}\" it does not have");
        foreach (var prop in e.EnumerateObject())
        {
            var childPath = path + "." + prop.Name;
            switch (prop.Name)
            {
                case TypeKey: break;
                case "enabled": enabled.SetValue(target, Read(enabled.FieldType, prop.Value, childPath)); break;
                case "value": value.SetValue(target, Read(value.FieldType, prop.Value, childPath)); break;
                default: throw Error(childPath, $"unknown field \"{prop.Name}\" (an optional value has \"enabled\" and \"value\")");
            }
        }
    }

    /// <summary>
    /// Accepts a non-public parameterless constructor. Value types skip the check because they can
    /// be created without declaring one.
    /// </summary>
    public object CreateInstance(Type t, string path)
    {
        if (!t.IsValueType && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw Error(path, $"{TypeName(t)} has no parameterless constructor");
        try
        {
            return Activator.CreateInstance(t, nonPublic: true)!;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Reflection wraps what a constructor throws, so the inner message is the one worth
            // reporting.
            throw Error(path, $"creating {TypeName(t)} failed: {ex.InnerException.Message}");
        }
    }

    public Type ResolveType(JsonElement typeEl, string path)
    {
        if (typeEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(typeEl.GetString()))
            throw Error(path, "\"$type\" must be a full type name");
        var name = typeEl.GetString()!;
        var t = TypeIndex.Find(name, out var ambiguous);
        // Checked before null, because Find returns null for an ambiguous name as well.
        if (ambiguous) throw Error(path, $"type \"{name}\" is defined in more than one assembly");
        return t ?? throw Error(path, $"unknown type \"{name}\"");
    }

    // ---- collections ----

    private object ReadArray(Type type, JsonElement e, string path)
    {
        // Rejects int[,] but lets int[][] through, whose inner arrays are read by recursion.
        if (type.GetArrayRank() != 1) throw Error(path, $"{TypeName(type)}: only one-dimensional arrays load");
        if (e.ValueKind != JsonValueKind.Array) throw Kind(path, "an array", e);
        var et = type.GetElementType()!;
        var arr = Array.CreateInstance(et, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index goes into the path, so an error in the third item names "[2]".
            arr.SetValue(Read(et, item, $"{path}[{i}]"), i);
            i++;
        }
        return arr;
    }

    private object ReadList(Type type, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Kind(path, "an array", e);
        var et = type.GetGenericArguments()[0];
        // The length picks the constructor that sets the capacity: the list starts empty and grows
        // by Add without reallocating.
        var list = (IList)Activator.CreateInstance(type, e.GetArrayLength())!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            list.Add(Read(et, item, $"{path}[{i}]"));
            i++;
        }
        return list;
    }

    // ---- scalars ----

    private object ReadEnum(Type type, JsonElement e, string path)
    {
        // Numbers are refused, so content refers to enum members by name.
        if (e.ValueKind != JsonValueKind.String) throw Kind(path, $"a {TypeName(type)} name", e);
        var s = e.GetString()!;
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        // For a flags enum "Red, Blue" becomes two names, checked one by one and combined by
        // Enum.Parse. Any other enum treats the whole text as one name, so the comma makes it
        // fail.
        var parts = flags ? s.Split(',', StringSplitOptions.TrimEntries) : new[] { s };
        foreach (var p in parts)
        {
            // Needed because Enum.Parse alone would also accept digits such as "3".
            if (!Enum.GetNames(type).Contains(p, StringComparer.Ordinal))
                throw Error(path, $"\"{p}\" is not a {TypeName(type)} (one of: {string.Join(", ", Enum.GetNames(type))})");
        }
        return Enum.Parse(type, s, ignoreCase: false);
    }

    /// <summary>
    /// Returns a box of exactly the requested type, which the unboxing casts and the reflection
    /// setters rely on.
    /// </summary>
    private object ReadNumber(Type type, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Kind(path, "a number", e);
        if (type == typeof(float))
        {
            // Goes through double to catch overflow: 1e39 is a valid double but exceeds the
            // largest float, about 3.4e38. Extra digits are simply rounded.
            if (!e.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue) throw Error(path, $"{e.GetRawText()} is out of range for a float");
            return (float)d;
        }
        // The finite check matters because parsing 1e400 can succeed and give infinity.
        if (type == typeof(double)) return e.TryGetDouble(out var dd) && double.IsFinite(dd) ? dd : throw Error(path, $"{e.GetRawText()} is out of range for a double");
        if (type == typeof(decimal)) return e.TryGetDecimal(out var m) ? m : throw Error(path, $"{e.GetRawText()} is out of range for a decimal");
        // Handled apart because the upper half of its range does not fit the long used below.
        if (type == typeof(ulong)) return e.TryGetUInt64(out var u) ? u : throw Error(path, $"{e.GetRawText()} is not a whole number in range for a ulong");
        if (type == typeof(char) || type == typeof(nint) || type == typeof(nuint)) throw Error(path, $"a {TypeName(type)} cannot be loaded from an asset");
        var (min, max) = IntegerRange(type);
        // Also rejects fractions: 2.5 is not a whole number for any integer type.
        if (!e.TryGetInt64(out var l)) throw Error(path, $"{e.GetRawText()} is not a whole number in range for a {TypeName(type)} ({min}..{max})");
        // For a byte, 300 parses as a long but exceeds 255 and is refused here, so the conversion
        // below cannot overflow.
        if (l < min || l > max) throw Error(path, $"{l} is out of range for a {TypeName(type)} ({min}..{max})");
        return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The last case gives the full range of long, where the comparison in ReadNumber always
    /// passes.
    /// </summary>
    private static (long, long) IntegerRange(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        _ => (long.MinValue, long.MaxValue),
    };

    /// <summary>
    /// Guarantees a result of min to max items, so callers may index up to min without a check. A
    /// null or text item raises an error with its own index.
    /// </summary>
    public float[] ReadFloats(JsonElement e, string path, int min, int max)
    {
        var what = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array) throw Kind(path, what, e);
        var n = e.GetArrayLength();
        if (n < min || n > max) throw Error(path, $"expected {what}, got {n}");
        var r = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            r[i] = (float)ReadNumber(typeof(float), item, $"{path}[{i}]");
            i++;
        }
        return r;
    }

    /// <summary>Three numbers are Euler degrees (Z, then X, then Y); four are the quaternion x, y, z, w.</summary>
    public Quaternion ReadRotation(JsonElement e, string path)
    {
        var v = ReadFloats(e, path, 3, 4);
        // Four numbers need not have unit length: 0, 0, 0, 2 becomes 0, 0, 0, 1.
        return v.Length == 3 ? EngineMath.Euler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
    }

    /// <summary>
    /// Takes a hex string, or three to four numbers used as they are, without clamping; with three,
    /// alpha is 1.
    /// </summary>
    private object ReadColor(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            return Color.TryParseHex(s, out var c) ? c : throw Error(path, $"\"{s}\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        if (e.ValueKind == JsonValueKind.Array)
        {
            var v = ReadFloats(e, path, 3, 4);
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw Kind(path, "a colour (\"#RRGGBB\" or \"#RRGGBBAA\")", e);
    }

    // ---- references ----

    private object ReadReference(Type type, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String) throw Kind(path, $"a reference (\"@Name\" or \"#Path\") to a {TypeName(type)}", e);
        var s = e.GetString()!;
        // A lone "@" names nothing and falls through to the last error, whereas a lone "#" is
        // passed on, since in a template it means the root. The "@" is cut off here, but the scope
        // gets its "#" included.
        if (s.Length > 1 && s[0] == '@') return _db.LoadReference(s[1..], type, this, path);
        if (s.Length >= 1 && s[0] == '#')
        {
            if (_scope is null) throw Error(path, $"\"{s}\": a \"#Path\" reference only works inside a template or a scene");
            return _scope.Resolve(s, type, path);
        }
        throw Error(path, $"\"{s}\" is not a reference (\"@Name\" or \"#Path\") to a {TypeName(type)}");
    }

    /// <summary>
    /// Builds the error for a value of the wrong JSON kind, as in "expected a number, got the
    /// string "abc"".
    /// </summary>
    private AssetLoadException Kind(string path, string expected, JsonElement got) =>
        Error(path, $"expected {expected}, got {Describe(got)}");

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Clip(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>
    /// Keeps a long text from flooding the message: 40 characters stay whole, longer ones are cut.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>
    /// Writes a type the way a reader of the error would: List of int, whose reflection name
    /// carries a backtick and a count, becomes System.Collections.Generic.List&lt;System.Int32&gt;.
    /// Array elements and generic arguments go through the same method.
    /// </summary>
    public static string TypeName(Type t)
    {
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.FullName ?? t.Name;
        var name = t.GetGenericTypeDefinition().FullName ?? t.Name;
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
    }
}

/// <summary>The serialized fields of a type by C# name.</summary>
internal static class FieldMap
{
    /// <summary>
    /// Concurrent because SceneWarmUp may fill it from another thread. The inner dictionaries are
    /// shared by all callers, so they must be treated as read-only once returned.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    /// <summary>
    /// Reflection runs on the first request for a type. Two threads asking at once may both build a
    /// table, but one is kept and returned to both.
    /// </summary>
    public static Dictionary<string, FieldInfo> Of(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var d = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // If two fields share a name, the first one listed by SerializedFields wins and the later
        // one cannot be set from JSON.
        foreach (var f in SerializedFields.Of(type)) d.TryAdd(f.Name, f);
        return d;
    });
}
