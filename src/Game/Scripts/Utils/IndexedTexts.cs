namespace Utils;

/// <summary>
/// The texts a view shows for a whole number (a clock's second, a count), made ahead in one go so that a value
/// set every frame shows its next number without making a new text. Numbers beyond <c>max</c> (or below 0) are
/// formatted when they change: the last one is kept.
/// </summary>
public sealed class IndexedTexts(Func<int, string> format, int max)
{
    private string[] _texts = [];
    private int _outsideValue;
    private string? _outsideText;

    /// <summary>Makes the texts of 0 .. <paramref name="upTo"/> now (at most up to the table's maximum).</summary>
    public void Prepare(int upTo)
    {
        upTo = Math.Min(upTo, max);
        if (upTo < _texts.Length) return;
        // Room doubles: a count climbing one by one rebuilds the table a few times, not at every step.
        var texts = new string[Math.Min(max, Math.Max(upTo, _texts.Length * 2)) + 1];
        for (var i = 0; i < texts.Length; i++) texts[i] = i < _texts.Length ? _texts[i] : format(i);
        _texts = texts;
    }

    public string Get(int value)
    {
        if (value < 0 || value > max)
        {
            if (_outsideText is null || _outsideValue != value)
            {
                _outsideText = format(value);
                _outsideValue = value;
            }
            return _outsideText;
        }
        if (value >= _texts.Length) Prepare(value);
        return _texts[value];
    }
}
