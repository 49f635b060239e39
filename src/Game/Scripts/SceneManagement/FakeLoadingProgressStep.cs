namespace SceneManagement;

/// <summary>A timed stretch of the bar: <see cref="Progress"/> is added over <see cref="Time"/> seconds after <see cref="Delay"/>.</summary>
public readonly struct FakeLoadingProgressStep
{
    public FakeLoadingProgressStep(float progress, float time, float delay)
    {
        Progress = progress;
        Time = time;
        Delay = delay;
    }

    public float Progress { get; }
    public float Time { get; }
    public float Delay { get; }
}
