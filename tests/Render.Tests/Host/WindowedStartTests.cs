using Morrowfen.Backend;

namespace Morrowfen.Render.Tests.Host;

/// <summary>
/// The built game started in a window, as a player starts it: the work run beside the window's opening (the JIT
/// profile, the font lookup, the first scene's warm-up) changes no outcome.
/// </summary>
public sealed class WindowedStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mf-windowed").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_start_leaves_its_jit_profile_and_the_next_start_runs_with_it()
    {
        if (!GameHost.HasDisplay() || GameProgram.Find() is not { } game) return;
        var data = Path.Combine(_dir, "data");
        for (var run = 0; run < 2; run++)
        {
            var (rc, stderr) = GameProgram.Run(game, "--frames", "3", "--data-dir", data);
            Assert.True(rc == GameHost.ExitOk, stderr);
            Assert.True(File.Exists(Path.Combine(data, GameHost.JitProfileFileName)));
        }
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("unknown type")]
    public void A_broken_start_scene_ends_the_windowed_game_with_its_one_line(string damage)
    {
        if (!GameHost.HasDisplay() || GameProgram.Find() is not { } game) return;
        // A copy of the program whose own content is damaged: the warm-up reads it too.
        var copy = Path.Combine(_dir, "program");
        BrokenContentTests.CopyDirectory(Path.GetDirectoryName(game)!, copy);
        var scene = Path.Combine(copy, "Resources", "Scenes", "StartScene.json");
        var text = File.ReadAllText(scene);
        File.WriteAllText(scene, damage == "truncated"
            ? text[..(text.Length / 2)]
            : text.Replace("\"$type\": \"Bootstrap.StartScene\"", "\"$type\": \"Bootstrap.NoSuchThing\""));

        var (rc, stderr) = GameProgram.Run(Path.Combine(copy, Path.GetFileName(game)), "--frames", "3", "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(GameHost.ExitContentError, rc);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("Resources/"));
        Assert.Contains("StartScene", line);
        Assert.DoesNotContain("   at ", stderr);
    }
}
