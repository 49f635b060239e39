using System.Diagnostics;

namespace Morrowfen.Engine;

public sealed class GameLoopOptions
{
    /// <summary>Rethrow exceptions from callbacks instead of logging them (tests).</summary>
    public bool Strict { get; init; }
    /// <summary>Folder for the log file and settings; null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }
    public IInputBackend? Input { get; init; }
    public int? RandomState { get; init; }
}
