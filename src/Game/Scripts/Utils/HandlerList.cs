using System.Buffers;

namespace Utils;

/// <summary>
/// The handlers of an event that units subscribe to and leave all the time (a death, a spawn), kept so that
/// subscribing and leaving make no garbage, unlike a delegate's invocation list. Raising behaves as a delegate
/// would: handlers run in the order they came, those added meanwhile wait for the next time, those removed
/// meanwhile still run this time; a handler added twice runs twice and leaves one at a time, the later first.
/// </summary>
public sealed class HandlerList<T>
{
    private Action<T>[] _items;
    private int _count;

    /// <param name="capacity">room made now (with the owner), so the first listeners add nothing</param>
    public HandlerList(int capacity = 0) => _items = capacity > 0 ? new Action<T>[capacity] : [];

    public int Count => _count;

    public void Add(Action<T>? handler)
    {
        if (handler is null) return;
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(8, _count * 2));
        _items[_count++] = handler;
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is null) return;
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(handler)) continue;
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null!;
            return;
        }
    }

    public void Invoke(T value)
    {
        var count = _count;
        if (count == 0) return;
        if (count == 1)
        {
            _items[0](value);
            return;
        }
        // The handlers as they stand now, in a lent array: the list may change while they run.
        var snapshot = ArrayPool<Action<T>>.Shared.Rent(count);
        Array.Copy(_items, snapshot, count);
        try
        {
            for (var i = 0; i < count; i++) snapshot[i](value);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action<T>>.Shared.Return(snapshot);
        }
    }
}
