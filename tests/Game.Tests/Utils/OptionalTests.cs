// Optional values and pooled arrays: the two small value types everything else builds on.
using Utils;

namespace Morrowfen.Game.Tests.Utils;

public class OptionalTests
{
    /// <summary>
    /// Second has the underlying value 1, so code that lost the held value and used the default
    /// would show First instead.
    /// </summary>
    private enum Mode { First, Second }

    [Fact]
    public void Switched_off_value_still_converts_and_or_falls_back()
    {
        // Converting to float reads the held value and converting to bool reads the switch, so
        // this one object gives 3 and false.
        var o = new Optional<float>(3f, false);
        float asValue = o;
        bool asSwitch = o;
        Assert.Equal(3f, asValue);
        Assert.False(asSwitch);
        Assert.Equal(3f, o.Value);
        // Both forms of Or look at the switch alone: the held 3 is passed over although it is a
        // real value.
        Assert.Equal(5f, o.Or(5f));
        Assert.Equal(7f, o.Or(() => 7f));
    }

    [Fact]
    public void Or_with_function_is_not_called_when_switched_on()
    {
        // The implicit conversion from a bare value switches the optional on, which the last
        // assertion confirms.
        Optional<float> o = 2f;
        var called = false;
        Assert.Equal(2f, o.Or(() => { called = true; return 9f; }));
        Assert.False(called);
        Assert.True(o.Enabled);
    }

    [Fact]
    public void Default_is_switched_off_with_zero()
    {
        // A default struct runs no constructor, so the switch is false and the value is zero.
        var o = default(Optional<int>);
        Assert.False(o.Enabled);
        Assert.Equal(0, o.Value);
    }

    [Fact]
    public void Equality_ignores_switches_and_treats_not_a_number_as_equal()
    {
        // The == operator of float says NaN differs from itself, so this holds only when the
        // values are compared in the manner of float.Equals.
        Assert.True(new Optional<float>(float.NaN) == new Optional<float>(float.NaN, false));
        Assert.True(new Optional<float>(0f, false) == new Optional<float>(0f, true));
        Assert.True(new Optional<float>(1f) != new Optional<float>(2f));
        Assert.True(new Optional<Mode>(Mode.Second) == new Optional<Mode>(Mode.Second, false));
        Assert.True(new Optional<(int, float)>((1, 2f)) == new Optional<(int, float)>((1, 2f), false));
    }

    [Fact]
    public void Reference_values_compare_by_their_own_equality()
    {
        Assert.True(new Optional<string?>(null, false) == new Optional<string?>(null, true));
        Assert.False(new Optional<string?>(null) == new Optional<string?>("a"));
        Assert.False(new Optional<string?>("a") == new Optional<string?>(null));
        // The string built at run time is a different object from the literal, so comparing
        // references would fail here.
        Assert.True(new Optional<string?>(new string('a', 2)) == new Optional<string?>("aa"));
    }

    [Fact]
    public void Equals_agrees_with_operator_and_hash_and_never_throws_on_missing_value()
    {
        var a = new Optional<string?>("x", true);
        var b = new Optional<string?>("x", false);
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        // The two differ only in their switch and count as equal, so the switch must stay out of
        // the hash or hashed collections would lose them.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // Compared with a plain object, the held value answers.
        Assert.True(a.Equals("x"));
        Assert.False(a.Equals("y"));

        var missing = new Optional<string?>(null, false);
        Assert.Equal(0, missing.GetHashCode());
        Assert.True(missing.Equals(null));
        Assert.False(missing.Equals("x"));
        Assert.Equal(string.Empty, missing.ToString());
        // The lookup value is switched on while the stored one is off. It is found because a held
        // null hashes to 0 whatever the switch and the two compare equal.
        Assert.Contains(new Optional<string?>(null, true), new HashSet<Optional<string?>> { missing, a });
    }

    [Fact]
    public void To_string_is_the_held_values_text()
    {
        Assert.Equal("Second", new Optional<Mode>(Mode.Second, false).ToString());
        Assert.Equal("12", new Optional<int>(12).ToString());
    }
}

public class PooledArrayTests
{
    /// <summary>
    /// An iterator method offers no count without being walked, and each enumeration starts again
    /// from 4, so counting first and copying afterwards both see three items.
    /// </summary>
    private static IEnumerable<int> Three()
    {
        yield return 4;
        yield return 1;
        yield return 9;
    }

    /// <summary>
    /// Yields 0 to n - 1 and exposes nothing but enumeration, so its length can be learned only by
    /// walking it. The enumerators report back to the sequence, where Disposed adds them up.
    /// </summary>
    private sealed class CountingSequence(int n) : IEnumerable<int>
    {
        public int Disposed;

