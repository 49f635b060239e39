using Level.Data;
using SceneManagement;

namespace Level;

/// <summary>
/// Starts a level from its index in the chapter, builds the level scope once the level scene has loaded, and
/// stores the result when the level is left.
/// </summary>
public class LevelProgressionController
{
    public const string CurrentLvlKey = "CurrentLevel";
    public const string LevelKeyFormat = "Level_{0}";

    private readonly SceneLoader _sceneLoader;

    public LevelProgressionController(SceneLoader sceneLoader) => _sceneLoader = sceneLoader;

    public int GetCurrentLevel() => Settings.GetInt(CurrentLvlKey, 0);

    public static string LevelKey(int index) => string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelKeyFormat, index);

    public void InitPlayLevel(int index, LevelConfig levelConfig)
    {
        ArgumentNullException.ThrowIfNull(levelConfig);
        var playData = new LevelPlayData(index, levelConfig.RefreshEffectCount);
        _sceneLoader.LoadLevel(() => InitialiseLevel(playData, levelConfig));
    }

    private void InitialiseLevel(LevelPlayData data, LevelConfig levelConfig)
    {
        var rootScope = LifetimeScope.Find<AppRootScope>() ?? throw new InvalidOperationException("The root scope is missing: the level cannot be built.");
        var levelScene = SceneQueries.FindObjectOfType<LevelScene>(includeInactive: true)
                         ?? throw new InvalidOperationException($"The scene '{SceneLoader.LevelScene}' has no {nameof(LevelScene)} component.");
        var template = levelConfig.BodyTemplate ?? throw new InvalidOperationException($"Level '{levelConfig.Name}' has no body template.");
        var body = EngineObject.Instantiate(template, template.Transform.Position, template.Transform.Rotation).SceneObject;

        var scope = rootScope.CreateChild<LevelScope>("LevelScope", builder => LevelScope.InstallLevel(builder, data, levelConfig, levelScene, body));
        data.Exit = () =>
        {
            scope.Dispose();
            FinishLevelRun(data);
        };
    }

    private void FinishLevelRun(LevelPlayData data)
    {
        StoreResult(data);
        LogResult(data);
        _sceneLoader.LoadMetaScene();
    }

    /// <summary>Every run ends with one of these lines; it is news, not a failure, whichever way the day went.</summary>
    public static void LogResult(LevelPlayData data) => Log.Info(data.FinishedSuccess ? "Hurrah!" : "Booo looser");

    /// <summary>Stores the first win of a level; a second win or a loss stores nothing.</summary>
    public static void StoreResult(LevelPlayData data)
    {
        var key = LevelKey(data.IndexInChapter);
        if (!data.FinishedSuccess || Settings.GetInt(key, 0) != 0) return;
        Settings.SetInt(key, 1);
        Settings.SetInt(CurrentLvlKey, Math.Max(Settings.GetInt(CurrentLvlKey, 0), data.IndexInChapter + 1));
        // Written at once: a won day must survive the game being closed right after the win.
        Settings.Save();
    }
}
