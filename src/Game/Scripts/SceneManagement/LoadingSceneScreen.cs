namespace SceneManagement;

/// <summary>The loading screen: the bar, the step counter and the phrase.</summary>
public class LoadingSceneScreen : Behaviour, ILoadingProgressGetter, ILoadingFailureView
{
    public Text? stepsCount;
    public Text? phrase;
    public Image? progress;

    private LoadingPhrasesProvider? _loadingPhrasesProvider;

    [Inject]
    public void Construct(LoadingPhrasesProvider loadingPhrasesProvider) => _loadingPhrasesProvider = loadingPhrasesProvider;

    // The operation outlives this screen (it finishes after the target scene replaced the loading scene),
    // so every call checks that the screen and its widgets still exist.
    public void Report(float value)
    {
        if (this.Exists() && progress.Exists()) progress.FillAmount = value;
    }

    public void SetStep(int i, int max)
    {
        if (!this.Exists() || !stepsCount.Exists()) return;
        stepsCount.SceneObject.SetActive(max > 1);
        stepsCount.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", i + 1, max);
    }

    public void UpdatePhrase()
    {
        if (!this.Exists() || !phrase.Exists() || _loadingPhrasesProvider is null) return;
        phrase.Value = _loadingPhrasesProvider.GetNextPhrase();
    }

    public void ShowFailure(string message)
    {
        if (!this.Exists() || !phrase.Exists()) return;
        phrase.Value = "Loading failed: " + message;
    }
}
