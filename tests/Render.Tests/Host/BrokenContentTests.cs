/*
 * Each case copies the whole resource folder to a temporary place, points the static
 * ResourcePaths.Root at the copy, damages one file there and runs the host headless for at most 30
 * frames. Standard error is captured during the run, which must end with the content exit code and
 * a single line naming the damaged asset. Root and Console.Error are shared by the whole process,
 * so Dispose and the finally block put them back.
 */
using Morrowfen.Backend;
using Morrowfen.Engine;

namespace Morrowfen.Render.Tests.Host;

/// <summary>The game run against damaged copies of its own content ends with one line, never a stack trace.</summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("mf-broken").FullName;
    /// <summary>
    /// Read by the field initializer, before the constructor redirects Root.
    /// </summary>
    private readonly string _previousRoot = ResourcePaths.Root;
    private readonly string _resources;

    public BrokenContentTests()
    {
        _resources = Path.Combine(_work, "Resources");
        CopyDirectory(_previousRoot, _resources);
        ResourcePaths.Root = _resources;
    }

    public void Dispose()
    {
        ResourcePaths.Root = _previousRoot;
        Directory.Delete(_work, true);
    }

    internal static void CopyDirectory(string from, string to)
    {
        // Folders come first because File.Copy does not create them; the target itself is made
        // separately for a source without subfolders.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "Scenes/StartScene.json", "truncated" },
        { "Scenes/StartScene.json", "unknown type" },
        { "AppRoot.json", "unknown field" },
        { "Configs/Units/Walker.json", "truncated" },
        { "Scenes/StartScene.json", "invalid UTF-8" },
        { "Configs/Units/Walker.json", "invalid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_exits_with_the_one_line_error(string asset, string damage)
    {
        var path = Path.Combine(_resources, asset);
        var text = File.ReadAllText(path);
        if (damage == "invalid UTF-8")
        {
            // A byte that is never UTF-8, inside the first type name.
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            // The text `"$type": "` is 10 characters, so 12 lands two letters into the type name,
            // after "Bo" in "Bootstrap". The offset is converted to bytes because characters
            // before it may take more than one.
            var at = System.Text.Encoding.UTF8.GetByteCount(text[..(text.IndexOf("\"$type\"", StringComparison.Ordinal) + 12)]);
            File.WriteAllBytes(path, bytes[..at].Append((byte)0xFF).Concat(bytes[at..]).ToArray());
        }
        else File.WriteAllText(path, damage switch
        {
            "truncated" => text[..(text.Length / 2)],
            "unknown type" => text.Replace("\"$type\": \"Bootstrap.StartScene\"", "\"$type\": \"Bootstrap.NoSuchThing\""),
            _ => text.Replace("\"components\"", "\"bogusField\": 1, \"components\""),
        });

        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.MessageLogged += OnLog;
        int rc;
        var stderr = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(stderr);
        try
        {
            // The data folder also lies under the temporary directory, so Dispose removes whatever
            // the run writes.
            rc = GameHost.Run(new HostOptions { Headless = true, Frames = 30, DataDir = Path.Combine(_work, "data") }, null,
                _ => SceneManager.LoadScene("StartScene"));
        }
        finally
        {
            Console.SetError(oldErr);
            Log.MessageLogged -= OnLog;
        }

        Assert.Equal(GameHost.ExitContentError, rc);
        // The refusal is printed once, however many places caught and logged it on its way out.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("Resources/"));
        Assert.Contains(Path.GetFileNameWithoutExtension(asset), line);
        Assert.DoesNotContain("   at ", stderr.ToString());
    }
}
