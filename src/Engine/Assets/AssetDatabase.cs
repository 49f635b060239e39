using System.Text.Json;

namespace Morrowfen.Engine;

/// <summary>A scene document: its root list, built afresh by every load of the scene.</summary>
internal sealed class SceneAsset
{
    public SceneAsset(string name, string file, JsonElement roots)
    {
        Name = name;
        File = file;
        Roots = roots;
    }

    public string Name { get; }
    public string File { get; }
    public JsonElement Roots { get; }
}

/// <summary>
/// The loop's asset cache. Each asset is read once and shared. A load runs as one session: everything it
/// creates (including assets it references) is kept aside and only cached when the whole load succeeded,
/// so a failure leaves nothing half-built behind.
/// </summary>
internal sealed class AssetDatabase
{
    /// <summary>Files the engine reads itself, outside the asset system.</summary>
    internal static readonly HashSet<string> RawFiles = new(StringComparer.Ordinal) { LayerTable.FileName };

    private static readonly Dictionary<string, AssetKind> Extensions = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = AssetKind.Json,
        [".png"] = AssetKind.Png,
        [".glsl"] = AssetKind.Text,
        [".vert"] = AssetKind.Text,
        [".frag"] = AssetKind.Text,
        [".txt"] = AssetKind.Text,
        [".wav"] = AssetKind.Wav,
    };

    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private Dictionary<string, string> _index = new(StringComparer.Ordinal);
    private Dictionary<string, List<string>> _ambiguous = new(StringComparer.Ordinal);
    private string? _indexRoot;
    private Session? _session;

    public static AssetDatabase Current => GameLoop.Current.GetService(static _ => new AssetDatabase());

    /// <summary>Raised once per failed load, before the exception reaches the caller.</summary>
    public event Action<AssetLoadException>? LoadFailed;

    private enum AssetKind { Json, Png, Text, Wav }

    private sealed class Session
    {
        public readonly Dictionary<string, Entry> Pending = new(StringComparer.Ordinal);
        public readonly List<(DataAsset asset, string file)> Loaded = new();
    }

    private sealed class Entry
    {
        public object? Asset;
        public bool Building = true;
    }

    // ---- the index of files ----

    private void EnsureIndex(bool rescan = false)
    {
        var root = ResourcePaths.Root;
        if (!rescan && _indexRoot == root) return;
        // Another content folder: what was read from the old one must not answer for the new one.
        if (_indexRoot is not null && _indexRoot != root) _cache.Clear();
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        var ambiguous = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (Directory.Exists(root))
        {
            foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, full).Replace('\\', '/');
                if (RawFiles.Contains(rel) || !Extensions.ContainsKey(Path.GetExtension(rel))) continue;
                var name = rel[..^Path.GetExtension(rel).Length];
                if (index.TryAdd(name, full)) continue;
                if (!ambiguous.TryGetValue(name, out var list)) ambiguous[name] = list = new List<string> { index[name] };
                list.Add(full);
            }
        }
        _index = index;
        _ambiguous = ambiguous;
        _indexRoot = root;
    }

    /// <summary>Every asset name, ordered by path.</summary>
    public List<string> Names(string folder)
    {
        EnsureIndex(rescan: true);
        var prefix = folder.Trim('/');
        var names = _index.Keys.Where(n => prefix.Length == 0 || n.StartsWith(prefix + "/", StringComparison.Ordinal)).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public string DisplayFile(string fullPath)
    {
        var root = ResourcePaths.Root;
        return Path.GetFileName(Path.TrimEndingDirectorySeparator(root)) + "/" + Path.GetRelativePath(root, fullPath).Replace('\\', '/');
    }

    /// <summary>The file of an asset name, for messages about the asset as a whole.</summary>
    public string DisplayFileOf(string name)
    {
        EnsureIndex();
        return _index.TryGetValue(name, out var full) ? DisplayFile(full) : DisplayName(name);
    }

    private string DisplayName(string name) => Path.GetFileName(Path.TrimEndingDirectorySeparator(ResourcePaths.Root)) + "/" + name;

    // ---- sessions ----

    /// <summary>
    /// Runs a load of <paramref name="asked"/>; the outermost one commits what it built, or drops all of it on
    /// failure. Whatever a load fails with, it is reported as an asset error: an engine fault met while building
    /// content must end like broken content, not leave a caller waiting.
    /// </summary>
    public T Run<T>(string asked, Func<T> body)
    {
        if (_session is not null) return body();
        var session = _session = new Session();
        try
        {
            var result = body();
            // OnLoaded may load more assets: they join this session.
            for (var i = 0; i < session.Loaded.Count; i++)
            {
                var (asset, file) = session.Loaded[i];
                try { asset.OnLoaded(); }
                catch (Exception e) when (e is not AssetLoadException)
                {
                    throw new AssetLoadException(file, "$", $"{ValueReader.TypeName(asset.GetType())}.OnLoaded failed: {e.Message}", e);
                }
            }
            foreach (var (name, entry) in session.Pending)
                if (entry.Asset is not null) _cache[name] = entry.Asset;
            return result;
        }
        catch (AssetLoadException e)
        {
            LoadFailed?.Invoke(e);
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var error = Unexpected(DisplayFileOf(asked), "loading failed", e);
            LoadFailed?.Invoke(error);
            throw error;
        }
        finally
        {
            _session = null;
        }
    }

    /// <summary>An unexpected error met while loading, as the one-line error of <paramref name="file"/>; its stack goes to the log file.</summary>
    public static AssetLoadException Unexpected(string file, string what, Exception e)
    {
        Log.Detail($"{what} ({file}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        return new AssetLoadException(file, "$", $"{what}: {e.GetType().Name}: {e.Message}", e);
    }

    /// <summary>Raises <see cref="LoadFailed"/> for a failure met outside <see cref="Run{T}"/>.</summary>
    public void Report(AssetLoadException e) => LoadFailed?.Invoke(e);

    // ---- loading ----

    /// <summary>The asset of this name in its stored form (data asset, template root, texture, text, scene).</summary>
    public object LoadAsset(string name, string? fromFile, string? fromPath)
    {
        var session = _session ?? throw new InvalidOperationException("Asset loads run inside AssetDatabase.Run.");
        if (_cache.TryGetValue(name, out var cached))
        {
            if (cached is not EngineObject { IsDestroyed: true }) return cached;
            _cache.Remove(name);
        }
        if (session.Pending.TryGetValue(name, out var pending))
            return pending.Asset ?? throw new AssetLoadException(fromFile ?? DisplayName(name), fromPath ?? "$", $"\"{name}\" refers to itself while it is being built");

        EnsureIndex();
        if (!_index.ContainsKey(name) && !_ambiguous.ContainsKey(name)) EnsureIndex(rescan: true);
        if (_ambiguous.TryGetValue(name, out var clash))
            throw new AssetLoadException(fromFile ?? DisplayName(name), fromPath ?? "$",
                $"asset name \"{name}\" is ambiguous: {string.Join(", ", clash.Select(DisplayFile))}");
        if (!_index.TryGetValue(name, out var full))
            throw new AssetLoadException(fromFile ?? DisplayName(name), fromPath ?? "$", $"missing asset \"{name}\" (no such file under Resources)");

        var entry = new Entry();
        session.Pending[name] = entry;
        var file = DisplayFile(full);
        switch (Extensions[Path.GetExtension(full)])
        {
            case AssetKind.Png:
                entry.Asset = Decode(file, "IDAT", () => PngDecoder.Decode(ReadBytes(full, file), file));
                ((Texture2D)entry.Asset).Name = LastSegment(name);
                break;
            case AssetKind.Text:
                entry.Asset = new TextAsset(ReadText(full, file)) { Name = LastSegment(name) };
                break;
            case AssetKind.Wav:
                entry.Asset = Decode(file, "RIFF", () => Wav.Decode(ReadBytes(full, file), LastSegment(name)));
                break;
            default:
                LoadJson(name, file, ReadBytes(full, file), entry);
                break;
        }
        entry.Building = false;
        return entry.Asset!;
    }

    /// <summary>A damaged binary file is an asset error, whatever the decoder tripped over.</summary>
    private static T Decode<T>(string file, string where, Func<T> decode)
    {
        try { return decode(); }
        catch (Exception e) when (e is not AssetLoadException and not OutOfMemoryException)
        {
            throw new AssetLoadException(file, where, e.Message, e);
        }
    }

    private static byte[] ReadBytes(string full, string file)
    {
        try { return File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(file, "$", $"cannot read the file: {e.Message}");
        }
    }

    private static string ReadText(string full, string file)
    {
        var bytes = ReadBytes(full, file);
        RequireUtf8(bytes, file);
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Malformed UTF-8 is refused before anything reads the text: the JSON parser lets it through inside strings
    /// and comments, and it would only throw once a key, a type name or a reference is read.
    /// </summary>
    private static void RequireUtf8(ReadOnlySpan<byte> bytes, string file)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return;
        var at = 0;
        while (System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out var used) == System.Buffers.OperationStatus.Done) at += used;
        var lineStart = bytes[..at].LastIndexOf((byte)'\n') + 1;
        var line = bytes[..at].Count((byte)'\n') + 1;
        throw new AssetLoadException(file, $"line {line}, column {at - lineStart + 1}", $"malformed UTF-8 (byte 0x{bytes[at]:X2}): the file must be UTF-8 text");
    }

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    public static JsonElement ParseJson(byte[] bytes, string file)
    {
        RequireUtf8(bytes, file);
        try
        {
            using var doc = JsonDocument.Parse(bytes, JsonOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "$";
            var msg = e.Message;
            var cut = msg.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            throw new AssetLoadException(file, where, "malformed JSON: " + msg.TrimEnd(' ', '.', '|'), e);
        }
    }

    private void LoadJson(string name, string file, byte[] bytes, Entry entry)
    {
        var root = ParseJson(bytes, file);
        switch (root.ValueKind)
        {
            case JsonValueKind.Array:
                entry.Asset = new SceneAsset(name, file, root);
                return;
            case JsonValueKind.Object when root.TryGetProperty(ValueReader.TypeKey, out var typeEl):
            {
                var reader = new ValueReader(this, file, null);
                var type = reader.ResolveType(typeEl, "$." + ValueReader.TypeKey);
                if (!typeof(EngineObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject))
                    throw reader.Error("$." + ValueReader.TypeKey, $"{ValueReader.TypeName(type)} is not an asset type (a data asset derives from DataAsset)");
                if (type.IsAbstract) throw reader.Error("$." + ValueReader.TypeKey, $"{ValueReader.TypeName(type)} is abstract");
                var asset = (EngineObject)reader.CreateInstance(type, "$");
                asset.Name = LastSegment(name);
                entry.Asset = asset;
                reader.ReadFields(asset, root, "$");
                if (asset is DataAsset da) _session!.Loaded.Add((da, file));
                return;
            }
            case JsonValueKind.Object:
                new TreeBuilder(this, file).BuildTemplate(root, LastSegment(name), r => entry.Asset = r);
                return;
            default:
                throw new AssetLoadException(file, "$", "expected an object (a data asset or a template) or an array (a scene)");
        }
    }

    /// <summary>A template to nest inside another tree: it must be complete (a template cannot contain itself).</summary>
    public SceneObject LoadTemplateToNest(string name, ValueReader from, string path)
    {
        var asset = LoadAsset(name, from.File, path);
        if (asset is not SceneObject root) throw from.Error(path, $"\"@{name}\" is {KindOf(asset)}, not a template");
        if (_session!.Pending.TryGetValue(name, out var e) && e.Building)
            throw from.Error(path, $"template \"{name}\" contains itself");
        return root;
    }

    /// <summary>Resolves <c>@name</c> for a value of type <paramref name="target"/>.</summary>
    public object LoadReference(string name, Type target, ValueReader from, string path)
    {
        var asset = LoadAsset(name, from.File, path);
        return Adapt(asset, target) ?? throw from.Error(path, $"\"@{name}\" is {KindOf(asset)}, not a {ValueReader.TypeName(target)}");
    }

    /// <summary>The stored asset seen as <paramref name="target"/>: a template's root object or one of its root's components.</summary>
    public static object? Adapt(object asset, Type target)
    {
        if (asset is SceneAsset) return null;
        if (target.IsInstanceOfType(asset)) return asset;
        if (asset is SceneObject root && (typeof(Component).IsAssignableFrom(target) || target.IsInterface))
            return root.GetComponent(target);
        return null;
    }

    public static string KindOf(object asset) => asset switch
    {
        SceneAsset => "a scene",
        SceneObject => "a template without that component on its root",
        _ => "a " + ValueReader.TypeName(asset.GetType()),
    };

    public SceneAsset LoadScene(string name)
    {
        var asset = LoadAsset(name, null, null);
        return asset as SceneAsset ?? throw new AssetLoadException(DisplayName(name), "$", $"\"{name}\" is {KindOf(asset)}, not a scene (a scene is a JSON array of root objects)");
    }

    /// <summary>Drops cache entries whose asset was destroyed; the next load reads them again.</summary>
    public void DropDestroyed()
    {
        foreach (var (name, asset) in _cache.ToArray())
            if (asset is EngineObject { IsDestroyed: true }) _cache.Remove(name);
    }

    private static string LastSegment(string name)
    {
        var i = name.LastIndexOf('/');
        return i < 0 ? name : name[(i + 1)..];
    }
}
