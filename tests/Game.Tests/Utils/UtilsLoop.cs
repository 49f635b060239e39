namespace Morrowfen.Game.Tests.Utils;

/// <summary>A fresh strict loop with an empty active scene; a null state lets the random source pick its own.</summary>
internal sealed class UtilsLoop : IDisposable
{
    public UtilsLoop(int? randomState = 1234)
    {
        Loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = randomState });
        Scene = SceneManager.CreateScene("Test");
    }

    public GameLoop Loop { get; }
    public Scene Scene { get; }

    public void Step(float dt = 1f / 60f) => Loop.Step(dt);

    public void Dispose() => Loop.Dispose();
}
