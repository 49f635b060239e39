namespace Morrowfen.Engine;

/// <summary>An item that remembers its place in one <see cref="SlotList{T}"/> (-1 when in none).</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// A list of items that know their own slot: adding, and removing by swapping the last item in, are O(1) and
/// allocation-free. Order is not kept; frame systems walk it by index.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> _items;

    public SlotList(int capacity = 32) => _items = new List<T>(capacity);

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.Slot;
        if (i < 0) return;
        var last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].Slot = i;
        }
        _items.RemoveAt(last);
        item.Slot = -1;
    }
}
