/*
 * Checks that logging survives a failing disk, keeps the previous run's file and writes a repeated
 * error once. Standard error is redirected to a StringWriter for the length of each test, so its
 * lines can be counted beside the log file and the MessageLogged events.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mf-log").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real stream and
    /// Dispose can restore it.
    /// </summary>
    private readonly TextWriter _oldErr = Console.Error;
    private readonly StringWriter _stderr = new();

    public LogTests() => Console.SetError(_stderr);

    public void Dispose()
    {
        // Closed before the folder is deleted, so a test that failed midway leaves no open file
        // inside it.
        Log.CloseFile();
        Console.SetError(_oldErr);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_full_disk_drops_the_file_writes_with_one_line_on_stderr_and_logging_goes_on()
    {
        const string full = "/dev/full"; // every write fails with "no space left on device"
        // Where this device does not exist the test returns without checking anything.
        if (!File.Exists(full)) return;
        var seen = new List<string>();
        void OnLog(LogLevel l, string m) => seen.Add(m);
        Log.MessageLogged += OnLog;
        try
        {
            Log.OpenFile(full);
            for (var i = 0; i < 3; i++)
            {
                Log.Error($"error {i}");
                Log.Exception(new InvalidOperationException("boom"));
            }
            Log.CloseFile();
        }
        finally { Log.MessageLogged -= OnLog; }

        // Three rounds of two messages each: listeners get all six although no file write
        // succeeds.
        Assert.Equal(6, seen.Count);
        var text = _stderr.ToString();
        Assert.Single(text.Split('\n'), l => l.Contains(full));
        Assert.Contains("[error] error 2", text);
    }

    [Fact]
    public void The_log_of_the_previous_run_is_kept_beside_the_new_one()
    {
        var path = Path.Combine(_dir, "morrowfen.log");
        // Three runs are needed to show replacement: after the third, the ".1" file holds run 2
        // and no longer run 1.
        for (var run = 1; run <= 3; run++)
        {
            Log.OpenFile(path, keepPrevious: true);
            Log.Info($"run {run}");
            Log.CloseFile();
        }
        Assert.Contains("run 3", File.ReadAllText(path));
        Assert.DoesNotContain("run 2", File.ReadAllText(path));
        Assert.Contains("run 2", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void A_one_line_error_is_written_once_per_run_however_many_catch_it_and_log_it()
    {
        var path = Path.Combine(_dir, "morrowfen.log");
        var seen = 0;
        void OnLog(LogLevel l, string m) => seen++;
        Log.MessageLogged += OnLog;
        try
        {
            Log.OpenFile(path);
            var error = new AssetLoadException("Resources/X.json", "$.a", "unknown field \"a\"");
            Log.Exception(error);
            Log.Exception(error);
            // A separate exception object with the same text, so repeats are recognised by content
            // and not by instance.
            Log.Exception(new AssetLoadException("Resources/X.json", "$.a", "unknown field \"a\""));
            Log.CloseFile();
        }
        finally { Log.MessageLogged -= OnLog; }

        // Listeners still hear every repeat; only standard error and the file are reduced to one
        // line.
        Assert.Equal(3, seen);
        Assert.Single(_stderr.ToString().Split('\n'), l => l.Contains("Resources/X.json"));
        Assert.Single(File.ReadAllLines(path), l => l.Contains("Resources/X.json"));
    }
}
