/*
 * Points the static ResourcePaths.Root at a unique temp folder and runs a TestLoop over it. Write
 * and WriteBytes return the instance so calls chain. Because the root is shared, nested instances
 * must be disposed in reverse order.
 */
namespace Morrowfen.Engine.Testing;

/// <summary>A fresh loop whose Resources folder is a temporary directory the test writes into; disposing it restores the old folder.</summary>
public sealed class TempResources : IDisposable
{
    private readonly string _previousRoot;

    public TempResources(string prefix = "morrowfen-resources")
    {
        Root = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"), "Resources");
        Directory.CreateDirectory(Root);
        _previousRoot = ResourcePaths.Root;
        // Switched before the loop is built, so the loop never runs on the old root.
        ResourcePaths.Root = Root;
        Loop = new TestLoop();
    }

    public string Root { get; }
    public TestLoop Loop { get; }

    /// <summary>Writes Resources/<paramref name="relativePath"/> (with extension).</summary>
    public TempResources Write(string relativePath, string content)
    {
        File.WriteAllText(Prepare(relativePath), content);
        return this;
    }

    public TempResources WriteBytes(string relativePath, byte[] content)
    {
        File.WriteAllBytes(Prepare(relativePath), content);
        return this;
    }

    private string Prepare(string relativePath)
    {
        var full = Path.Combine(Root, relativePath);
        // File writes do not create missing folders: "Configs/a.json" needs Configs first.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }

    public void Dispose()
    {
        Loop.Dispose();
        ResourcePaths.Root = _previousRoot;
        // Deletes Root's parent, the uniquely named folder; an IOException leaves it behind
        // without failing the test.
        try { Directory.Delete(Path.GetDirectoryName(Root)!, true); }
        catch (IOException) { }
    }
}
