using Morrowfen.Engine;
using Morrowfen.Game.Testing;

namespace Morrowfen.Bench;

/// <summary>
/// Day one of the shipped chapter reached through the real start-up road by the shared launcher, its start window
/// closed, in a loop and data folder of its own. Disposing it restores the settings it replaced.
/// </summary>
public sealed class ShippedLevel : IDisposable
{
    private readonly ShippedGame _game;

    public GameLoop Loop => _game.Loop;
    public IObjectResolver Container { get; }

    /// <param name="afterLaunch">runs on the new loop once the start scene is up (e.g. to install an audio output)</param>
    public ShippedLevel(int randomState, string folderPrefix, Action<GameLoop>? afterLaunch = null)
    {
        _game = new ShippedGame(randomState, folderPrefix);
        var loop = _game.Launch();
        afterLaunch?.Invoke(loop);
        Container = _game.EnterDayOne();
        _game.CloseStartWindow(Container);
    }

    public void Dispose() => _game.Dispose();
}
