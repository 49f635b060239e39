/*
 * Maps layer names to numbers 0 to 31 and back. LoadDefault reads the pairs from a JSON object of
 * name and number, or takes the built-in ones, and the constructor fills an array for lookup by
 * number and a dictionary for lookup by name.
 */
using System.Text.Json;

namespace Morrowfen.Engine;

/// <summary>Layer names and numbers, read from Resources/Settings/Layers.json.</summary>
public sealed class LayerTable
{
    public const string FileName = "Settings/Layers.json";
    private readonly string?[] _names = new string?[32];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    // Without a layer file: the engine's own layers; a game names its own in the file.
    private static readonly (string, int)[] Defaults =
    {
        ("Default", 0), ("TransparentFX", 1), ("IgnoreRaycast", 2), ("Water", 4), ("UI", 5),
        ("Ground", 8), ("ObstacleHit", 9),
    };

    public LayerTable(IEnumerable<(string name, int number)> layers)
    {
        // Later entries win: with A=3 then B=3, LayerToName(3) gives B, while both names still
        // resolve to 3.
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
        if (!File.Exists(path)) return new LayerTable(Defaults);
        try
        {
            // Strict decoding makes invalid bytes throw and reach the fallback below, instead of
            // turning into replacement characters inside names.
            var text = File.ReadAllText(path, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true));
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions
                { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // A readable file replaces the built-in layers entirely; the two lists are not merged.
            var list = new List<(string, int)>();
            foreach (var p in doc.RootElement.EnumerateObject()) list.Add((p.Name, p.Value.GetInt32()));
            return new LayerTable(list);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentOutOfRangeException
                                       or System.Text.DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: cannot read the layer table ({e.Message}); using the built-in layers.");
            return new LayerTable(Defaults);
        }
    }

    /// <summary>The layer's number, or -1 for an unknown name.</summary>
    public int NameToLayer(string name) => _byName.TryGetValue(name, out var n) ? n : -1;
    /// <summary>
    /// An unnamed slot and a number outside 0..31 both give an empty string.
    /// </summary>
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? string.Empty : string.Empty;
}
