using System.Diagnostics;

namespace Morrowfen.Engine;

public sealed class GameLoopOptions
{
    /// <summary>Rethrow exceptions from callbacks instead of logging them (tests).</summary>
    public bool Strict { get; init; }
    /// <summary>The folder the game writes to (<see cref="Application.DataPath"/>); null: the one the environment names.</summary>
    public string? DataFolder { get; init; }
    public IInputBackend? Input { get; init; }
    public int? RandomState { get; init; }
}
