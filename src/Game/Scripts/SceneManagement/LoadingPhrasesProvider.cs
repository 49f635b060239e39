namespace SceneManagement;

/// <summary>
/// The phrase of the loading screen: it changes at most once per second of real time and comes from a
/// shuffle bag, so each phrase shows once per cycle.
/// </summary>
public class LoadingPhrasesProvider
{
    public const float TimeBetweenPhrases = 1.0f;

    private readonly System.Random _random;
    private readonly List<int> _usedNums = new();
    private List<string> _phraseKeys = new();
    private int _lastIndex;
    private float _lastTime;

    [Inject]
    public LoadingPhrasesProvider() : this(new System.Random()) { }

    /// <summary>Uses the given generator (tests pass one with a fixed state).</summary>
    public LoadingPhrasesProvider(System.Random random)
    {
        _random = random;
        FillPhrases();
    }

    public IReadOnlyList<string> Phrases => _phraseKeys;

    private void FillPhrases()
    {
        _usedNums.Clear();
        _phraseKeys.Clear();
        _phraseKeys = new List<string> { "Zombies wake up...", "Zombies are slow...", "Zombies... brains... breakfast..." };
    }

    public string GetNextPhrase() => _phraseKeys[GetCurrentPhraseIndex()];

    private int GetCurrentPhraseIndex()
    {
        var now = Time.RealtimeSinceStartup;
        if (now - _lastTime > TimeBetweenPhrases)
        {
            _lastIndex = GetNextPhraseIndex();
            _lastTime = now;
        }
        return _lastIndex;
    }

    internal int GetNextPhraseIndex()
    {
        if (_usedNums.Count == 0)
            for (var i = 0; i < _phraseKeys.Count; i++) _usedNums.Add(i);
        var r = _random.Next(0, _usedNums.Count);
        var value = _usedNums[r];
        _usedNums.RemoveAt(r);
        return value;
    }
}
