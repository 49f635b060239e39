/*
 * Holds settings in a dictionary in memory and mirrors them to one JSON file. The folder
 * constructor clears a leftover temporary and loads the file once; from then on getters and
 * setters touch only memory, and Save writes the whole dictionary back. Setters and deletes raise
 * a dirty flag, which Save uses to skip needless writes and lowers only after the new file is in
 * place. Load and save failures end up as log warnings and in the status properties, so callers
 * carry on with what is in memory.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Morrowfen.Engine;

/// <summary>
/// Typed key-value settings kept in one JSON file. Writes are atomic (temporary file, flush, rename); a file
/// that cannot be read is moved aside, defaults are used and one warning is logged.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Values are only ever long, double or string: SetInt and SetFloat widen before storing, and
    /// Load produces the same three. The getters and the switch in Save rely on this.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// True while memory holds changes not yet written. A failed Save leaves it set, so the next
    /// call tries again.
    /// </summary>
    private bool _dirty;

    /// <summary>An in-memory store that never touches disk.</summary>
    public SettingsStore() { }

    public SettingsStore(string folder)
    {
        // Set first, because the temporary's path, the clean-up and Load are all derived from it.
        FilePath = Path.Combine(folder, FileName);
        RemoveStaleTemporary();
        Load();
        // File.Exists is false for a folder, so Load returns quietly in that case; this check
        // reports the problem at start instead of at the first Save.
        if (Directory.Exists(FilePath)) ReportSaveProblem($"{FilePath} is a folder, not a file");
    }

    public string? FilePath { get; }

    /// <summary>Where a corrupt file was moved, if one was found at start.</summary>
    public string? CorruptFileKeptAt { get; private set; }

    /// <summary>Why progress cannot be saved, naming the file; null while saving works.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// Sits beside the real file, so the final step of Save is a rename within one folder.
    /// </summary>
    private string TemporaryPath => FilePath + ".tmp";

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// A missing key, a string or a double gives the default. Stored integers outside the int range
    /// are clamped: 3000000000 reads as 2147483647.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is long l ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : defaultValue;

    /// <summary>
    /// Whole numbers must be accepted as long too: SetFloat with 2 is written as "2", which Load
    /// reads back as a long.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) ? v switch
    {
        double d => (float)d,
        long l => l,
        _ => defaultValue,
    } : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, (long)value);

    public void SetFloat(string key, float value)
    {
        // JSON has no number for NaN or infinity, so one such value would make Save fail for the
        // whole file.
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Setting '{key}' must be a finite number.");
        Set(key, (double)value);
    }

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    private void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        // Equals on boxed values compares type as well as value, so a long 2 replaced by a double
        // 2 counts as a change, while storing the same double again does not.
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes the file if anything changed. Failures are logged, never thrown: play goes on.</summary>
    public bool Save()
    {
        // An in-memory store and an unchanged one both count as success; SaveProblem is left as it
        // was.
        if (FilePath is null || !_dirty) return true;
        var tmp = TemporaryPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var root = new JsonObject();
            // Sorted by ordinal key, so the same settings give the same text whatever order they
            // were set in.
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                root[k] = v switch
                {
                    long l => JsonValue.Create(l),
                    double d => JsonValue.Create(d),
                    string s => JsonValue.Create(s),
                    _ => null,
                };
            }
            var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // The data must reach the disk and the handle must close before the rename below;
                // otherwise a power cut could leave the real name pointing at incomplete content.
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
            SaveProblem = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportSaveProblem(Directory.Exists(FilePath) ? $"{FilePath} is a folder, not a file" : $"{FilePath}: {e.Message}");
            // Clean-up is best effort: the save has already failed and been reported, and the next
            // Save overwrites a leftover temporary.
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>One warning for a stretch of failing saves: they are tried on every scene change and pause.</summary>
    private void ReportSaveProblem(string problem)
    {
        // SaveProblem doubles as the latch: while it is set, further failures only update the
        // text. A successful Save resets it to null, so a later failure warns again.
        var first = SaveProblem is null;
        SaveProblem = problem;
        if (first) Log.Warning($"Progress cannot be saved: {problem}. Settings are kept in memory until it can.");
    }

    /// <summary>A save cut short (a kill, a power cut) leaves its temporary behind; the real file is untouched.</summary>
    private void RemoveStaleTemporary()
    {
        try { if (File.Exists(TemporaryPath)) File.Delete(TemporaryPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the stale {TemporaryPath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            // The strict decoder throws on invalid UTF-8 instead of putting replacement characters
            // into strings, which sends the file to the catch below.
            var text = File.ReadAllText(FilePath, new UTF8Encoding(false, throwOnInvalidBytes: true));
            var node = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (k, v) in node)
            {
                if (v is not JsonValue jv) throw new JsonException($"'{k}' is not a plain value");
                switch (jv.GetValueKind())
                {
                    case JsonValueKind.String: _values[k] = jv.GetValue<string>(); break;
                    case JsonValueKind.Number:
                        var raw = jv.ToJsonString();
                        // Decided by the number's text: "3" becomes a long, while "3.5", "1e3" and
                        // integers too big for a long become doubles.
                        if (long.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) _values[k] = l;
                        else
                        {
                            // Every number setting is a float: one it cannot hold was not written by the game.
                            var d = jv.GetValue<double>();
                            // For example 1e39 fits a double but turns into infinity as a float,
                            // so the whole file is rejected, not just this key.
                            if (!float.IsFinite((float)d)) throw new JsonException($"'{k}' is out of range ({raw})");
                            _values[k] = d;
                        }
                        break;
                    default: throw new JsonException($"'{k}' has an unsupported value");
                }
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            // Drops entries read before the failure, so the defaults apply throughout and not to
            // half the keys. The dirty flag stays false, so no new file is written until a setting
            // changes.
            _values.Clear();
            var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                CorruptFileKeptAt = aside;
                Log.Warning($"Settings file {FilePath} could not be read ({e.Message}); it was kept as {aside} and defaults are used.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Settings file {FilePath} could not be read ({e.Message}) nor moved aside ({moveError.Message}); defaults are used.");
            }
        }
    }
}
