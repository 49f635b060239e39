#:package Microsoft.CodeAnalysis.CSharp@5.12.0
#:property ManagePackageVersionsCentrally=false
// Puts test method names in the suite's one style, a sentence in snake case ("Refreshes_stop_at_the_allowance"),
// and names every class that holds tests "...Tests". Run from the repository root: dotnet run --file tools/TestNames/rename-tests.cs [--check]
// Only declarations are renamed; a build afterwards shows any use by name that needs following.
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

var check = args.Contains("--check");
var roots = new[] { "tests/Engine.Tests", "tests/Game.Tests", "tests/Render.Tests" };
// Words, initialisms ("UI", "R3"), and numbers with their unit ("15s", "4x").
var word = new Regex(@"[A-Z]+\d+(?![a-z])|[A-Z]+(?=[A-Z][a-z])|\d+[a-z]{1,2}(?![a-z])|[A-Z]?[a-z]+|[A-Z]+|\d+");
int methods = 0, classes = 0;
var offending = new List<string>();

foreach (var file in roots.SelectMany(r => Directory.EnumerateFiles(r, "*.cs", SearchOption.AllDirectories))
             .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/")).OrderBy(f => f, StringComparer.Ordinal))
{
    var text = File.ReadAllText(file);
    var root = CSharpSyntaxTree.ParseText(text).GetRoot();
    var edits = new List<(TextSpan Span, string Name)>();
    foreach (var m in root.DescendantNodes().OfType<MethodDeclarationSyntax>().Where(IsTest))
    {
        var name = m.Identifier.ValueText;
        var sentence = Sentence(name);
        if (sentence == name) continue;
        edits.Add((m.Identifier.Span, sentence));
        offending.Add($"{file}: {name} -> {sentence}");
        methods++;
    }
    foreach (var c in root.DescendantNodes().OfType<ClassDeclarationSyntax>())
    {
        var name = c.Identifier.ValueText;
        if (name.EndsWith("Tests", StringComparison.Ordinal)) continue;
        if (!c.Members.OfType<MethodDeclarationSyntax>().Any(IsTest)) continue;
        var renamed = name.EndsWith("Test", StringComparison.Ordinal) ? name + "s" : name + "Tests";
        edits.Add((c.Identifier.Span, renamed));
        offending.Add($"{file}: class {name} -> {renamed}");
        classes++;
    }
    if (check || edits.Count == 0) continue;
    foreach (var (span, name) in edits.OrderByDescending(e => e.Span.Start))
        text = text[..span.Start] + name + text[span.End..];
    File.WriteAllText(file, text);
}

foreach (var line in offending) Console.WriteLine(line);
Console.WriteLine($"methods={methods} classes={classes}");
return check && offending.Count > 0 ? 1 : 0;

static bool IsTest(MethodDeclarationSyntax m) =>
    m.AttributeLists.SelectMany(l => l.Attributes).Any(a =>
    {
        var n = a.Name.ToString().Split('.').Last();
        if (n.EndsWith("Attribute", StringComparison.Ordinal)) n = n[..^"Attribute".Length];
        return n.EndsWith("Fact", StringComparison.Ordinal) || n.EndsWith("Theory", StringComparison.Ordinal);
    });

// Each segment split into its words; words lower-cased but for initialisms; the first capitalised.
string Sentence(string name)
{
    var words = name.Split('_', StringSplitOptions.RemoveEmptyEntries)
        .SelectMany(seg => word.Matches(seg).Select(x => x.Value))
        .Select(w => w.Length > 1 && w.All(ch => char.IsUpper(ch) || char.IsDigit(ch)) && w.Any(char.IsLetter) ? w : w.ToLowerInvariant())
        .ToList();
    if (words.Count == 0) return name;
    words[0] = char.ToUpperInvariant(words[0][0]) + words[0][1..];
    return string.Join("_", words);
}
