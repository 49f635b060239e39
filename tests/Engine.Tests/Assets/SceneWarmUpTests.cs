/*
 * Checks that SceneManager.WarmUp, run on a separate thread, has no visible effect on the load
 * that follows. Broken scenes must pass through it without a log message and then fail in
 * LoadScene with their usual error. A good scene must load with its links intact and its events
 * raised once.
 */
namespace Morrowfen.Engine.Tests.Assets;

/// <summary>The warm-up run beside the window's opening: silent on any content, and the real load still decides.</summary>
public sealed class SceneWarmUpTests : IDisposable
{
    private readonly TempResources _f = new();
    private const string T = "Morrowfen.Engine.Tests.Assets.";

    public SceneWarmUpTests() => Probe.Events.Clear();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Null means that no file is written. The last row is built from bytes because 0xFF cannot
    /// occur in valid UTF-8 and so cannot come from encoding a string.
    /// </summary>
    public static TheoryData<byte[]?, string> Broken => new()
    {
        { null, "missing asset \"Scenes/Start\"" },
        { Utf8($$"""[ { "name": "A", "components": [ { "$type": "{{T}}Pro"""), "malformed JSON" },
        { Utf8("""[ { "name": "A", "components": [ { "$type": "No.Such.Thing" } ] } ]"""), "No.Such.Thing" },
        { Utf8("""{ "name": "NotAScene" }"""), "not a scene" },
        { [.. "[ { \"name\": \""u8, 0xFF, .. "\" } ]"u8], "malformed UTF-8" },
    };

    private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    /// <summary>On a thread of its own, as the host runs it.</summary>
    private static void OnWorker(Action work)
    {
        // Join makes the warm-up finish before the test goes on. An exception escaping the work
        // would bring down the test process, not just fail one case.
        var t = new Thread(() => work());
        t.Start();
        t.Join();
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_scene_is_left_for_the_load_to_report(byte[]? content, string error)
    {
        if (content is not null) _f.WriteBytes("Scenes/Start.json", content);
        var logged = new List<string>();
        void OnLog(LogLevel _, string m) => logged.Add(m);
        Log.MessageLogged += OnLog;
        // The event is static, so the handler is removed even if the warm-up fails.
        try { OnWorker(() => SceneManager.WarmUp("Start")); }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Empty(logged);

        // The warm-up must not swallow the error for good: the load still throws it at the call.
        var ex = Assert.Throws<AssetLoadException>(() => SceneManager.LoadScene("Start"));
        Assert.Contains(error, ex.Message);
    }

    [Fact]
    public void A_warmed_scene_loads_as_it_would_have()
    {
        _f.Write("Scenes/Start.json", $$"""[ { "name": "Manager", "components": [ { "$type": "{{T}}Probe", "Label": "manager", "Target": "#Manager" } ] } ]""");
        OnWorker(() => SceneManager.WarmUp("Start"));

        SceneManager.LoadScene("Start");
        // The first frame switches scenes and runs Awake, the second runs Start.
        _f.Loop.Step();
        _f.Loop.Step();

        var root = Assert.Single(SceneManager.ActiveScene.RootObjects);
        Assert.Same(root, root.GetComponent<Probe>()!.Target);
        // One Awake and one Start show that the warm-up ran no component events of its own.
        Assert.Equal(new[] { "manager:Awake", "manager:Start" }, Probe.Events);
    }
}
