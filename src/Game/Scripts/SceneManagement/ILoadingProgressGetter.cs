namespace SceneManagement;

/// <summary>What the loading screen shows: the bar, the step counter and the phrase.</summary>
public interface ILoadingProgressGetter : IProgress<float>
{
    void UpdatePhrase();
    void SetStep(int i, int max);
}
