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
    [NonSerialized] private TrackCurve[]? _curves;
    [NonSerialized] private bool _sharedKeyTimes;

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

    /// <summary>The tracks' keys as flat arrays in time order, one curve per track (index for index); built once.</summary>
    internal TrackCurve[] Curves
    {
        get
        {
            if (_curves is not null) return _curves;
            _ = SortedEvents; // sorts the keys
            var curves = new TrackCurve[tracks.Count];
            for (var i = 0; i < curves.Length; i++) curves[i] = new TrackCurve(tracks[i]);
            _sharedKeyTimes = curves.Length > 0 && curves[0].KeyCount > 0;
            for (var i = 1; i < curves.Length && _sharedKeyTimes; i++) _sharedKeyTimes = curves[i].SameTimes(curves[0]);
            return _curves = curves;
        }
    }

    /// <summary>Every track has keys at the same times: one search for the key pair serves them all.</summary>
    internal bool SharedKeyTimes
    {
        get
        {
            _ = Curves;
            return _sharedKeyTimes;
        }
    }

    protected internal override void OnLoaded()
    {
        _sortedEvents = null;
        _curves = null;
    }
}

/// <summary>
/// One track's keys flattened for sampling. A sample starts its search for the key pair at the caller's cursor
/// (the pair found last time), so playing forward finds it in a step or two; a jump back starts from the front.
/// </summary>
internal sealed class TrackCurve
{
    private readonly float[] _times;
    private readonly Vector3[] _values;
    private readonly Color[] _colors;

    // Rotation tracks: an axis whose angle is the same in every key has its turn built once.
    private readonly bool _varyX, _varyY, _varyZ;
    private readonly Quaternion _qx, _qy, _qz;

    internal TrackCurve(AnimationTrack? track)
    {
        var keys = track?.keys;
        var n = 0;
        if (keys is not null)
            foreach (var k in keys) if (k is not null) n++;
        _times = new float[n];
        _values = new Vector3[n];
        _colors = new Color[n];
        var i = 0;
        if (keys is not null)
            foreach (var k in keys)
            {
                if (k is null) continue;
                _times[i] = k.time;
                _values[i] = k.value;
                _colors[i] = k.color;
                i++;
            }
        var first = n > 0 ? _values[0] : Vector3.Zero;
        for (var j = 1; j < n; j++)
        {
            _varyX |= _values[j].X != first.X;
            _varyY |= _values[j].Y != first.Y;
            _varyZ |= _values[j].Z != first.Z;
        }
        _qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, first.X * EngineMath.Deg2Rad);
        _qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, first.Y * EngineMath.Deg2Rad);
        _qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, first.Z * EngineMath.Deg2Rad);
    }

    internal int KeyCount => _times.Length;

    internal bool SameTimes(TrackCurve other) => _times.AsSpan().SequenceEqual(other._times);

    /// <summary>The key pair around clip time <paramref name="t"/> and the blend between them (held at the ends).</summary>
    internal KeySpan Locate(float t, ref int cursor)
    {
        var n = _times.Length;
        if (n == 0 || t <= _times[0] || n == 1) return new KeySpan(0, 0, 0f);
        if (t >= _times[n - 1]) return new KeySpan(n - 1, n - 1, 0f);
        var hi = Find(t, ref cursor);
        var a = _times[hi - 1];
        var span = _times[hi] - a;
        return new KeySpan(hi - 1, hi, span <= 0f ? 1f : (t - a) / span);
    }

    internal Vector3 Value(KeySpan s)
    {
        if (_values.Length == 0) return Vector3.Zero;
        return s.Lo == s.Hi ? _values[s.Lo] : Vector3.Lerp(_values[s.Lo], _values[s.Hi], s.Blend);
    }

    internal Color ColorAt(KeySpan s)
    {
        if (_colors.Length == 0) return Color.White;
        return s.Lo == s.Hi ? _colors[s.Lo] : Color.Lerp(_colors[s.Lo], _colors[s.Hi], s.Blend);
    }

    internal Vector3 Value(float t, ref int cursor) => Value(Locate(t, ref cursor));

    /// <summary>The rotation of Euler angles sampled from this track (as <see cref="EngineMath.Euler(Vector3)"/>).</summary>
    internal Quaternion Rotation(Vector3 degrees)
    {
        var qx = _qx;
        var qy = _qy;
        var qz = _qz;
        if (_varyX) { var (s, c) = HalfTurn(degrees.X); qx = new Quaternion(s, 0f, 0f, c); }
        if (_varyY) { var (s, c) = HalfTurn(degrees.Y); qy = new Quaternion(0f, s, 0f, c); }
        if (_varyZ) { var (s, c) = HalfTurn(degrees.Z); qz = new Quaternion(0f, 0f, s, c); }
        return Quaternion.Normalize(qy * qx * qz);
    }

    private static (float sin, float cos) HalfTurn(float degrees) => MathF.SinCos(degrees * EngineMath.Deg2Rad * 0.5f);

    // The first key at or after t, for times[0] < t < times[^1]; the same key a search from the front finds.
    private int Find(float t, ref int cursor)
    {
        var times = _times;
        var hi = cursor;
        if ((uint)(hi - 1) >= (uint)(times.Length - 1) || times[hi - 1] >= t) hi = 1;
        while (times[hi] < t) hi++;
        cursor = hi;
        return hi;
    }
}

/// <summary>Keys <see cref="Lo"/> and <see cref="Hi"/> blended by <see cref="Blend"/>; Lo == Hi holds one key.</summary>
internal readonly record struct KeySpan(int Lo, int Hi, float Blend);
