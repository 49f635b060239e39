/*
 * Turns template and scene JSON into detached SceneObject trees in two passes. BuildNode walks the
 * JSON depth first, sets each object's own keys, attaches it to its parent and queues its
 * components in _pending. FillComponents then reads the queued fields through the ValueReader,
 * which calls back into Resolve for "#Path" strings. Resolve relies on _roots and _isScene, so
 * both must be set before the second pass. Neither is reset afterwards, so one builder serves one
 * BuildTemplate or BuildScene call.
 */
using System.Text.Json;

namespace Morrowfen.Engine;

/// <summary>
/// Builds object trees from JSON: a template (one root) or a scene (a list of roots). The objects are built
/// detached, so no lifecycle runs while loading; components are created first and their fields filled once
/// the whole tree exists, so <c>#Path</c> references may point anywhere in it.
/// </summary>
internal sealed class TreeBuilder : IPathScope
{
    /// <summary>
    /// Checked by exact case, so a misspelled key such as "Name" raises an error instead of being
    /// silently ignored.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "active", "layer", "tag", "transform", "components", "children", "template" };
    private static readonly HashSet<string> TransformKeys = new(StringComparer.Ordinal) { "position", "rotation", "scale" };

    private readonly AssetDatabase _db;
    private readonly ValueReader _reader;
    /// <summary>
    /// Components that exist but have no field values yet, in creation order, each with its JSON
    /// and the path used in errors. The JsonDocument behind the elements must stay undisposed until
    /// FillComponents has run.
    /// </summary>
    private readonly List<(Component component, JsonElement json, string path)> _pending = new();
    /// <summary>
    /// Starting points for Resolve: one root for a template, any number for a scene.
    /// </summary>
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Decides how Resolve reads the first path segment: as a root's name in a scene, as a child of
    /// the single root in a template.
    /// </summary>
    private bool _isScene;

    public TreeBuilder(AssetDatabase db, string file)
    {
        _db = db;
        // Passing itself as the scope is what routes "#Path" values back to Resolve.
        _reader = new ValueReader(db, file, this);
    }

    /// <summary>
    /// Runs registerRoot once the root has its own keys and component instances, but before its
    /// children are built and component fields are read. The callback therefore sees an unfinished
    /// object, and its effect remains if a later step throws.
    /// </summary>
    public SceneObject BuildTemplate(JsonElement root, string defaultName, Action<SceneObject> registerRoot)
    {
        var so = BuildNode(root, "$", null, defaultName, r =>
        {
            // Must happen before FillComponents, because Resolve takes _roots[0] for a template.
            _roots.Add(r);
            registerRoot(r);
        });
        FillComponents();
        return so;
    }

    /// <summary>
    /// Expects a JSON array; an empty one gives an empty list. The list returned is the builder's
    /// own _roots, not a copy.
    /// </summary>
    public List<SceneObject> BuildScene(JsonElement roots)
    {
        _isScene = true;
        var i = 0;
        foreach (var e in roots.EnumerateArray())
        {
            BuildNode(e, $"$[{i}]", null, "New Object", _roots.Add);
            i++;
        }
        // Waits until the last root is built, so a component in the first root can refer to an
        // object in a later one.
        FillComponents();
        return _roots;
    }

    /// <summary>
    /// Builds one object and, by recursion, everything below it. The path, for example
    /// "$[0].children[2]", grows with the depth and serves error messages. The created callback
    /// gets the object before its children exist.
    /// </summary>
    private SceneObject BuildNode(JsonElement e, string path, Transform? parent, string defaultName, Action<SceneObject>? created)
    {
        SceneObject so;
        // A bare string is the short form of a nested template with no overrides: the copy keeps
        // the template's own name, so defaultName goes unused.
        if (e.ValueKind == JsonValueKind.String)
        {
            so = Nest(e, path);
            Attach(so, parent);
            created?.Invoke(so);
            return so;
        }
        if (e.ValueKind != JsonValueKind.Object) throw _reader.Error(path, "expected an object or a template reference (\"@Templates/…\")");

        // JSON permits repeated keys and TryGetProperty returns just the last one, so without this
        // check an earlier value would vanish unnoticed.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
                throw _reader.Error($"{path}.{p.Name}", $"unknown key \"{p.Name}\" (an object has {string.Join(", ", ObjectKeys)})");
            if (!seen.Add(p.Name)) throw _reader.Error($"{path}.{p.Name}", $"key \"{p.Name}\" is given twice");
        }

        if (e.TryGetProperty("template", out var templateEl))
        {
            // A nested template brings its own components and children. The remaining keys, such
            // as name or transform, are applied to the copy further down and override what the
            // template set.
            foreach (var k in new[] { "components", "children" })
                if (e.TryGetProperty(k, out _)) throw _reader.Error($"{path}.{k}", $"\"{k}\" cannot be given with \"template\"");
            so = Nest(templateEl, path + ".template");
        }
        else
        {
            // A plain object starts with the default name, which a "name" key replaces below.
            so = SceneObject.CreateDetached(defaultName);
            if (e.TryGetProperty("components", out var comps)) CreateComponents(so, comps, path + ".components");
        }