        public IEnumerator<int> GetEnumerator() => new E(this, n);
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        private sealed class E(CountingSequence owner, int n) : IEnumerator<int>
        {
            /// <summary>
            /// Starts one before the first item because MoveNext increments before it compares.
            /// With n = 3 it returns true at 0, 1 and 2, then false at 3.
            /// </summary>
            private int _i = -1;
            public int Current => _i;
            object System.Collections.IEnumerator.Current => Current;
            public bool MoveNext() => ++_i < n;
            public void Reset() { }
            public void Dispose() => owner.Disposed++;
        }
    }

    [Fact]
    public void From_sequence_counts_it_and_copies_in_order()
    {
        var seq = new CountingSequence(3);
        // A minimum of 0 makes the call walk the sequence twice, so a source passed this way must
        // give the same items each time.
        using var a = seq.ToPooledArray(0);
        Assert.Equal(3, a.Count);
        Assert.Equal([0, 1, 2], a.ToArray());
        Assert.Equal(2, seq.Disposed); // counted once, copied once, both enumerators disposed

        using var b = Three().ToPooledArray(0);
        Assert.Equal([4, 1, 9], b.ToArray());
    }

    [Fact]
    public void From_sequence_with_positive_minimum_rents_that_much()
    {
        // A positive minimum is used as the size to rent, and Count is then the number of items
        // copied. Here Count is 3, while the pool gives at least 10 entries, which makes index 9
        // valid.
        using var a = PooledArray.CreateFrom(Three(), 10);
        Assert.Equal(3, a.Count);
        Assert.Equal(9, a[2]);
        a[9] = 5; // within the rented array, beyond Count
        Assert.Equal(5, a[9]);
    }

    [Fact]
    public void From_list_and_sum()
    {
        using var a = new List<int> { 1, 2, 3 }.ToPooledArray();
        Assert.Equal(3, a.Count);
        Assert.Equal(6f, PooledArray.Sum(a, x => x));
        using var empty = PooledArray.CreateEmpty<int>(0);
        Assert.Equal(0f, PooledArray.Sum(empty, x => x));
        Assert.Empty(empty);
    }

    [Fact]
    public void Index_beyond_the_array_fails()
    {
        // Count is 2 but the indexer is limited by the array's length of 4: index 3 reads the
        // untouched 0, and index 4 throws.
        var a = new PooledArray<int>(new int[4], 2);
        Assert.Throws<IndexOutOfRangeException>(() => a[4]);
        Assert.Equal(0, a[3]);
    }

    [Fact]
    public void Default_value_is_an_empty_array_that_disposes_quietly()
    {
        // No array stands behind a default value, so enumerating, sorting, shuffling and disposing
        // must all cope with that, and indexing must report a range error rather than a null
        // reference.
        var a = default(PooledArray<string>);
        Assert.Empty(a);
        foreach (var _ in a) Assert.Fail("nothing to enumerate");
        a.Sort(Comparer<string>.Default);
        a.Shuffle();
        a.Dispose();
        Assert.Throws<IndexOutOfRangeException>(() => a[0]);
    }

    [Fact]
    public void Sort_and_shuffle_touch_only_the_first_count_entries()
    {
        var data = new[] { 5, 3, 8, 1, 100, 200 };
        var a = new PooledArray<int>(data, 4);
        a.Sort(Comparer<int>.Default);
        Assert.Equal([1, 3, 5, 8, 100, 200], data);

        var big = Enumerable.Range(0, 50).Concat([-1, -2]).ToArray();
        // Entries 50 and 51 hold -1 and -2 and lie beyond Count, so a shuffle over the full array
        // length would be likely to move them.
        var b = new PooledArray<int>(big, 50);
        b.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), big.Take(50).Order());
        Assert.Equal([-1, -2], big.Skip(50));
        Assert.NotEqual(Enumerable.Range(0, 50), big.Take(50)); // 1 in 50! of staying in place
    }

    [Fact]
    public void Enumerator_takes_count_at_creation_and_cannot_reset()
    {
        var data = new[] { 1, 2, 3 };
        var a = new PooledArray<int>(data, 2);
        using var e = ((IEnumerable<int>)a).GetEnumerator();
        // The write comes after the enumerator exists but before its first MoveNext. Reading 7
        // shows that it looks into the live array, while the limit of 2 keeps it from reaching the
        // 3.
        data[0] = 7; // entries are read as it goes
        Assert.True(e.MoveNext());
        Assert.Equal(7, e.Current);
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }

    /// <summary>
    /// With a positive minimum the items aren't counted beforehand, so the copy runs until the
    /// seventeenth item, at index 16, falls outside the array.
    /// </summary>
    [Fact]
    public void Sequence_longer_than_the_promise_fails()
    {
        // The pool gives 16 entries for a request of 16, so 20 items overflow it.
        Assert.Throws<IndexOutOfRangeException>(() => PooledArray.CreateFrom(Enumerable.Range(0, 20), 16));
    }
}
