/*
 * Keeps behaviours sorted by Sequence and calls one frame callback on each in that order. While
 * Run is iterating, Remove only blanks a slot and Add only queues, so the loop's indexes stay
 * valid; Settle then closes the gaps and merges the queue. Outside a run the first _count slots
 * hold no null, which the binary search relies on.
 */
namespace Morrowfen.Engine;

/// <summary>
/// Behaviours that receive one callback, kept in creation order. Adds and removes made while the list is
/// being run are deferred so that iteration never skips or repeats an entry.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private bool _iterating;
    private bool _hasHoles;
    private readonly List<Behaviour> _pendingAdd = new();

    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (_iterating)
        {
            _pendingAdd.Add(b);
            return;
        }
        InsertSorted(b);
    }

    public void Remove(Behaviour b)
    {
        // A behaviour added during the current run is still only in the queue, so dropping it
        // there is enough.
        var pi = _pendingAdd.IndexOf(b);
        if (pi >= 0)
        {
            _pendingAdd.RemoveAt(pi);
            return;
        }
        var idx = Find(b);
        if (idx < 0) return;
        if (_iterating)
        {
            _items[idx] = null;
            _hasHoles = true;
        }
        else
        {
            Array.Copy(_items, idx + 1, _items, idx, _count - idx - 1);
            _items[--_count] = null;
        }
    }

    /// <summary>
    /// With strict on, the first exception leaves the method and the remaining behaviours are not
    /// called; otherwise it is logged and the pass goes on. The list is settled either way.
    /// </summary>
    public void Run(FrameCallback which, bool strict)
    {
        _iterating = true;
        try
        {
            var count = _count;
            for (var i = 0; i < count; i++)
            {
                var b = _items[i];
                if (b is null) continue;
                try
                {
                    switch (which)
                    {
                        case FrameCallback.Update: b.CallUpdate(); break;
                        case FrameCallback.FixedUpdate: b.CallFixedUpdate(); break;
                        case FrameCallback.LateUpdate: b.CallLateUpdate(); break;
                    }
                }
                catch (Exception e) when (!strict)
                {
                    Log.Exception(e, b);
                }
            }
        }
        finally
        {
            _iterating = false;
            Settle();
        }
    }

    private void Settle()
    {
        // Gaps must close before the queue is merged, because InsertSorted reads slots without a
        // null check. Clearing the tail lets go of references left behind by the compaction.
        if (_hasHoles)
        {
            var w = 0;
            for (var r = 0; r < _count; r++)
                if (_items[r] is not null) _items[w++] = _items[r];
            Array.Clear(_items, w, _count - w);
            _count = w;
            _hasHoles = false;
        }
        if (_pendingAdd.Count > 0)
        {
            foreach (var b in _pendingAdd) InsertSorted(b);
            _pendingAdd.Clear();
        }
    }

    private void InsertSorted(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var idx = _count;
        // A behaviour newer than the last entry is simply appended. An older one is shifted into
        // place: Sequence 7 into 3, 5, 9 lands at index 2, before the 9. Adding one that is
        // already present changes nothing.
        if (_count > 0 && _items[_count - 1]!.Sequence > b.Sequence)
        {
            idx = LowerBound(b.Sequence);
            if (idx < _count && ReferenceEquals(_items[idx], b)) return;
            Array.Copy(_items, idx, _items, idx + 1, _count - idx);
        }
        else if (_count > 0 && ReferenceEquals(_items[_count - 1], b)) return;
        _items[idx] = b;
        _count++;
    }

    private int LowerBound(long seq)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var m = _items[mid];
            // Holes only exist while iterating; InsertSorted is never called then.
            if (m!.Sequence < seq) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private int Find(Behaviour b)
    {
        // Holes keep their slot order, so a linear probe around the binary-search point finds the entry.
        if (!_hasHoles)
        {
            var i = LowerBound(b.Sequence);
            return i < _count && ReferenceEquals(_items[i], b) ? i : -1;
        }
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_items[i], b)) return i;
        return -1;
    }
}

/// <summary>
/// The switch in Run has no default case, so a new value calls nothing until it gets a case there.
/// </summary>
internal enum FrameCallback { FixedUpdate, Update, LateUpdate }
