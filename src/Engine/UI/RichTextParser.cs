/*
 * Scans a string once and appends one item per character, line break or sprite, each stamped with
 * the formatting in force at that point. Parse resets the state and calls Run, which passes
 * bracketed text to TryTag; that either changes the formatting stacks and consumes the tag, or
 * returns false so the bracket is printed. Style tags call Run again on their opening and closing
 * definitions, with the same stacks and output list. All of this state lives in fields, so one
 * instance can handle only one Parse at a time.
 */
using System.Globalization;

namespace Morrowfen.Engine;

/// <summary>
/// Turns rich text into items. Known tags: color, size, u, link, style (from a style sheet), sprite (from a
/// sprite asset); line breaks are a newline or the two characters backslash and n. Tags nest; a closing tag ends
/// the innermost open tag of its kind. Anything else between angle brackets is shown as it is written.
/// </summary>
public sealed class RichTextParser
{
    /// <summary>
    /// Bounds the recursion between Run and TryTag, so a style whose definition opens itself cannot
    /// recurse without end.
    /// </summary>
    private const int MaxStyleDepth = 8;

    /// <summary>
    /// The open tags of each kind, innermost last. An empty list means the default applies: no
    /// colour override, the base size or no link.
    /// </summary>
    private readonly List<Color> _colors = new();
    private readonly List<float> _sizes = new();
    private readonly List<int> _links = new();
    private readonly List<TextStyle> _styles = new();
    private int _underline;
    private float _baseSize;
    private bool _rich;
    private TextStyleSheet? _sheet;
    private TextSpriteAsset? _spriteAsset;
    private List<TextItem> _items = null!;
    private List<string> _linkIds = null!;
    private int _linkCount;

    /// <summary>Parses <paramref name="text"/> into <paramref name="items"/> (cleared first). Link identifiers go to <paramref name="linkIds"/>, reusing equal strings already there.</summary>
    public int Parse(string? text, float baseSize, bool richText, TextStyleSheet? sheet, TextSpriteAsset? sprites,
        List<TextItem> items, List<string> linkIds)
    {
        _colors.Clear();
        _sizes.Clear();
        _links.Clear();
        _styles.Clear();
        _underline = 0;
        _baseSize = baseSize;
        _rich = richText;
        _sheet = sheet;
        _spriteAsset = sprites;
        _items = items;
        _linkIds = linkIds;
        _linkCount = 0;
        items.Clear();
        if (!string.IsNullOrEmpty(text)) Run(text.AsSpan(), 0);
        // Identifiers left from a longer earlier parse are cut off, so the list length equals the
        // returned count.
        if (linkIds.Count > _linkCount) linkIds.RemoveRange(_linkCount, linkIds.Count - _linkCount);
        // The lists belong to the caller; dropping the references keeps this parser from holding
        // on to them.
        _items = null!;
        _linkIds = null!;
        return _linkCount;
    }

