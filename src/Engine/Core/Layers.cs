/*
 * Locates the content folder, loads the layer names kept in it, and combines layers into bit
 * masks. LayerTable.LoadDefault builds its path from ResourcePaths.Root, so a changed root affects
 * only tables loaded afterwards. The static LayerMask lookups go through the current loop's table
 * and therefore need a running loop, while Contains and the conversions work on the bits alone.
 */
using System.Text.Json;

namespace Morrowfen.Engine;

/// <summary>Where content lives: the Resources folder beside the executable unless overridden.</summary>
public static class ResourcePaths
{
    private static string? s_root;

    public static string Root
    {
        // The default is worked out on each read, so setting null returns to it.
        get => s_root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set => s_root = value;
    }
}

/// <summary>Layer names and numbers, read from Resources/Settings/Layers.json.</summary>
public sealed class LayerTable
{
    public const string FileName = "Settings/Layers.json";
    private readonly string?[] _names = new string?[32];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    private static readonly (string, int)[] Defaults =
    {
        ("Default", 0), ("TransparentFX", 1), ("IgnoreRaycast", 2), ("Water", 4), ("UI", 5),
        ("Tower", 6), ("Zombie", 7), ("Ground", 8), ("ObstacleHit", 9),
    };

    public LayerTable(IEnumerable<(string name, int number)> layers)
    {
        // For a repeated number the last name is kept in the array, yet each distinct name still
        // finds that number.
        foreach (var (name, number) in layers)
        {
            if (number is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), number, $"Layer '{name}' must be numbered 0..31.");
            _names[number] = name;
            _byName[name] = number;
        }
    }

    public static LayerTable LoadDefault()
    {
        var path = Path.Combine(ResourcePaths.Root, FileName);
        // A missing file is a normal case and logs nothing, unlike an unreadable one.
        if (!File.Exists(path)) return new LayerTable(Defaults);
        try
        {
            // Comments and trailing commas are accepted because the file is edited by hand as
            // settings.
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
                { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var list = new List<(string, int)>();
            // GetInt32 throws FormatException for 1.5 and InvalidOperationException for a quoted
            // number; both lead to the built-in layers.
            foreach (var p in doc.RootElement.EnumerateObject()) list.Add((p.Name, p.Value.GetInt32()));
            return new LayerTable(list);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"{path}: cannot read the layer table ({e.Message}); using the built-in layers.");
            return new LayerTable(Defaults);
        }
    }

    /// <summary>The layer's number, or -1 for an unknown name.</summary>
    public int NameToLayer(string name) => _byName.TryGetValue(name, out var n) ? n : -1;
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? string.Empty : string.Empty;
}

/// <summary>A set of layers as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>
    /// All 32 bits are set, so the int value is -1.
    /// </summary>
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>
    /// The range test matters because C# uses only the low five bits of a shift count: 1 &lt;&lt;
    /// 33 is 2 and would match layer 1. Comparing with != 0 keeps layer 31 working, whose bit is
    /// the sign bit.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>A mask of the named layers. An unknown name is an error: a silent 0 would make queries miss.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        var table = GameLoop.Current.Layers;
        var v = 0;
        foreach (var n in names)
        {
            var l = table.NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown layer '{n}'.", nameof(names));
            // Layers 0 and 4 give 1 | 16 = 17; no names at all give 0, the same as Nothing.
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static int NameToLayer(string name) => GameLoop.Current.Layers.NameToLayer(name);
    public static string LayerToName(int layer) => GameLoop.Current.Layers.LayerToName(layer);
}
