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
        BootTrace.Mark("render backend");
        UiRaylibRenderer.Install(loop);
        BootTrace.Mark("ui renderer");
    }

    /// <summary>Runs beside the window's opening: the first scene's file and types are ready when it is loaded.</summary>
    public static void WarmUp() => SceneManager.WarmUp(FirstScene);

    /// <summary>Opening the sound device can take a while: the start screen shows first.</summary>
    public static void AfterFirstFrame(GameLoop loop) => RaylibAudioOutput.Install(loop);

    public static void Start(GameLoop loop)
    {
        // A missing or broken start scene is a content error: it ends the game with its one line.
        SceneManager.LoadScene(FirstScene);
    }
}
