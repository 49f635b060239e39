namespace Morrowfen.Engine;

/// <summary>
/// Keeps count of temporary targets: each must be requested before use, released once, never read after
/// its release, and none may be held when the frame ends. Problems are collected as messages.
/// </summary>
public sealed class TemporaryLedger
{
    private readonly Dictionary<int, RenderTextureDescriptor> _live = new();
    private readonly HashSet<int> _released = new();
    private readonly Dictionary<int, int> _gets = new();
    private readonly Dictionary<int, int> _releases = new();

    public List<string> Problems { get; } = new();

    public int GetCount(string name) => _gets.GetValueOrDefault(Shader.PropertyToID(name));
    public int ReleaseCount(string name) => _releases.GetValueOrDefault(Shader.PropertyToID(name));
    public IEnumerable<string> Requested => _gets.Keys.Select(Shader.IDToProperty);
    public bool IsLive(int nameId) => _live.ContainsKey(nameId);
    public IReadOnlyDictionary<int, RenderTextureDescriptor> Live => _live;

    public void Get(int nameId, RenderTextureDescriptor d)
    {
        _gets[nameId] = _gets.GetValueOrDefault(nameId) + 1;
        if (_live.ContainsKey(nameId)) Problems.Add($"Temporary '{Shader.IDToProperty(nameId)}' requested again while still held.");
        _live[nameId] = d;
        _released.Remove(nameId);
    }

    public void Release(int nameId)
    {
        _releases[nameId] = _releases.GetValueOrDefault(nameId) + 1;
        if (!_live.Remove(nameId)) Problems.Add($"Temporary '{Shader.IDToProperty(nameId)}' released without being held.");
        else _released.Add(nameId);
    }

    /// <summary>Checks a use of a target; returns false (and notes why) when it is not a held temporary.</summary>
    public bool CheckUse(RenderTargetIdentifier id, string use)
    {
        if (id.Kind != RenderTargetKind.Temporary || _live.ContainsKey(id.NameId)) return true;
        var name = Shader.IDToProperty(id.NameId);
        Problems.Add(_released.Contains(id.NameId)
            ? $"Temporary '{name}' {use} after its release."
            : $"Temporary '{name}' {use} but never requested.");
        return false;
    }

    /// <summary>Ends the frame: every temporary still held is a leak; all are dropped.</summary>
    public List<int> EndFrame()
    {
        var leaked = _live.Keys.ToList();
        foreach (var id in leaked) Problems.Add($"Temporary '{Shader.IDToProperty(id)}' still held at the end of the frame.");
        _live.Clear();
        _released.Clear();
        return leaked;
    }

    public void ResetCounts()
    {
        _gets.Clear();
        _releases.Clear();
        Problems.Clear();
    }
}
