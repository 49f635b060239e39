using System.Globalization;
using Level;
using Level.Data;

namespace UI;

/// <summary>The level picker of the meta scene: steps through the days reached and starts one not yet won.</summary>
public class LoadLevelWindow : Behaviour
{
    public Button? previous;
    public Button? next;
    public Button? start;
    public Text? currentDay;
    /// <summary>The start control, shown only for a level not yet won.</summary>
    public SceneObject? btn;
    /// <summary>Shown in the start control's place for a level already won.</summary>
    public SceneObject? wonMark;

    private LevelProgressionController? _levelProgression;
    private LevelChapter? _levelChapter;
    private int _index;
    private bool _starting;

    [Inject]
    public void Construct(LevelProgressionController levelProgression, LevelChapter levelChapter)
    {
        _levelProgression = levelProgression;
        _levelChapter = levelChapter;
    }

    private int LevelCount => _levelChapter?.Levels?.Length ?? 0;

    public int Index
    {
        get => _index;
        set
        {
            var max = Math.Min(_levelProgression?.GetCurrentLevel() ?? 0, LevelCount - 1);
            _index = Math.Clamp(value, 0, Math.Max(0, max));
            UpdateView();
        }
    }

    protected override void Start()
    {
        if (_levelProgression is null || _levelChapter is null)
        {
            Log.Error($"{nameof(LoadLevelWindow)} '{Name}' was not injected: its scope is missing.");
            return;
        }
        Index = _levelProgression.GetCurrentLevel();
        previous?.OnClick.AddListener(() => Index -= 1);
        next?.OnClick.AddListener(() => Index += 1);
        start?.OnClick.AddListener(StartChosenLevel);
    }

    private void UpdateView()
    {
        if (currentDay.Exists()) currentDay.Value = string.Format(CultureInfo.InvariantCulture, "Day {0}", _index + 1);
        var playable = LevelCount > 0 && Settings.GetInt(LevelProgressionController.LevelKey(_index), 0) == 0;
        if (btn.Exists()) btn.SetActive(playable);
        if (wonMark.Exists()) wonMark!.SetActive(LevelCount > 0 && !playable);
    }

    private void StartChosenLevel()
    {
        // An empty chapter has nothing to start, and a second press while the level loads must not start it twice.
        if (_starting || _levelChapter?.Levels is not { Length: > 0 } levels || _index >= levels.Length || levels[_index] is null) return;
        if (Settings.GetInt(LevelProgressionController.LevelKey(_index), 0) != 0) return;
        _starting = true;
        _levelProgression!.InitPlayLevel(_index, levels[_index]);
    }
}
