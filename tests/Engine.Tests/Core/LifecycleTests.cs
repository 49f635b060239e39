/*
 * Pins down when the engine calls a behaviour's lifecycle methods, how objects are cloned and
 * destroyed, and when destroy tokens are cancelled. Recorder appends every callback to one static
 * list, and the tests compare that list with the exact expected order after stepping a TestLoop.
 * Because the list is static, each LifecycleTests instance clears it before its test runs.
 * RefHolder and PlainData carry references in different forms for the cloning test.
 * DestroyTokenTests needs no event list and watches cancellation tokens instead.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Core;

/// <summary>
/// Logs each callback as "tag:name". OnAwakeAction and OnUpdateAction run after their event is
/// recorded, so whatever they trigger appears later in the list.
/// </summary>
public sealed class Recorder : Behaviour
{
    public static readonly List<string> Events = new();
    /// <summary>
    /// AddComponent calls Awake before it returns on an active object in the scene, so a tag
    /// assigned afterwards would miss the first events. The field initializer of Tag2 picks this
    /// value up during construction instead.
    /// </summary>
    public static string NextTag = "";
    public string Tag2 = NextTag;
    public Action<Recorder>? OnUpdateAction;
    public Action<Recorder>? OnAwakeAction;

    private void Add(string e) => Events.Add($"{Tag2}:{e}");
    protected override void Awake() { Add("Awake"); OnAwakeAction?.Invoke(this); }
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() { Add("Update"); OnUpdateAction?.Invoke(this); }
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly TestLoop _t = new();

    /// <summary>
    /// The loop in _t is created by a field initializer, before this body runs, so the list is
    /// cleared with the loop already in place.
    /// </summary>
    public LifecycleTests() => Recorder.Events.Clear();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Sets the static tag first, then adds the component; the reverse order would label the new
    /// recorder with the previous tag.
    /// </summary>
    private static Recorder Make(SceneObject o, string tag)
    {
        Recorder.NextTag = tag;
        return o.AddComponent<Recorder>();
    }

    [Fact]
    public void Awake_and_enable_run_at_once_start_runs_before_the_first_update()
    {
        var o = new SceneObject("a");
        Make(o, "a");
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Events);
        _t.Step();
        _t.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:Update" }, Recorder.Events);
    }

    [Fact]
    public void Inactive_tree_is_awakened_only_when_activated_and_only_once()
    {
        var root = new SceneObject("root");
        root.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        Make(root, "r");
        Make(child, "c");
        // A whole frame passes while the root is inactive, which shows that stepping alone does
        // not awaken the tree.
        _t.Step();
        Assert.Empty(Recorder.Events);

        root.SetActive(true);
        // The root finishes both its callbacks before the child begins, so the order is by object
        // and not all Awakes first.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "c:Awake", "c:OnEnable" }, Recorder.Events);
        Assert.True(child.ActiveInHierarchy);

        // No frame is stepped after activation, so this second cycle repeats OnEnable but not
        // Awake, and Start has not run for the child.
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(2, Recorder.Events.Count(e => e == "c:OnEnable"));
        Assert.Equal(1, Recorder.Events.Count(e => e == "c:Awake"));
        Assert.DoesNotContain("c:Start", Recorder.Events);
    }

    [Fact]
    public void Destroy_during_update_takes_effect_at_end_of_frame_and_others_still_update()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var ra = Make(a, "a");
        Make(b, "b");
        _t.Step();
        // The inner assertion runs inside a's Update, straight after Destroy, and proves that b is
        // only marked at that point. That is why b:Update still follows a:Update, with b's
        // teardown after both.
        ra.OnUpdateAction = r => { EngineObject.Destroy(b); Assert.False(b.IsDestroyed); };
        Recorder.Events.Clear();
        _t.Step();
        Assert.Equal(new[] { "a:Update", "b:Update", "b:OnDisable", "b:OnDestroy" }, Recorder.Events);
        Assert.True(b.IsDestroyed);
        Assert.False(b.Exists());
        Recorder.Events.Clear();
        // Without this reset the next frame would run the action again, and its claim that b is
        // not yet destroyed would no longer hold.
        ra.OnUpdateAction = null;
        _t.Step();
        Assert.Equal(new[] { "a:Update" }, Recorder.Events);
    }

    [Fact]
    public void Destroy_immediate_runs_callbacks_at_once_for_children_too()
    {
        var a = new SceneObject("a");
        var c = new SceneObject("c");
        c.Transform.SetParent(a.Transform);
        Make(a, "a");
        Make(c, "c");
        Recorder.Events.Clear();
        EngineObject.DestroyImmediate(a);
        // Children are torn down before their parent, and each object gets OnDisable directly
        // followed by OnDestroy. No step is needed for any of it.
        Assert.Equal(new[] { "c:OnDisable", "c:OnDestroy", "a:OnDisable", "a:OnDestroy" }, Recorder.Events);
        Assert.True(c.IsDestroyed);
        Assert.DoesNotContain(a, _t.Scene.RootObjects);
    }

    [Fact]
    public void Behaviour_added_during_update_starts_next_frame()
    {
        var a = new SceneObject("a");
        var ra = Make(a, "a");
        _t.Step();
        ra.OnUpdateAction = r =>
        {
            // The action removes itself first, so the second frame does not create another object
            // and the expected list stays finite.
            r.OnUpdateAction = null;
            Make(new SceneObject("n"), "n");
        };
        Recorder.Events.Clear();
        _t.Step();
        // The new behaviour wakes inside a's Update but gets neither Start nor Update in that
        // frame.
        Assert.Equal(new[] { "a:Update", "n:Awake", "n:OnEnable" }, Recorder.Events);
        _t.Step();
        // In the next frame n:Start comes before a:Update, so pending starts run ahead of the
        // frame's updates, even those of older behaviours.
        Assert.Equal(new[] { "a:Update", "n:Awake", "n:OnEnable", "n:Start", "a:Update", "n:Update" }, Recorder.Events);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_start_or_update_until_enabled()
    {
        var a = new SceneObject("a");
        var r = Make(a, "a");
        r.Enabled = false;
        _t.Steps(2);
        // Disabling before the first step holds back Start, not just Update. Enabling later gives
        // a second OnEnable and only then the Start that was still owed.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:OnDisable" }, Recorder.Events);
        r.Enabled = true;
        _t.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:OnDisable", "a:OnEnable", "a:Start", "a:Update" }, Recorder.Events);
    }

    [Fact]
    public void Instantiating_inactive_template_does_not_awaken_active_copy_awakens_after_hook()
    {
        // Detached objects stay silent even while active, so a template can be assembled without
        // running its callbacks.
        var template = SceneObject.CreateDetached("T");
        Make(template, "t");
        var child = SceneObject.CreateDetached("Child");
        child.Transform.SetParent(template.Transform, false);
        Make(child, "tc");
        Assert.Empty(Recorder.Events);

        template.SetActive(false);
        var inactive = EngineObject.Instantiate(template);
        Assert.Equal("T(Clone)", inactive.Name);
        Assert.False(inactive.ActiveSelf);
        Assert.Empty(Recorder.Events);

        template.SetActive(true);
        var hooked = new List<string>();
        // The hook records how many events exist when it runs. "hook:0" therefore proves that it
        // sees the finished copy before any Awake, which leaves room to configure it.
        var copy = EngineObject.Instantiate(template, null, false, root => hooked.Add($"hook:{Recorder.Events.Count}"));
        Assert.Equal(new[] { "hook:0" }, hooked);
        // NextTag was last set to "tc", so the "t" entries show that Tag2 was copied from the
        // template and not left at its initializer's value.
        Assert.Equal(new[] { "t:Awake", "t:OnEnable", "tc:Awake", "tc:OnEnable" }, Recorder.Events);
        Assert.Same(_t.Scene, copy.Scene);
        Assert.NotNull(copy.Transform.Find("Child"));
    }

    [Fact]
    public void Clone_remaps_references_inside_the_tree_keeps_outside_ones()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateDetached("T");
        var child = SceneObject.CreateDetached("Child");
        child.Transform.SetParent(template.Transform, false);
        var holder = template.AddComponent<RefHolder>();
        holder.Inside = child.Transform;
        holder.Outside = outside.Transform;
        // The list mixes an inside and an outside reference to show that remapping is decided per
        // element.
        holder.List = new List<Transform> { child.Transform, outside.Transform };
        holder.Plain = new PlainData { Value = 3, Target = child.Transform };

        // Passing a component clones its whole object tree and returns the matching component of
        // the copy, which is why the child can be found below it.
        var copy = EngineObject.Instantiate(holder);
        Assert.NotSame(holder, copy);
        Assert.Same(copy.Transform.Find("Child"), copy.Inside);
        Assert.Same(outside.Transform, copy.Outside);
        Assert.Same(copy.Inside, copy.List[0]);
        // PlainData is an ordinary serializable class, so it gets its own instance, and the
        // Transform inside it is remapped like a direct field.
        Assert.NotSame(holder.Plain, copy.Plain);
        Assert.Same(copy.Inside, copy.Plain!.Target);
        Assert.Equal(3, copy.Plain.Value);
    }

    [Fact]
    public void Exception_in_update_is_logged_in_non_strict_mode_and_the_frame_goes_on()
    {
        // The loop from the field gives way to one with Strict off. Dispose is called on it again
        // when the test class is disposed, so it must tolerate a second call.
        _t.Dispose();
        using var loop = new GameLoop(new GameLoopOptions { Strict = false });
        SceneManager.CreateScene("s");
        var a = Make(new SceneObject("a"), "a");
        Make(new SceneObject("b"), "b");
        a.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.MessageLogged += OnLog;
        var old = Log.ConsoleLevel;
        // Silences the console only; MessageLogged still delivers the error to OnLog.
        Log.ConsoleLevel = (LogLevel)99;
        try { loop.Step(0.016f); }
        finally { Log.MessageLogged -= OnLog; Log.ConsoleLevel = old; }
        // The recorder on b was added after the throwing one, so its Update shows that the frame
        // carried on past the exception.
        Assert.Contains("b:Update", Recorder.Events);
        Assert.Single(errors);
        Assert.Contains("boom", errors[0]);
    }

    [Fact]
    public void Component_queries_respect_inactive_objects()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var r = Make(child, "c");
        // The recorder still exists on the inactive child; the queries below differ only in
        // whether they ask for inactive objects.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Recorder>());
        Assert.Single(root.GetComponentsInChildren<Recorder>(true));
        Assert.Single(SceneQueries.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Empty(SceneQueries.FindObjectsOfType<Recorder>());
    }
}

/// <summary>
/// One field for each way a component can hold a reference: direct, in a list, and nested in a
/// plain object.
/// </summary>
public sealed class RefHolder : Behaviour
{
    public Transform? Inside;
    public Transform? Outside;
    public List<Transform> List = new();
    public PlainData? Plain;
}

[Serializable]
public sealed class PlainData
{
    public int Value;
    public Transform? Target;
}

public sealed class DestroyTokenTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Worker : Behaviour;

    [Fact]
    public void Destroy_token_is_cancelled_for_live_and_detached_objects()
    {
        var live = new SceneObject("live").AddComponent<Worker>();
        var detached = SceneObject.CreateDetached("template").AddComponent<Worker>();
        // Both tokens are taken before destruction, so the test observes them change and not just
        // their final state.
        var liveToken = live.DestroyCancellationToken;
        var detachedToken = detached.DestroyCancellationToken;
        // Destroy waits for the end of the frame, so the live token is cancelled only by the step
        // below. DestroyImmediate cancels the detached one at once, with no frame needed.
        EngineObject.Destroy(live);
        EngineObject.DestroyImmediate(detached.SceneObject);
        Assert.False(liveToken.IsCancellationRequested);
        Assert.True(detachedToken.IsCancellationRequested);
        _t.Step();
        Assert.True(liveToken.IsCancellationRequested);
        // Reading the property again after destruction must also give a cancelled token, so work
        // started late stops too.
        Assert.True(live.DestroyCancellationToken.IsCancellationRequested);
    }
}
