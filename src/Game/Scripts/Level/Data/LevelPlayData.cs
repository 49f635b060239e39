using Utils;

namespace Level.Data;

/// <summary>The record of the running level that its scope hands to the level's services.</summary>
public class LevelPlayData
{
    /// <summary>Ends the level run; set when the level scope is built.</summary>
    public Action? Exit;

    public LevelPlayData(int indexInChapter, int refreshEffectCountLeft)
    {
        IndexInChapter = indexInChapter;
        if (refreshEffectCountLeft > 0) RefreshEffectCountLeft = new Optional<int>(refreshEffectCountLeft, true);
    }

    public bool FinishedSuccess { get; private set; }
    public int IndexInChapter { get; }
    public float TimeSpend { get; private set; }

    /// <summary>The offer refreshes allowed in this level; switched off means no limit.</summary>
    public Optional<int> RefreshEffectCountLeft { get; private set; }

    public void MarkFinished(bool success)
    {
        FinishedSuccess = success;
        Exit?.Invoke();
    }

    public void SetTimeSpend(float timeSpend) => TimeSpend = timeSpend;
    public void SetExitAction(Action exit) => Exit = exit;
}
