namespace Utils;

/// <summary>
/// A value with an on/off switch, for configuration values a designer may leave off. The value is kept
/// whatever the switch says; equality looks at the values only.
/// </summary>
[Serializable]
[OptionalShape]
public struct Optional<T> : IEquatable<Optional<T>>
{
    [SerializeField] private bool enabled;
    [SerializeField] private T value;

    public Optional(T initialValue) : this(initialValue, true) { }

    public Optional(T initialValue, bool enabled)
    {
        this.enabled = enabled;
        value = initialValue;
    }

    public readonly bool Enabled => enabled;

    /// <summary>The held value, whatever the switch.</summary>
    public readonly T Value => value;

    public static implicit operator Optional<T>(T v) => new(v, true);
    public static implicit operator T(Optional<T> o) => o.value;
    public static implicit operator bool(Optional<T> o) => o.enabled;

    /// <summary>The held values decide; both switches are ignored.</summary>
    public static bool operator ==(Optional<T> lhs, Optional<T> rhs) => EqualityComparer<T>.Default.Equals(lhs.value, rhs.value);

    public static bool operator !=(Optional<T> lhs, Optional<T> rhs) => !(lhs == rhs);

    public readonly T Or(T otherValue) => enabled ? value : otherValue;

    /// <summary>The fallback is only computed when switched off.</summary>
    public readonly T Or(Func<T> otherValue) => enabled ? value : otherValue();

    public readonly bool Equals(Optional<T> other) => EqualityComparer<T>.Default.Equals(value, other.value);

    /// <summary>
    /// Another optional compares by held values, as <c>==</c> does; any other object is compared with the held value
    /// itself, so <c>opt.Equals(3f)</c> holds for an optional holding 3.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        Optional<T> other => Equals(other),
        null => value is null,
        _ => value is not null && value.Equals(obj),
    };

    public override readonly int GetHashCode() => value is null ? 0 : EqualityComparer<T>.Default.GetHashCode(value);

    public override readonly string ToString() => value?.ToString() ?? string.Empty;
}
