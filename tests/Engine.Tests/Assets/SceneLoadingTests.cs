/*
 * Tests how scene files replace the active scene, both at once and through an awaitable operation.
 * The constructor writes a template, a good scene and a broken one, and the tests drive the engine
 * by calling Loop.Step, one frame per call. Probe components append to the static Probe.Events
 * list, which lets the tests check the order of Awake, Start and resumed awaits. The failing cases
 * check that the error names the right file and that the current scene stays active.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Assets;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly TempResources _f = new();
    /// <summary>
    /// Prefix for the $type names in the JSON; it has to match the namespace of Probe, Marker and
    /// Fragile.
    /// </summary>
    private const string T = "Morrowfen.Engine.Tests.Assets.";

    public SceneLoadingTests()
    {
        // The list is static and outlives a test instance, so events of an earlier test would
        // otherwise show up here.
        Probe.Events.Clear();
        // In these raw strings only doubled braces interpolate, so the JSON braces can stand as
        // they are. The target "#" refers to the template's own root.
        _f.Write("Templates/Enemy.json", $$"""{ "name": "Enemy", "components": [ { "$type": "{{T}}Probe", "Label": "enemy", "Target": "#" } ] }""");
        // Manager comes first but points at Enemy and Ui/Bar, which come later, so links can only
        // be resolved once all the roots exist.
        _f.Write("Scenes/Level.json", $$"""
            [
              { "name": "Manager", "components": [ { "$type": "{{T}}Probe", "Label": "manager", "Target": "#Enemy", "MarkerRef": "#Ui/Bar:Marker" } ] },
              "@Templates/Enemy",
              { "name": "Ui", "children": [ { "name": "Bar", "components": [ { "$type": "{{T}}Marker" } ] } ] },
            ]
            """);
        _f.Write("Scenes/Broken.json", $$"""[ { "name": "A", "components": [ { "$type": "{{T}}Probe", "Target": "#Nobody" } ] } ]""");
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Load_scene_switches_at_the_end_of_the_frame_keeps_persistent_objects_and_links_across_roots()
    {
        var old = new SceneObject("OldThing");
        var kept = new SceneObject("Kept");
        // Both objects start in the current scene; only this call separates the one that survives
        // from the one destroyed by the switch.
        SceneManager.KeepAcrossScenes(kept);

        SceneManager.LoadScene("Level");
        Assert.Same(_f.Loop.Scene, SceneManager.ActiveScene); // nothing changes before the end of the frame
        Assert.Empty(Probe.Events);
        _f.Loop.Step();

        var scene = SceneManager.ActiveScene;
        Assert.Equal("Level", scene.Name);
        // Roots keep the order of the file, and Kept is not listed among them.
        Assert.Equal(new[] { "Manager", "Enemy", "Ui" }, scene.RootObjects.Select(r => r.Name));
        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(new[] { scene }, SceneManager.LoadedScenes);
        var manager = scene.RootObjects[0].GetComponent<Probe>()!;
        Assert.Same(scene.RootObjects[1], manager.Target);
        Assert.Same(scene.RootObjects[2].Transform.Find("Bar")!.SceneObject.GetComponent<Marker>(), manager.MarkerRef);
        // A template placed in a scene keeps its name, and its own references point into the placed copy.
        Assert.Same(scene.RootObjects[1], scene.RootObjects[1].GetComponent<Probe>()!.Target);
        // Awake runs in the frame that switches scenes, in root order; Start waits for the next
        // frame.
        Assert.Equal(new[] { "manager:Awake", "enemy:Awake" }, Probe.Events);
        _f.Loop.Step();
        Assert.Equal(new[] { "manager:Awake", "enemy:Awake", "manager:Start", "enemy:Start" }, Probe.Events);
    }

    [Fact]
    public async Task Load_scene_async_reports_progress_and_resumes_after_awake_before_start()
    {
        var op = SceneManager.LoadSceneAsync("Level");
        // Runs up to its await before the first frame, so the continuation is already registered
        // when the load completes.
        var waiter = Wait(op);
        Assert.Equal(0f, op.Progress);
        _f.Loop.Step();
        // The first frame ends with the scene built but not yet activated: progress stops at 0.9
        // and no Awake has run. The second frame makes the switch.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Empty(Probe.Events);
        _f.Loop.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // The continuation must run inside Step, after the Awake calls, so awaiting code can set
        // up the new objects before their Start.
        Assert.Equal(new[] { "manager:Awake", "enemy:Awake", "resumed in Level" }, Probe.Events);
        _f.Loop.Step();
        Assert.Equal(new[] { "manager:Awake", "enemy:Awake", "resumed in Level", "manager:Start", "enemy:Start" }, Probe.Events);
        // Passes on an exception thrown inside Wait, which would otherwise go unnoticed.
        await waiter;

        static async Task Wait(SceneLoadOperation op)
        {
            await op;
            Probe.Events.Add("resumed in " + SceneManager.ActiveScene.Name);
        }
    }

    [Fact]
    public void Broken_scene_throws_at_the_call_and_leaves_the_current_scene_alone()
    {
        var before = new SceneObject("Before");
        var ex = Assert.Throws<AssetLoadException>(() => SceneManager.LoadScene("Broken"));
        Assert.Equal("Resources/Scenes/Broken.json", ex.File);
        Assert.Equal("$[0].components[0].Target", ex.JsonPath);
        // A frame is run after the failure to show that no half-made switch was left pending.
        _f.Loop.Step();
        Assert.Same(_f.Loop.Scene, SceneManager.ActiveScene);
        Assert.Equal(new[] { before }, _f.Loop.Scene.RootObjects);

        var missing = Assert.Throws<AssetLoadException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("missing asset \"Scenes/Nowhere\"", missing.Message);
    }

    [Fact]
    public async Task Broken_scene_async_fails_the_operation_and_awaiting_it_throws()
    {
        var op = SceneManager.LoadSceneAsync("Broken");
        // Unlike LoadScene, the call itself does not throw; the error is stored in the operation,
        // which counts as done after this frame.
        _f.Loop.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Same(_f.Loop.Scene, SceneManager.ActiveScene);
        var ex = await Assert.ThrowsAsync<AssetLoadException>(async () => await op);
        Assert.Contains("no object \"Nobody\"", ex.Message);
    }

    [Fact]
    public async Task A_background_build_that_fails_with_any_error_ends_like_a_broken_asset()
    {
        _f.Write("Templates/Fragile.json", $$"""{ "components": [ { "$type": "{{T}}Fragile" } ] }""");
        _f.Write("Scenes/Odd.json", """[ "@Templates/Fragile" ]""");
        // Loaded while copies are still allowed, so the template itself is good and the failure
        // comes from building the scene.
        Resources.Load<SceneObject>("Templates/Fragile");
        var reported = new List<AssetLoadException>();
        Resources.LoadFailed += reported.Add;
        // Must stay set until Step returns, as the build happens in between. The finally clears it
        // because the flag is static and would break later uses of Fragile.
        Fragile.RefuseCopies = true;
        SceneLoadOperation op;
        try
        {
            op = SceneManager.LoadSceneAsync("Odd");
            _f.Loop.Step();
        }
        finally { Fragile.RefuseCopies = false; }

        Assert.True(op.IsDone);
        var ex = await Assert.ThrowsAsync<AssetLoadException>(async () => await op);
        // The InvalidOperationException arrives wrapped, with the scene's file as its source and
        // not the template's.
        Assert.Equal("Resources/Scenes/Odd.json", ex.File);
        Assert.Contains("cannot be copied", ex.Message);
        // LoadFailed fires once, with the very exception that the await throws.
        Assert.Same(ex, Assert.Single(reported));
        Assert.Same(_f.Loop.Scene, SceneManager.ActiveScene);
    }
}

/// <summary>A component whose copies fail outside the asset reader's checks (as an engine fault would).</summary>
public sealed class Fragile : Behaviour
{
    /// <summary>
    /// Static because the engine creates the instances itself, leaving the test no object on which
    /// to set it.
    /// </summary>
    public static bool RefuseCopies;
    public Fragile()
    {
        if (RefuseCopies) throw new InvalidOperationException("cannot be copied");
    }
}
