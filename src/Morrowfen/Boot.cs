using Morrowfen.Engine;

namespace Morrowfen;

/// <summary>Wires the window's backends and starts the game.</summary>
internal static class Boot
{
    public static void InstallBackends(GameLoop loop)
    {
        Morrowfen.Backend.RaylibAudioOutput.Install(loop);
    }

    public static void Start(GameLoop loop)
    {
        SceneManager.CreateScene("Empty");
    }
}
