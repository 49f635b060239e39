/*
 * Points ResourcePaths.Root at a unique temporary folder before the loop is created, and puts the
 * old root back on Dispose. The root is shared static state, so two live fixtures would disturb
 * each other.
 */
namespace Morrowfen.Game.Tests;

/// <summary>A fresh loop whose Resources folder is a temporary directory the test writes into.</summary>
public sealed class ResourceFixture : IDisposable
{
    private readonly string _previousRoot;

    public ResourceFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "morrowfen-game-" + Guid.NewGuid().ToString("N"), "Resources");
        Directory.CreateDirectory(Root);
        _previousRoot = ResourcePaths.Root;
        ResourcePaths.Root = Root;
        Loop = new TestLoop();
    }

    public string Root { get; }
    public TestLoop Loop { get; }

    public ResourceFixture Write(string relativePath, string content)
    {
        var full = Path.Combine(Root, relativePath);
        // Creates missing subfolders, so a nested path such as "Configs/A.json" works.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        return this;
    }

    public void Dispose()
    {
        Loop.Dispose();
        ResourcePaths.Root = _previousRoot;
        // Deletes the unique parent of "Resources"; an IOException leaves the folder behind
        // without failing the test.
        try { Directory.Delete(Path.GetDirectoryName(Root)!, true); }
        catch (IOException) { }
    }
}
