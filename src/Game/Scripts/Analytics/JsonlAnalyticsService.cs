using System.Globalization;
using System.Text.Json;

namespace Analytics;

/// <summary>
/// Writes each event as one JSON object per line to analytics.jsonl in the data folder. The developer key is
/// kept in memory only: it is never logged or written.
/// </summary>
public sealed class JsonlAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    private readonly string _path;
    private bool _started;
    private bool _warned;

    public JsonlAnalyticsService(string folder) => _path = Path.Combine(folder, FileName);

    public string FilePath => _path;

    /// <summary>True when a developer key was given (its value is never exposed).</summary>
    public bool HasKey { get; private set; }

    public void Init(string devKey, string appId) => HasKey = !string.IsNullOrEmpty(devKey);

    public void Start() => _started = true;

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        if (!_started) return;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", eventName);
            w.WriteString("utc", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteStartObject("params");
            foreach (var (k, v) in parameters) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using var fs = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            buffer.Position = 0;
            buffer.CopyTo(fs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never stops play; say so once.
            if (_warned) return;
            _warned = true;
            Log.Warning($"Analytics events cannot be written to {_path}: {e.Message}");
        }
    }
}
