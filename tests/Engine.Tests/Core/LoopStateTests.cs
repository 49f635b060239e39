/*
 * Runs two loops one after the other. The first changes the static Screen and Application state,
 * and the second, built without options, must read the defaults.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Core;

/// <summary>What a run changes belongs to its loop: the next loop starts from the defaults.</summary>
public sealed class LoopStateTests
{
    [Fact]
    public void Screen_size_data_path_and_a_quit_request_end_with_their_loop()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mf-loop-state");
        using (new GameLoop(new GameLoopOptions { DataFolder = folder }))
        {
            Screen.Width = 1234;
            Screen.Height = 77;
            Application.Quit();
            Assert.True(Application.QuitRequested);
            Assert.Equal(folder, Application.DataPath);
        }
        using (new GameLoop())
        {
            Assert.Equal((540, 960), (Screen.Width, Screen.Height));
            Assert.False(Application.QuitRequested);
            // The expected path is resolved from an empty argument list, so this holds whatever
            // the machine's environment supplies.
            Assert.Equal(DataFolder.Resolve(Array.Empty<string>()), Application.DataPath);
        }
    }
}
