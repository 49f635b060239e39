/*
 * Reads project files and sources from disk to check that each project references only what a
 * table permits for it, and that the engine's code is free of game vocabulary. LayerBreaks and
 * GameWordsIn return one text line per breach; the tests expect an empty list and print whatever
 * is in it. The folders to scan hang off SourceLayoutTests.RepoRoot. The last test runs both
 * helpers on a small temporary tree with one planted breach of each kind, so a helper that stopped
 * finding anything would fail there.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Morrowfen.Game.Tests.Architecture;

/// <summary>The projects reference only the layers below them, and the engine speaks no game words.</summary>
public class LayeringTests
{
    // What each project may reference; the executable alone sees everything.
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Engine"] = [],
        ["FSM"] = [],
        ["Engine.Raylib"] = ["Engine"],
        ["QuarnRender"] = ["Engine"],
        ["Game"] = ["Engine", "FSM", "QuarnRender"],
        ["Morrowfen"] = ["Engine", "Engine.Raylib", "FSM", "QuarnRender", "Game"],
    };

    // The tests and benchmarks: engine-level support sees the engine alone, so the engine's tests never reach the game.
    private static readonly Dictionary<string, string[]> AllowedForTests = new()
    {
        ["Engine.Testing"] = ["Engine"],
        ["Game.Testing"] = ["Engine", "FSM", "Game", "Engine.Testing"],
        ["Engine.Tests"] = ["Engine", "Engine.Testing"],
        ["Game.Tests"] = ["Engine", "FSM", "Game", "Engine.Testing", "Game.Testing", "SoundGen"],
        ["Render.Tests"] = ["Engine", "Engine.Raylib", "QuarnRender", "Game", "Engine.Testing"],
        ["Morrowfen.Bench"] = ["Engine", "Engine.Raylib", "FSM", "QuarnRender", "Game", "Game.Testing"],
    };

    /// <summary>
    /// The first five words match anywhere, also inside identifiers, so "TowerUnit" is a hit. Card
    /// and chapter need word boundaries, so "discard" and "CardDeck" pass while "cards" does not.
    /// The leading (?i) makes the whole pattern ignore case.
    /// </summary>
    private static readonly Regex GameWords = new(@"(?i)zombie|tower|brains|booster|horde|\bcards?\b|\bchapters?\b");

    internal static List<string> LayerBreaks(string root, Dictionary<string, string[]>? table = null)
    {
        var bad = new List<string>();
        foreach (var csproj in Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories))
        {
            var project = Path.GetFileNameWithoutExtension(csproj);
            // A missing name gives null rather than an empty array, which keeps an unlisted
            // project apart from one that may reference nothing, such as Engine.
            var allowed = (table ?? Allowed).TryGetValue(project, out var a) ? a : null;
            if (allowed is null)
            {
                bad.Add($"{project}: a project the layer table does not know");
                continue;
            }
            // Backslashes become slashes first because only Windows splits a path on them;
            // elsewhere "..\Engine\Engine.csproj" would keep its folders in the name and match no
            // table entry. Only references written in the project itself are read, not those it
            // inherits through another project.
            var references = XDocument.Load(csproj).Descendants("ProjectReference")
                .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')));
            bad.AddRange(references.Where(r => !allowed.Contains(r)).Select(r => $"{project} -> {r}"));
        }
        return bad;
    }

    /// <summary>
    /// Raw lines are tested, so words in comments and strings count too. Sources under an obj
    /// folder are build products and are skipped. A line is reported once, with its first match,
    /// and i + 1 turns the zero-based index into a line number.
    /// </summary>
    internal static List<string> GameWordsIn(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, line, i)))
            .Where(x => GameWords.IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(folder, x.f)}:{x.i + 1}: {GameWords.Match(x.line).Value}")
            .ToList();

    [Fact]
    public void Every_project_references_only_the_layers_below_it()
    {
        var bad = LayerBreaks(Path.Combine(SourceLayoutTests.RepoRoot(), "src"));
        Assert.True(bad.Count == 0, "references across the layers:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void Every_test_and_benchmark_project_references_only_what_its_layer_allows()
    {
        var root = SourceLayoutTests.RepoRoot();
        // The two lists are joined before the assert so that one failure shows the breaches of
        // both folders.
        var bad = LayerBreaks(Path.Combine(root, "tests"), AllowedForTests).Concat(LayerBreaks(Path.Combine(root, "bench"), AllowedForTests)).ToList();
        Assert.True(bad.Count == 0, "references across the layers:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void The_engine_holds_no_game_words()
    {
        var bad = GameWordsIn(Path.Combine(SourceLayoutTests.RepoRoot(), "src", "Engine"));
        Assert.True(bad.Count == 0, "game words in the engine:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void A_reference_upwards_and_a_game_word_are_reported()
    {
        var root = Directory.CreateTempSubdirectory("layers").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Engine"));
            Directory.CreateDirectory(Path.Combine(root, "QuarnRender"));
            File.WriteAllText(Path.Combine(root, "Engine", "Engine.csproj"), "<Project><ItemGroup><ProjectReference Include=\"../Game/Game.csproj\" /></ItemGroup></Project>");
            File.WriteAllText(Path.Combine(root, "QuarnRender", "QuarnRender.csproj"), "<Project><ItemGroup><ProjectReference Include=\"..\\Engine\\Engine.csproj\" /></ItemGroup></Project>");
            File.WriteAllText(Path.Combine(root, "Engine", "Layers.cs"), "// the physics grid\nclass Layers { string Name = \"Tower\"; }\n// discard the old value");
            // QuarnRender's permitted reference is written with backslashes, so this also proves
            // that such paths are read correctly.
            Assert.Equal(["Engine -> Game"], LayerBreaks(root));
            // The first and third lines of the planted source are harmless, the third holding
            // "card" inside "discard"; the reported word keeps the case it has in the source.
            Assert.Equal(["Layers.cs:2: Tower"], GameWordsIn(Path.Combine(root, "Engine")));
        }
        finally { Directory.Delete(root, true); }
    }
}
