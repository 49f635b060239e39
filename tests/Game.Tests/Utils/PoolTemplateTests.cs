/*
 * Checks that a template loaded from a JSON asset can be pooled and that references inside it
 * point into each copy. The constructor writes the asset to a temporary folder, directs the static
 * ResourcePaths.Root there and starts a loop. Dispose stops the loop and puts the root back, since
 * other tests share it.
 */
using Utils;

namespace Morrowfen.Game.Tests.Utils;

/// <summary>A pooled projectile as a template asset describes it: a behaviour pointing at its own child.</summary>
public sealed class PooledShell : Behaviour
{
    public Transform? Tip;
    public float Speed;
}

public sealed class PoolTemplateTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "morrowfen-pool-" + Guid.NewGuid().ToString("N"), "Resources");
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the root as it was before
    /// being replaced.
    /// </summary>
    private readonly string _previousRoot = ResourcePaths.Root;
    private readonly TestLoop _loop;

    public PoolTemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        File.WriteAllText(Path.Combine(_root, "Templates", "Shell.json"), """
            {
              "name": "Shell",
              "components": [ { "$type": "Morrowfen.Game.Tests.Utils.PooledShell", "Tip": "#Tip", "Speed": 12 } ],
              "children": [ { "name": "Tip", "transform": { "position": [0, 0, 1] } } ],
            }
            """);
        ResourcePaths.Root = _root;
        _loop = new TestLoop();
    }

    public void Dispose()
    {
        _loop.Dispose();
        ResourcePaths.Root = _previousRoot;
        // Deletes the parent of Resources, which is the uniquely named folder. An IOException
        // leaves it on disk without failing the test.
        try { Directory.Delete(Path.GetDirectoryName(_root)!, true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_loaded_template_is_pooled_under_its_name_with_references_into_each_copy()
    {
        using var container = new ContainerBuilder().Build();
        var pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        container.Inject(pool);
        var template = Resources.Load<SceneObject>("Templates/Shell").GetComponent<PooledShell>()!;
        var parent = new SceneObject("Gun").Transform;

        var a = pool.Get(template, parent);
        var b = pool.Get(template, parent);
        Assert.Equal("Shell", a.Name);
        Assert.Equal(12f, a.Speed);
        Assert.Same(a.Transform.Find("Tip"), a.Tip);
        Assert.NotSame(a.Tip, b.Tip);
        Assert.Null(template.SceneObject.Scene);

        pool.Release(a);
        // The second copy is still in use, so the pool can only hand back the released one.
        Assert.Same(a, pool.Get(template, parent));
        Assert.Same(a.Transform.Find("Tip"), a.Tip);
    }
}
