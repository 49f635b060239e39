namespace Morrowfen.Engine.Testing;

/// <summary>
/// A fresh strict loop with an empty active scene and in-memory settings, disposed at the end of a test; a null
/// random state lets the random source pick its own.
/// </summary>
public sealed class TestLoop : IDisposable
{
    private readonly SettingsStore _previousSettings = Settings.Store;

    public TestLoop(int? randomState = 1234)
    {
        Settings.Store = new SettingsStore();
        Loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = randomState, Input = Input });
        Scene = SceneManager.CreateScene("Test");
    }

    public GameLoop Loop { get; }
    public Scene Scene { get; }
    public ScriptedInput Input { get; } = new();

    public void Step(float dt = 1f / 60f) => Loop.Step(dt);

    public void Steps(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++) Loop.Step(dt);
    }

    public void Dispose()
    {
        Loop.Dispose();
        Settings.Store = _previousSettings;
    }
}
