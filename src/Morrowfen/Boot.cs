using Morrowfen.Backend;
using Morrowfen.Engine;

namespace Morrowfen;

/// <summary>Wires the window's backends and starts the game.</summary>
internal static class Boot
{
    public const string FirstScene = "StartScene";

    public static void InstallBackends(GameLoop loop)
    {
        RaylibRenderBackend.Install(loop);
        UiRaylibRenderer.Install(loop);
        RaylibAudioOutput.Install(loop);
    }

    public static void Start(GameLoop loop)
    {
        // A missing or broken start scene is a content error: it ends the game with its one line.
        SceneManager.LoadScene(FirstScene);
    }
}