    private void Run(ReadOnlySpan<char> s, int depth)
    {
        var i = 0;
        while (i < s.Length)
        {
            var ch = s[i];
            if (ch == '<' && _rich)
            {
                // With no closing bracket, or a tag that TryTag refuses, control falls through and
                // the bracket becomes an ordinary glyph. Scanning then resumes right after it, so
                // a later tag is still found.
                var close = s[(i + 1)..].IndexOf('>');
                if (close >= 0 && TryTag(s.Slice(i + 1, close), depth))
                {
                    // The index close counts from i + 1, so 2 skips both brackets: for <u> at 0,
                    // close is 1 and scanning resumes at 3.
                    i += close + 2;
                    continue;
                }
            }
            // Carriage returns are dropped, so a Windows line ending yields one break, not two.
            if (ch == '\r') { i++; continue; }
            if (ch == '\n' || (ch == '\\' && i + 1 < s.Length && s[i + 1] == 'n'))
            {
                Emit(TextItemKind.LineBreak, '\n', null);
                i += ch == '\n' ? 1 : 2;
                continue;
            }
            int cp = ch;
            // A surrogate pair becomes one item with the full code point; the extra increment
            // skips its second half. A lone surrogate is emitted as it is.
            if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, s[i + 1]);
                i++;
            }
            Emit(TextItemKind.Glyph, cp, null);
            i++;
        }
    }

    /// <summary>
    /// Copies the innermost formatting into the item, so tags closed later do not affect it. Link
    /// is -1 outside links.
    /// </summary>
    private void Emit(TextItemKind kind, int cp, TextSpriteEntry? sprite)
    {
        var item = new TextItem
        {
            Kind = kind,
            Codepoint = cp,
            Size = _sizes.Count > 0 ? _sizes[^1] : _baseSize,
            Underline = _underline > 0,
            Link = _links.Count > 0 ? _links[^1] : -1,
            Sprite = sprite,
        };
        if (_colors.Count > 0)
        {
            item.HasColor = true;
            item.Color = _colors[^1];
        }
        _items.Add(item);
    }

    private bool TryTag(ReadOnlySpan<char> tag, int depth)
    {
        if (tag.Length == 0) return false;
        var closing = tag[0] == '/';
        var body = closing ? tag[1..] : tag;
        var eq = body.IndexOf('=');
        var sp = body.IndexOf(' ');
        // The name ends at the first space or equals sign, whichever comes first. For color=red
        // that is 5; for sprite name=x the space at 6 comes before the equals sign at 11.
        var nameEnd = eq < 0 ? (sp < 0 ? body.Length : sp) : (sp >= 0 && sp < eq ? sp : eq);
        var name = body[..nameEnd];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..]);

        if (closing)
        {
            // A closing tag must be a bare name; with a value or attributes it is shown as text.
            if (body.Length != name.Length) return false;
            if (Is(name, "color")) return Pop(_colors);
            if (Is(name, "size")) return Pop(_sizes);
            if (Is(name, "link")) return Pop(_links);
            if (Is(name, "u")) { if (_underline > 0) _underline--; return true; }
            if (Is(name, "style"))
            {
                // A stray closing style tag is swallowed without output.
                if (_styles.Count == 0) return true;
                var st = _styles[^1];
                _styles.RemoveAt(_styles.Count - 1);
                // The style is popped first, so a closing style tag inside its closing definition
                // acts on the enclosing style. At the depth limit the definition is skipped but
                // the tag still counts as handled.
                if (depth < MaxStyleDepth) Run(st.closingDefinition.AsSpan(), depth + 1);
                return true;
            }
            return false;
        }

        if (Is(name, "u") && eq < 0 && sp < 0) { _underline++; return true; }
        if (Is(name, "color") && eq == nameEnd)
        {
            if (!TryColor(value, out var c)) return false;
            _colors.Add(c);
            return true;
        }
        if (Is(name, "size") && eq == nameEnd)
        {
            if (!TrySize(value, out var size)) return false;
            _sizes.Add(size);
            return true;
        }
        if (Is(name, "link") && eq == nameEnd)
        {
            _links.Add(AddLinkId(value));
            return true;
        }
        if (Is(name, "style") && eq == nameEnd)
        {
            var st = _sheet?.Find(value);
            // With no sheet, an unknown style or the depth limit reached, the tag is shown as text
            // and nothing is pushed.
            if (st is null || depth >= MaxStyleDepth) return false;
            _styles.Add(st);
            Run(st.openingDefinition.AsSpan(), depth + 1);
            return true;
        }
        if (Is(name, "sprite"))
        {
            if (_spriteAsset is null) return false;
            TextSpriteEntry? entry = null;
            if (eq == nameEnd)
            {
                // <sprite=3> names the sprite by index.
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)) entry = _spriteAsset.At(index);
            }
            else
            {
                var attrs = body[nameEnd..].Trim();
                if (attrs.StartsWith("name=", StringComparison.OrdinalIgnoreCase)) entry = _spriteAsset.Find(Unquote(attrs[5..]));
            }
            // An entry without an image counts as not found, so the tag stays visible as text.
            if (entry?.sprite is null) return false;
            Emit(TextItemKind.Sprite, 0, entry);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Each link tag gets its own index, even when two share an identifier. A string already in
    /// that slot is kept when equal, which avoids an allocation when the same text is parsed again.
    /// </summary>
    private int AddLinkId(ReadOnlySpan<char> id)
    {
        var index = _linkCount++;
        if (index < _linkIds.Count)
        {
            if (!id.SequenceEqual(_linkIds[index])) _linkIds[index] = id.ToString();
        }
        else _linkIds.Add(id.ToString());
        return index;
    }

    /// <summary>
    /// Returns true even on an empty stack, so an unmatched closing tag disappears instead of being
    /// printed.
    /// </summary>
    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        // Quotes are removed only as a matching pair; the length check stops a single quote
        // character from counting as both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>
    /// A sign makes the size relative to the current one, while % and em are fractions of the base
    /// size. With base 20 and current 30, +50% gives 30 + 10 = 40, 2em gives 40 and -5 gives 25.
    /// Subtraction stops at 0.
    /// </summary>
    private bool TrySize(ReadOnlySpan<char> v, out float size)
    {
        size = 0;
        if (v.Length == 0) return false;
        var rel = 0;
        if (v[0] == '+') { rel = 1; v = v[1..]; }
        else if (v[0] == '-') { rel = -1; v = v[1..]; }
        var scale = 0f;
        if (v.EndsWith("%")) { scale = 0.01f; v = v[..^1]; }
        else if (v.EndsWith("em")) { scale = 1f; v = v[..^2]; }
        else if (v.EndsWith("px")) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n < 0 || float.IsInfinity(n)) return false;
        var current = _sizes.Count > 0 ? _sizes[^1] : _baseSize;
        if (scale > 0) n = _baseSize * n * scale;
        size = rel switch { 1 => current + n, -1 => MathF.Max(0, current - n), _ => n };
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length == 0) return false;
        if (v[0] == '#')
        {
            var hex = v[1..];
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var x)) return false;
            // The digit count picks the layout: one digit per channel for 3 and 4, two for 6 and
            // 8, with alpha last in 4 and 8. Single digits are divided by 15, so #f80 gives 1,
            // 0.533 and 0.
            switch (hex.Length)
            {
                case 3: c = new Color(((x >> 8) & 0xF) / 15f, ((x >> 4) & 0xF) / 15f, (x & 0xF) / 15f); return true;
                case 4: c = new Color(((x >> 12) & 0xF) / 15f, ((x >> 8) & 0xF) / 15f, ((x >> 4) & 0xF) / 15f, (x & 0xF) / 15f); return true;
                case 6: c = Color.FromBytes((byte)(x >> 16), (byte)(x >> 8), (byte)x); return true;
                case 8: c = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x); return true;
                default: return false;
            }
        }
        Color? named = v switch
        {
            _ when Is(v, "white") => Color.White,
            _ when Is(v, "black") => Color.Black,
            _ when Is(v, "red") => Color.Red,
            _ when Is(v, "green") => Color.Green,
            _ when Is(v, "blue") => Color.Blue,
            _ when Is(v, "yellow") => Color.Yellow,
            _ when Is(v, "orange") => new Color(1f, 0.5f, 0f),
            _ when Is(v, "purple") => new Color(0.63f, 0.13f, 0.94f),
            _ => null,
        };
        // An unknown name makes TryTag refuse the whole tag.
        if (named is null) return false;
        c = named.Value;
        return true;
    }
}
