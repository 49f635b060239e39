namespace Level;

/// <summary>The end of a level run, with its result.</summary>
public readonly struct LevelFinished
{
    public LevelFinished(bool success) => Success = success;

    public bool Success { get; }
}
