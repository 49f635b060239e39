using UI;

namespace Level;

/// <summary>
/// Pauses and resumes the game through the global time scale. Pauses do not nest: one resume undoes any
/// number of pauses.
/// </summary>
public class PauseManager
{
    private float _previousTimeScale;

    public PauseManager()
    {
        Time.TimeScale = 1f;
        _previousTimeScale = 1f;
    }

    public void Pause(bool status)
    {
        if (status)
        {
            if (Time.TimeScale == 0f) return;
            _previousTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        else
        {
            Time.TimeScale = _previousTimeScale;
        }
    }

    /// <summary>
    /// What a window's closer calls: the game runs again only when no window that pauses it is still open.
    /// </summary>
    public void ResumeUnlessPausingWindowOpen(UiWindowsManager? windows) => Pause(windows?.AnyOpenedWindowWithPause() == true);

    public void Reset()
    {
        Time.TimeScale = 1f;
        _previousTimeScale = 1f;
    }
}
