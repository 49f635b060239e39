/*
 * Checks that the game's scripts lie in folders that agree with their namespaces, and locates the
 * repository for the tests that read its files. Misplaced does the comparison and returns one line
 * per disagreement. One test runs it on the real scripts, the other on a temporary tree with a
 * known misfit.
 */
using System.Text.RegularExpressions;

namespace Morrowfen.Game.Tests.Architecture;

public class SourceLayoutTests
{
    /// <summary>
    /// Multiline lets ^ match at every line start, so a namespace below the using lines is found.
    /// Group 1 stops before a semicolon, brace or space.
    /// </summary>
    private static readonly Regex NamespaceLine = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);

    /// <summary>
    /// Climbs from the folder of the test binaries to the first one holding the solution file, so
    /// the result does not depend on the working directory.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Morrowfen.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Folders of the game's scripts that disagree with the namespaces they hold, one line each.</summary>
    internal static List<string> Misplaced(string scriptsRoot)
    {
        var bad = new List<string>();
        foreach (var file in Directory.EnumerateFiles(scriptsRoot, "*.cs", SearchOption.AllDirectories))
        {
            // A file directly in the root gives ".", which becomes an empty folder name;
            // "Level/Data" becomes "Level.Data".
            var relDir = Path.GetRelativePath(scriptsRoot, Path.GetDirectoryName(file)!).Replace('\\', '/');
            var folder = relDir == "." ? "" : relDir.Replace('/', '.');
            foreach (Match m in NamespaceLine.Matches(File.ReadAllText(file)))
            {
                var ns = m.Groups[1].Value;
                // A folder may go deeper than its namespace but not the reverse: UI.Windows.Level
                // accepts UI.Windows, Level.Data rejects UI.Cards. The added dot stops a folder
                // UI.WindowsOld from passing for UI.Windows.
                if (folder != ns && !folder.StartsWith(ns + ".", StringComparison.Ordinal))
                    bad.Add($"{Path.GetRelativePath(scriptsRoot, file)}: namespace {ns}");
            }
        }
        return bad;
    }

    [Fact]
    public void Every_script_lives_under_the_folder_of_its_namespace()
    {
        var bad = Misplaced(Path.Combine(RepoRoot(), "src", "Game", "Scripts"));
        Assert.True(bad.Count == 0, "files outside their namespace's folder:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void A_file_outside_its_namespace_folder_is_reported()
    {
        var root = Directory.CreateTempSubdirectory("layout").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Level", "Data"));
            Directory.CreateDirectory(Path.Combine(root, "UI", "Windows", "Level"));
            File.WriteAllText(Path.Combine(root, "Level", "Data", "CardDeckUI.cs"), "namespace UI.Cards;\nclass CardDeckUI {}");
            File.WriteAllText(Path.Combine(root, "UI", "Windows", "Level", "PauseWindow.cs"), "namespace UI.Windows;\nclass PauseWindow {}");
            File.WriteAllText(Path.Combine(root, "Root.cs"), "class Root {}");
            var bad = Misplaced(root);
            Assert.Equal([Path.Combine("Level", "Data", "CardDeckUI.cs") + ": namespace UI.Cards"], bad);
        }
        finally { Directory.Delete(root, true); }
    }
}
