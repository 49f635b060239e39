using System.Buffers;
using System.Collections;

namespace Utils;

/// <summary>
/// A short-lived list over an array rented from the shared array pool. Copies share the array; dispose one copy
/// exactly once and use none afterwards. Arrays go back uncleared, so entries at and beyond <see cref="Count"/>
/// hold whatever was there before.
/// </summary>
public readonly struct PooledArray<T> : IReadOnlyList<T>, IDisposable
{
    // Used by Shuffle only; started from the clock so runs differ.
    private static readonly System.Random Rng = new();

    private readonly T[]? _data;

    public PooledArray(T[] data) : this(data, data.Length) { }

    public PooledArray(T[] data, int count)
    {
        _data = data;
        Count = count;
    }

    public int Count { get; }

    /// <summary>Bounded by the rented array's length, not by <see cref="Count"/>.</summary>
    public T this[int key]
    {
        get => Data[key];
        set => Data[key] = value;
    }

    // A default-made value has no array; it behaves as an empty one.
    private T[] Data => _data ?? [];

    public void Sort(IComparer<T> comparer)
    {
        if (Count > 1) Array.Sort(Data, 0, Count, comparer);
    }

    /// <summary>Sorts like the comparer overload (the same algorithm) without making a delegate per call.</summary>
    public void Sort(Comparison<T> comparison)
    {
        if (Count > 1) Data.AsSpan(0, Count).Sort(comparison);
    }

    public void Shuffle()
    {
        var data = Data;
        var n = Count;
        while (n > 1)
        {
            var k = Rng.Next(n);
            n--;
            (data[k], data[n]) = (data[n], data[k]);
        }
    }

    public Enumerator GetEnumerator() => new(Data, Count);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Return()
    {
        if (_data is not null) ArrayPool<T>.Shared.Return(_data);
    }

    public void Dispose() => Return();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly T[] _data;
        private readonly int _count;
        private int _index;

        internal Enumerator(T[] data, int count)
        {
            _data = data;
            _count = count;
            _index = -1;
        }

        public readonly T Current => _data[_index];
        readonly object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_index + 1 >= _count) return false;
            _index++;
            return true;
        }

        public readonly void Reset() => throw new NotSupportedException("A pooled array's enumerator cannot be reset.");
        public readonly void Dispose() { }
    }
}

/// <summary>Factories for <see cref="PooledArray{T}"/>.</summary>
public static class PooledArray
{
    /// <summary>Rents at least <paramref name="count"/> entries; they are not cleared.</summary>
    public static PooledArray<T> CreateEmpty<T>(int count)
    {
        var n = Math.Max(count, 0);
        return new PooledArray<T>(ArrayPool<T>.Shared.Rent(n), n);
    }

    public static PooledArray<T> CreateFrom<T>(IReadOnlyList<T> list)
    {
        var count = list.Count;
        var data = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++) data[i] = list[i];
        return new PooledArray<T>(data, count);
    }

    public static PooledArray<T> ToPooledArray<T>(this IReadOnlyList<T> list) => CreateFrom(list);

    /// <summary>
    /// Copies the sequence in order. A <paramref name="minCount"/> of 0 or less counts the sequence first (it is
    /// enumerated twice); a positive one must be at least the sequence's length.
    /// </summary>
    public static PooledArray<T> CreateFrom<T>(IEnumerable<T> enumerable, int minCount)
    {
        if (minCount <= 0)
        {
            minCount = 0;
            using var counter = enumerable.GetEnumerator();
            while (counter.MoveNext()) minCount++;
        }
        var data = ArrayPool<T>.Shared.Rent(minCount);
        var count = 0;
        try
        {
            using var e = enumerable.GetEnumerator();
            while (e.MoveNext()) data[count++] = e.Current;
        }
        catch
        {
            // A sequence longer than promised overflows the array; give the array back before the error leaves.
            ArrayPool<T>.Shared.Return(data);
            throw;
        }
        return new PooledArray<T>(data, count);
    }

    public static PooledArray<T> ToPooledArray<T>(this IEnumerable<T> enumerable, int minCount) => CreateFrom(enumerable, minCount);

    public static float Sum<T>(PooledArray<T> array, Func<T, float> selector)
    {
        var sum = 0f;
        for (var i = 0; i < array.Count; i++) sum += selector(array[i]);
        return sum;
    }
}
