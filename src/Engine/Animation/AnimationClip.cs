using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// An animation clip asset: a length in seconds, whether it loops, events at times and procedural tracks.
/// Its name (for "clips by name") is the last part of its asset name.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    public float length = 1f;
    public bool loop;
    public List<AnimationEvent> events = new();
    public List<AnimationTrack> tracks = new();

    [NonSerialized] private AnimationEvent[]? _sortedEvents;

    /// <summary>The clip's own name: "Animations/Walker/Walk_Fast" → "Walk_Fast".</summary>
    public string ClipName
    {
        get
        {
            var n = Name;
            var i = n.LastIndexOf('/');
            return i < 0 ? n : n[(i + 1)..];
        }
    }

    /// <summary>Length used for normalised time: a clip of no length counts as one second.</summary>
    internal float EffectiveLength => length > 0f && float.IsFinite(length) ? length : 1f;

    /// <summary>Events ordered by time (equal times keep their order); built once.</summary>
    internal AnimationEvent[] SortedEvents
    {
        get
        {
            if (_sortedEvents is not null) return _sortedEvents;
            var list = new List<AnimationEvent>();
            foreach (var e in events)
            {
                if (e is null) continue;
                if (!float.IsFinite(e.time))
                {
                    Log.Warning($"Animation clip '{Name}': event '{e.function}' has no valid time and is ignored.");
                    continue;
                }
                list.Add(e);
            }
            _sortedEvents = list.OrderBy(e => e.time).ToArray();
            foreach (var t in tracks) t?.keys.Sort((a, b) => a.time.CompareTo(b.time));
            return _sortedEvents;
        }
    }

    protected internal override void OnLoaded() => _sortedEvents = null;

    /// <summary>Samples a track at clip time <paramref name="t"/> (linear between keys, held at the ends).</summary>
    internal static (Vector3 value, Color color) Sample(AnimationTrack track, float t)
    {
        var keys = track.keys;
        if (keys.Count == 0) return (Vector3.Zero, Color.White);
        if (t <= keys[0].time || keys.Count == 1) return (keys[0].value, keys[0].color);
        var last = keys[^1];
        if (t >= last.time) return (last.value, last.color);
        var hi = 1;
        while (keys[hi].time < t) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        var span = b.time - a.time;
        var k = span <= 0f ? 1f : (t - a.time) / span;
        return (Vector3.Lerp(a.value, b.value, k), Color.Lerp(a.color, b.color, k));
    }
}