        if (e.TryGetProperty("name", out var nameEl)) so.Name = (string)_reader.Read(typeof(string), nameEl, path + ".name")!;
        if (e.TryGetProperty("active", out var activeEl)) so.SetActive((bool)_reader.Read(typeof(bool), activeEl, path + ".active")!);
        if (e.TryGetProperty("tag", out var tagEl)) so.Tag = (string)_reader.Read(typeof(string), tagEl, path + ".tag")!;
        if (e.TryGetProperty("layer", out var layerEl)) so.Layer = ReadLayer(layerEl, path + ".layer");
        if (e.TryGetProperty("transform", out var tEl)) ReadTransform(so.Transform, tEl, path + ".transform");

        Attach(so, parent);
        created?.Invoke(so);

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw _reader.Error(path + ".children", "expected an array of objects");
            var i = 0;
            foreach (var c in children.EnumerateArray())
            {
                // Passes no callback, so children stay out of _roots and Resolve reaches them by
                // walking down from a root.
                BuildNode(c, $"{path}.children[{i}]", so.Transform, "New Object", null);
                i++;
            }
        }
        return so;
    }

    private SceneObject Nest(JsonElement e, string path)
    {
        // A value that is not a string becomes "" here, so it meets the same error as a lone "@"
        // or a name without "@".
        var s = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        if (s.Length < 2 || s[0] != '@') throw _reader.Error(path, "expected a template reference (\"@Templates/…\")");
        var template = _db.LoadTemplateToNest(s[1..], _reader, path);
        // A fresh map per call keeps two nestings of one template apart, and comparing by
        // reference keeps distinct objects that count as equal from being mixed up.
        var copy = Cloner.CloneDetached(template, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        // A nested template keeps its own active switch; the copy is placed, not started.
        return copy;
    }

    /// <summary>
    /// A null parent marks a root, which stays unparented.
    /// </summary>
    private static void Attach(SceneObject so, Transform? parent)
    {
        if (parent is not null) so.Transform.SetParent(parent, false);
    }

    /// <summary>
    /// Creates and adds the components in array order but leaves their fields for FillComponents,
    /// since a "#Path" value may name an object that is not built yet.
    /// </summary>
    private void CreateComponents(SceneObject so, JsonElement comps, string path)
    {
        if (comps.ValueKind != JsonValueKind.Array) throw _reader.Error(path, "expected an array of components");
        var i = 0;
        foreach (var c in comps.EnumerateArray())
        {
            var cPath = $"{path}[{i++}]";
            if (c.ValueKind != JsonValueKind.Object) throw _reader.Error(cPath, "expected a component object with \"$type\"");
            if (!c.TryGetProperty(ValueReader.TypeKey, out var typeEl)) throw _reader.Error(cPath, "a component needs \"$type\"");
            var type = _reader.ResolveType(typeEl, cPath + "." + ValueReader.TypeKey);
            if (!typeof(Component).IsAssignableFrom(type))
                throw _reader.Error(cPath + "." + ValueReader.TypeKey, $"{ValueReader.TypeName(type)} is not a component");
            if (type.IsAbstract) throw _reader.Error(cPath + "." + ValueReader.TypeKey, $"{ValueReader.TypeName(type)} is abstract");
            if (type == typeof(Transform))
                throw _reader.Error(cPath, "every object has a Transform; set it with \"transform\"");
            var component = (Component)_reader.CreateInstance(type, cPath);
            // Turns a refusal by AddComponent into a load error that names the JSON path; other
            // exception types pass through unchanged.
            try { so.AddComponent(component); }
            catch (InvalidOperationException ex) { throw _reader.Error(cPath, ex.Message); }
            _pending.Add((component, c, cPath));
        }
    }

    /// <summary>
    /// The second pass. Nothing may add to _pending while it runs, because changing a list during
    /// foreach throws.
    /// </summary>
    private void FillComponents()
    {
        foreach (var (component, json, path) in _pending)
        {
            var fields = FieldMap.Of(component.GetType());
            // A Behaviour accepts "enabled" in JSON without a serialized field of that name. If
            // its class does declare such a field, the value goes to the field and the Enabled
            // property is left alone.
            var enabledIsKey = component is Behaviour && !fields.ContainsKey("enabled");
            _reader.ReadFields(component, json, path, enabledIsKey ? static k => k == "enabled" : null);
            // Set after the fields, so the Enabled setter meets a component whose values are
            // already in place.
            if (enabledIsKey && json.TryGetProperty("enabled", out var en))
                ((Behaviour)component).Enabled = (bool)_reader.Read(typeof(bool), en, path + ".enabled")!;
        }
        _pending.Clear();
    }

    /// <summary>
    /// Accepts a number from 0 to 31 or a layer name. Names are looked up in the current GameLoop's
    /// table, where a negative result means unknown; numbers need no loop.
    /// </summary>
    private int ReadLayer(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Read as a long so that a value such as 5000000000 still gets the layer error rather
            // than one about int.
            var n = (long)_reader.Read(typeof(long), e, path)!;
            return n is >= 0 and < 32 ? (int)n : throw _reader.Error(path, $"layer {n} is out of range (0..31)");
        }
        var name = (string)_reader.Read(typeof(string), e, path)!;
        var layer = GameLoop.Current.Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw _reader.Error(path, $"unknown layer \"{name}\" (see Resources/{LayerTable.FileName})");
    }

    /// <summary>
    /// Keys left out keep their current values, which for a nested template are the ones the
    /// template set.
    /// </summary>
    private void ReadTransform(Transform t, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw _reader.Error(path, "expected an object with position, rotation, scale");
        foreach (var p in e.EnumerateObject())
        {
            var pPath = path + "." + p.Name;
            if (!TransformKeys.Contains(p.Name)) throw _reader.Error(pPath, $"unknown key \"{p.Name}\" (a transform has position, rotation, scale)");
            switch (p.Name)
            {
                case "position":
                {
                    var v = _reader.ReadFloats(p.Value, pPath, 3, 3);
                    t.LocalPosition = new System.Numerics.Vector3(v[0], v[1], v[2]);
                    break;
                }
                case "rotation":
                    t.LocalRotation = _reader.ReadRotation(p.Value, pPath);
                    break;
                // Handles "scale", the one key left after the TransformKeys check. A key added to
                // that set needs its own case, or it would be read as a scale.
                default:
                {
                    var v = _reader.ReadFloats(p.Value, pPath, 3, 3);
                    t.LocalScale = new System.Numerics.Vector3(v[0], v[1], v[2]);
                    break;
                }
            }
        }
    }

    // ---- #Path[:Component] ----

    public EngineObject Resolve(string reference, Type target, string jsonPath)
    {
        // Splits the reference after its "#": "#Player/Hand:Collider" gives the path "Player/Hand"
        // and the component name "Collider". The last colon counts, so "#a:b:C" looks for C on an
        // object named "a:b".
        var path = reference[1..];
        string? componentName = null;
        var colon = path.LastIndexOf(':');
        if (colon >= 0)
        {
            componentName = path[(colon + 1)..];
            path = path[..colon];
            if (componentName.Length == 0) throw _reader.Error(jsonPath, $"\"{reference}\": no component type after ':'");
        }
        // Empty segments drop out, so "#" alone has no parts and means the root in a template,
        // while a scene rejects it.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        SceneObject so;
        var start = 0;
        if (_isScene)
        {
            if (parts.Length == 0) throw _reader.Error(jsonPath, $"\"{reference}\": in a scene a path starts with a root object's name");
            so = Single(_roots.Where(r => r.Name == parts[0]).ToList(), reference, parts[0], "the scene", jsonPath);
            start = 1;
        }
        else so = _roots[0];

        // Goes down one level per segment, comparing names exactly; a segment with no match or
        // several ends in an error from Single.
        for (var i = start; i < parts.Length; i++)
        {
            var matches = new List<SceneObject>();
            foreach (var c in so.Transform.ChildList)
                if (c.SceneObject.Name == parts[i]) matches.Add(c.SceneObject);
            so = Single(matches, reference, parts[i], $"\"{so.Name}\"", jsonPath);
        }

        EngineObject? result;
        if (componentName is not null)
        {
            // Takes the first component that fits the name, and that one alone is tested against
            // the target type.
            result = so.Components.FirstOrDefault(c => NamesType(c.GetType(), componentName));
            if (result is null) throw _reader.Error(jsonPath, $"\"{reference}\": \"{so.Name}\" has no component {componentName}");
            if (!target.IsInstanceOfType(result))
                throw _reader.Error(jsonPath, $"\"{reference}\" is a {ValueReader.TypeName(result.GetType())}, not a {ValueReader.TypeName(target)}");
            return result;
        }
        // Without a component name the object itself is preferred, for a target of SceneObject or
        // one of its base types. Other component types and interfaces are looked up among its
        // components.
        if (target.IsInstanceOfType(so)) return so;
        result = typeof(Component).IsAssignableFrom(target) || target.IsInterface ? so.GetComponent(target) : null;
        return result ?? throw _reader.Error(jsonPath, $"\"{reference}\": \"{so.Name}\" has no {ValueReader.TypeName(target)}");
    }

    /// <summary>
    /// Demands exactly one match, so a duplicate name raises an error instead of binding to
    /// whichever object comes first.
    /// </summary>
    private SceneObject Single(List<SceneObject> matches, string reference, string name, string under, string jsonPath) => matches.Count switch
    {
        1 => matches[0],
        0 => throw _reader.Error(jsonPath, $"\"{reference}\": no object \"{name}\" in {under}"),
        _ => throw _reader.Error(jsonPath, $"\"{reference}\": {matches.Count} objects named \"{name}\" in {under}"),
    };

    /// <summary>
    /// Matches the short or full name of the type, of its base classes below object, or of its
    /// interfaces. A component can thus be referred to by a base class name.
    /// </summary>
    private static bool NamesType(Type t, string name)
    {
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
            if (cur.Name == name || cur.FullName == name) return true;
        return t.GetInterfaces().Any(i => i.Name == name || i.FullName == name);
    }
}
