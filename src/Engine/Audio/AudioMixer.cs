/*
 * Turns the asset's two lists into name lookups and a parent tree on first use, then reads and
 * writes group volumes by parameter name. The public lookups go through Prepare, which builds both
 * dictionaries together and keeps them until OnLoaded drops them, so later edits to the lists go
 * unnoticed until then. Setting a parameter writes the group's own volume field, which
 * AudioMixerGroup.Gain reads on each call.
 */
namespace Morrowfen.Engine;

/// <summary>
/// A mixer asset: groups in a tree under "Master" and exposed parameters in dB that set group volumes. Levels of
/// −80 dB and below are silent; −∞ (20 × log10 of 0) is accepted and silent; NaN is refused.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    public const string MasterGroupName = "Master";

    public List<AudioMixerGroup> groups = new();
    public List<AudioMixerExposedParameter> exposedParameters = new();

    [NonSerialized] private Dictionary<string, AudioMixerGroup>? _groups;
    /// <summary>
    /// defaultDb is the group's volume at the time Prepare ran, before the SetFloat that triggered
    /// it writes; ClearFloat restores it.
    /// </summary>
    [NonSerialized] private Dictionary<string, (AudioMixerGroup group, float defaultDb)>? _params;

    public AudioMixerGroup Master => Prepare().groups[MasterGroupName];

    public AudioMixerGroup? FindGroup(string groupName) => Prepare().groups.GetValueOrDefault(groupName);

    public IEnumerable<string> ExposedParameterNames => Prepare().parameters.Keys;

    /// <summary>Sets an exposed parameter in dB; false (with a warning) when the mixer has no such parameter.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!Prepare().parameters.TryGetValue(parameter, out var p))
        {
            Log.Warning($"Audio mixer '{Name}' has no exposed parameter '{parameter}'.");
            return false;
        }
        if (float.IsNaN(db))
        {
            Log.Warning($"Audio mixer '{Name}': '{parameter}' cannot be set to NaN; it keeps {p.group.volume} dB.");
            return false;
        }
        // Two parameters may drive one group: they share this field, so the later write wins and
        // GetFloat returns it for both.
        p.group.volume = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        if (Prepare().parameters.TryGetValue(parameter, out var p))
        {
            db = p.group.volume;
            return true;
        }
        db = 0f;
        return false;
    }

    /// <summary>Puts a parameter back to the level the asset gave its group.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!Prepare().parameters.TryGetValue(parameter, out var p)) return false;
        p.group.volume = p.defaultDb;
        return true;
    }

    protected internal override void OnLoaded()
    {
        _groups = null;
        _params = null;
    }

    private (Dictionary<string, AudioMixerGroup> groups, Dictionary<string, (AudioMixerGroup group, float defaultDb)> parameters) Prepare()
    {
        if (_groups is not null && _params is not null) return (_groups, _params);
        var map = new Dictionary<string, AudioMixerGroup>(StringComparer.Ordinal);
        foreach (var g in groups)
        {
            if (g is null) continue;
            // A dropped duplicate stays in the list but gets neither Parent nor Mixer, since the
            // loops below walk the map.
            if (!map.TryAdd(g.name, g)) Log.Error($"Audio mixer '{Name}': group '{g.name}' is declared twice; the first one is used.");
        }
        if (!map.TryGetValue(MasterGroupName, out var master))
        {
            master = new AudioMixerGroup { name = MasterGroupName };
            // Added to the list too, so a rebuild finds this group again; its volume starts at 0
            // dB.
            groups.Insert(0, master);
            map[MasterGroupName] = master;
        }
        foreach (var g in map.Values)
        {
            g.Mixer = this;
            // Master is the root whatever parent the asset names, which gives valid chains their
            // end.
            if (ReferenceEquals(g, master)) { g.Parent = null; continue; }
            var parentName = string.IsNullOrEmpty(g.parent) ? MasterGroupName : g.parent;
            if (!map.TryGetValue(parentName, out var parent) || ReferenceEquals(parent, g))
            {
                Log.Error($"Audio mixer '{Name}': group '{g.name}' names the unknown parent '{g.parent}'; it goes under Master.");
                parent = master;
            }
            g.Parent = parent;
        }
        // Break parent loops (A under B under A) by hanging the looping group under Master.
        foreach (var g in map.Values)
        {
            var depth = 0;
            for (var cur = g.Parent; cur is not null; cur = cur.Parent)
            {
                // A valid chain has at most map.Count - 1 ancestors. With Master, A under B and B
                // under A (count 3), the walk from A reaches depth 4, so A moves under Master; B's
                // walk then ends after A and Master. A group merely hanging below a loop is moved
                // as well if it is checked first.
                if (++depth > map.Count)
                {
                    Log.Error($"Audio mixer '{Name}': group '{g.name}' is its own ancestor; it goes under Master.");
                    g.Parent = master;
                    break;
                }
            }
        }
        var ps = new Dictionary<string, (AudioMixerGroup group, float defaultDb)>(StringComparer.Ordinal);
        foreach (var p in exposedParameters)
        {
            if (p is null) continue;
            if (!map.TryGetValue(p.group, out var g))
            {
                Log.Error($"Audio mixer '{Name}': exposed parameter '{p.name}' drives the unknown group '{p.group}' and is ignored.");
                continue;
            }
            if (!ps.TryAdd(p.name, (g, g.volume))) Log.Error($"Audio mixer '{Name}': exposed parameter '{p.name}' is declared twice.");
        }
        _groups = map;
        _params = ps;
        return (map, ps);
    }
}
