/*
 * Checks how the host starts, fails and quits: exit codes, standard error, the settings file and
 * the logs. Most tests call GameHost.Run in this process with a small boot callback and a
 * temporary data folder; option parsing is tested alone, and the screenshot test starts the built
 * game as a separate process through GameProgram. Console.Error, the log event, ResourcePaths.Root
 * and Fragile.Refuse are static, so the tests that change them restore them in a finally block.
 */
using Morrowfen.Backend;
using Morrowfen.Engine;

namespace Morrowfen.Render.Tests.Host;

public sealed class HostTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mf-host").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// When an error is expected, the headless and frames columns are not compared. The fifth case
    /// does pass --frames, so its refusal can only be about --headless.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "5" }, true, 5, null)]
    [InlineData(new[] { "--frames", "0" }, false, 0, "--frames needs a positive whole number, got '0'.")]
    [InlineData(new[] { "--frames" }, false, 0, "--frames needs a positive whole number, got ''.")]
    [InlineData(new[] { "--bogus" }, false, 0, "unknown option '--bogus'. " + HostOptions.Usage)]
    [InlineData(new[] { "--screenshot", "a.png", "--headless", "--frames", "3" }, false, 0, "--screenshot needs a window: nothing is drawn with --headless.")]
    [InlineData(new[] { "--screenshot", "a.png" }, false, 0, "--screenshot needs --frames N: the last of those frames is the one written.")]
    public void Options_are_parsed_or_refused_with_one_line(string[] args, bool headless, int frames, string? error)
    {
        var o = HostOptions.Parse(args, out var e);
        Assert.Equal(error, e);
        if (error is null)
        {
            Assert.Equal(headless, o!.Headless);
            Assert.Equal(frames, o.Frames);
        }
    }

    [Fact]
    public void Headless_run_with_a_corrupt_settings_file_starts_with_defaults_warns_once_and_keeps_the_file()
    {
        // Cut off in the middle of a key, yet with a complete AgreementSet of 1 before the cut.
        // Reading 0 later shows that nothing is salvaged from a broken file.
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "{\"AgreementSet\": 1, \"Sou");
        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.MessageLogged += OnLog;
        // Starts at -1 so that a 0 can only come from GetInt, and not from a callback that never
        // ran.
        var seen = -1;
        int rc;
        try
        {
            rc = GameHost.Run(new HostOptions { Headless = true, Frames = 3, DataDir = _dir }, null, loop =>
            {
                SceneManager.CreateScene("Empty");
                seen = Settings.GetInt("AgreementSet");
                // Differs from the default of 0, so the file read at the end must have been
                // written by this run. By then the damaged one has moved to a .corrupt- name.
                Settings.SetInt("AgreementSet", 1);
            });
        }
        finally { Log.MessageLogged -= OnLog; }

        Assert.Equal(GameHost.ExitOk, rc);
        Assert.Equal(0, seen);
        Assert.Single(warnings);
        Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
        // Saved on quit.
        Assert.Contains("\"AgreementSet\": 1", File.ReadAllText(Path.Combine(_dir, SettingsStore.FileName)));
        Assert.True(File.Exists(Path.Combine(_dir, "morrowfen.log")));
    }

    [Fact]
    public void A_one_line_error_during_boot_exits_with_that_line()
    {
        var rc = GameHost.Run(new HostOptions { Headless = true, Frames = 1, DataDir = _dir }, null,
            _ => throw new BrokenContent("Resources/Configs/X.json: $.units[0]: unknown type 'Nope'"));
        Assert.Equal(GameHost.ExitContentError, rc);
        Assert.Contains("unknown type 'Nope'", File.ReadAllText(Path.Combine(_dir, "morrowfen.log")));
    }

    [Fact]
    public void A_log_file_that_can_no_longer_be_written_never_stops_the_host_nor_its_error_handler()
    {
        // A Linux device that can be opened but refuses every write as if the disk were full.
        // Elsewhere the test returns without checking anything.
        const string full = "/dev/full";
        if (!File.Exists(full)) return;
        var oldErr = Console.Error;
        var stderr = new StringWriter();
        Console.SetError(stderr);
        int crashed, refused;
        try
        {
            crashed = GameHost.Run(new HostOptions { Headless = true, Frames = 1, DataDir = _dir }, null, _ =>
            {
                // The log moves to the full device just before the throw, so the host has to
                // report the error while its own log writes fail. Both messages must still reach
                // standard error.
                Log.OpenFile(full);
                throw new InvalidOperationException("unexpected");
            });
            // The same with an exception marked IOneLineError: the failing log must not turn a
            // content error into a crash code.
            refused = GameHost.Run(new HostOptions { Headless = true, Frames = 1, DataDir = _dir }, null, _ =>
            {
                Log.OpenFile(full);
                throw new BrokenContent("Resources/X.json: $: broken");
            });
        }
        finally { Console.SetError(oldErr); }

        Assert.Equal((GameHost.ExitCrash, GameHost.ExitContentError), (crashed, refused));
        Assert.Contains("unexpected", stderr.ToString());
        Assert.Contains("Resources/X.json: $: broken", stderr.ToString());
    }

    [Fact]
    public void The_stack_of_a_crash_survives_the_next_start()
    {
        var log = Path.Combine(_dir, GameHost.LogFileName);
        var oldErr = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            Assert.Equal(GameHost.ExitCrash, GameHost.Run(new HostOptions { Headless = true, Frames = 1, DataDir = _dir }, null,
                _ => throw new InvalidOperationException("the crash")));
            // A second start on the same data folder moves the old log to ".1" and begins a new
            // one, so the stack has to be looked for there.
            Assert.Equal(GameHost.ExitOk, GameHost.Run(new HostOptions { Headless = true, Frames = 1, DataDir = _dir }, null,
                _ => SceneManager.CreateScene("Empty")));
        }
        finally { Console.SetError(oldErr); }

        Assert.DoesNotContain("the crash", File.ReadAllText(log));
        var previous = File.ReadAllText(log + ".1");
        Assert.Contains("the crash", previous);
        Assert.Contains("   at ", previous);
    }

    [Fact]
    public void A_background_scene_load_that_fails_with_an_engine_fault_ends_the_game_like_broken_content()
    {
        var previousRoot = ResourcePaths.Root;
        var root = Path.Combine(_dir, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        // With two dollar signs single braces are plain JSON and only the doubled ones insert the
        // type's full name.
        File.WriteAllText(Path.Combine(root, "Templates", "Fragile.json"), $$"""{ "components": [ { "$type": "{{typeof(Fragile).FullName}}" } ] }""");
        File.WriteAllText(Path.Combine(root, "Scenes", "Fragile.json"), """[ "@Templates/Fragile" ]""");
        var oldErr = Console.Error;
        var stderr = new StringWriter();
        Console.SetError(stderr);
        int rc;
        try
        {
            ResourcePaths.Root = root;
            rc = GameHost.Run(new HostOptions { Headless = true, Frames = 30, DataDir = _dir }, null, _ =>
            {
                SceneManager.CreateScene("Loading");
                // Loaded whole, then copied into the scene: the copy is what fails.
                Resources.Load<SceneObject>("Templates/Fragile");
                // Set only after the load above has already constructed a Fragile. Set earlier, it
                // would make that call throw during boot, and the background load would never be
                // reached.
                Fragile.Refuse = true;
                SceneManager.LoadSceneAsync("Fragile");
            });
        }
        finally
        {
            Fragile.Refuse = false;
            ResourcePaths.Root = previousRoot;
            Console.SetError(oldErr);
        }

        Assert.Equal(GameHost.ExitContentError, rc);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("Resources/"));
        // The fault is a plain InvalidOperationException, yet the run ends with the content code.
        // The line names the scene being loaded and keeps the inner message, while the stack goes
        // only to the log file.
        Assert.Contains("Resources/Scenes/Fragile.json", line);
        Assert.Contains("not today", line);
        Assert.Contains("   at ", File.ReadAllText(Path.Combine(_dir, GameHost.LogFileName)));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_ends_the_run_with_one_line_and_its_own_exit_code()
    {
        // Needs a display and a built game; without either the test returns and passes.
        if (!GameHost.HasDisplay() || GameProgram.Find() is not { } game) return;
        var blocked = Path.Combine(_dir, "shot.png");
        Directory.CreateDirectory(blocked); // a folder where the file should go
        var (rc, stderr) = GameProgram.Run(game, "--frames", "3", "--screenshot", blocked, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(GameHost.ExitScreenshotFailed, rc);
        Assert.Single(stderr.Split('\n'), l => l.Contains(blocked));
        Assert.DoesNotContain("   at ", stderr);
    }

    /// <summary>
    /// IOneLineError is what separates a content error from a crash here: an
    /// InvalidOperationException thrown from the same callback gives ExitCrash.
    /// </summary>
    private sealed class BrokenContent(string message) : Exception(message), IOneLineError;
}

/// <summary>A component that cannot be copied while <see cref="Refuse"/> is set (an engine fault, not bad content).</summary>
public sealed class Fragile : Behaviour
{
    public static bool Refuse;
    /// <summary>
    /// Copying builds a new instance, so throwing in the constructor makes the copy fail while the
    /// template already loaded stays intact.
    /// </summary>
    public Fragile()
    {
        if (Refuse) throw new InvalidOperationException("not today");
    }
}

/// <summary>The built game beside these tests' build (same configuration), run as a player would.</summary>
internal static class GameProgram
{
    /// <summary>
    /// Takes the framework and configuration names from the last two folders of the test output
    /// path, then climbs to the folder holding the solution. Tests run from bin/Debug/X therefore
    /// look for src/Morrowfen/bin/Debug/X/Morrowfen.dll. Null means that the game has not been
    /// built that way or that no solution was found above.
    /// </summary>
    public static string? Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        var tfm = dir.Name;
        var config = dir.Parent?.Name;
        for (var d = dir; d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Morrowfen.sln"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Morrowfen", "bin", config ?? "Release", tfm, "Morrowfen.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    public static (int exitCode, string stderr) Run(string dll, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        // Passed one by one, so paths with spaces need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Output is drained in the background while the error stream is read to its end. If it
        // were left unread, a full pipe could block the game and neither side would finish.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
        stdout.Wait();
        return (p.ExitCode, stderr);
    }
}
