/*
 * Computes where each item of a parsed text goes, with y pointing up. Run first breaks the items
 * into lines, placing them from x = 0 and letting EndLine measure each finished line. It then
 * stacks the lines vertically, shifts them to their alignment, hides what overflows and finally
 * builds the link boxes from the end positions. Results stay in the public lists and properties
 * until the next Run on the same object overwrites them, so callers that need two layouts need two
 * objects.
 */
namespace Morrowfen.Engine;

/// <summary>
/// Lays parsed items out in a rectangle: greedy word wrapping at spaces (a word wider than the line breaks
/// between characters), per-line alignment, and overflow handling. Pure maths over an <see cref="IFontFace"/>.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Holds one entry for each input item at the same index, including spaces, breaks and cut
    /// items, which are just marked invisible.
    /// </summary>
    public readonly List<PlacedItem> Placed = new();
    public readonly List<TextLine> Lines = new();
    public readonly List<LinkBox> LinkBoxes = new();

    /// <summary>Widest line (without trailing spaces).</summary>
    public float Width { get; private set; }
    /// <summary>Sum of the line heights.</summary>
    public float Height { get; private set; }
    /// <summary>Set when the text was cut and ends in "…" drawn at <see cref="EllipsisX"/> on <see cref="EllipsisLine"/>.</summary>
    public bool HasEllipsis { get; private set; }
    /// <summary>
    /// This and the two values below mean something only while HasEllipsis is true; Run resets the
    /// flag but not them.
    /// </summary>
    public int EllipsisLine { get; private set; }
    public float EllipsisX { get; private set; }
    public int EllipsisStyleItem { get; private set; }

    public const int EllipsisChar = 0x2026;

    public void Run(List<TextItem> items, IFontFace face, Rect rect, bool wrap, TextAnchor alignment, TextOverflow overflow, float lineSpacing = 1f)
    {
        Placed.Clear();
        Lines.Clear();
        LinkBoxes.Clear();
        HasEllipsis = false;
        Width = 0;
        Height = 0;
        var baseSize = face.BaseSize > 0 ? face.BaseSize : 1f;
        // With wrapping off no item can exceed the width, so only LineBreak items end a line.
        var maxW = wrap ? MathF.Max(0, rect.Width) : float.PositiveInfinity;
        if (lineSpacing <= 0) lineSpacing = 1f;

        for (var i = 0; i < items.Count; i++) Placed.Add(default);

        // Break into lines.
        var start = 0;
        var x = 0f;
        // Index of the latest space on the current line, or -1 if there is none to wrap at.
        var lastSpace = -1;
        var i2 = 0;
        while (i2 < items.Count)
        {
            var it = items[i2];
            if (it.Kind == TextItemKind.LineBreak)
            {
                // The break lies outside the line's half-open range; its size gives the height if
                // the line is empty.
                EndLine(items, start, i2, face, baseSize, lineSpacing, it.Size);
                start = i2 + 1;
                x = 0;
                lastSpace = -1;
                i2++;
                continue;
            }
            var adv = AdvanceOf(it, face, baseSize);
            var isSpace = it.Kind == TextItemKind.Glyph && it.Codepoint == ' ';
            // Requiring i2 > start leaves at least one item on each wrapped line, so the loop
            // advances even at zero width. Spaces may hang over the edge, and the 0.01 absorbs
            // rounding.
            if (x + adv > maxW + 0.01f && i2 > start && !isSpace)
            {
                if (lastSpace >= start)
                {
                    // Ends the line before the space, which then belongs to neither line, and goes
                    // back to place the following items again from x = 0. With items 10 wide and a
                    // limit of 45, "aa bbb" overflows at the second b, ends the line at index 2
                    // and resumes at index 3.
                    EndLine(items, start, lastSpace, face, baseSize, lineSpacing, it.Size);
                    start = lastSpace + 1;
                    i2 = start;
                }
                else
                {
                    // A word too long for the line breaks before this item; i2 stays put, so the
                    // item is tried again on the new line.
                    EndLine(items, start, i2, face, baseSize, lineSpacing, it.Size);
                    start = i2;
                }
                x = 0;
                lastSpace = -1;
                continue;
            }
            if (isSpace) lastSpace = i2;
            var p = Placed[i2];
            p.X = x;
            p.Advance = adv;
            p.Visible = !isSpace;
            Placed[i2] = p;
            x += adv;
            i2++;
        }
        // Runs for empty input too, so there is at least one line, and a text ending in a break
        // gets an empty last line.
        EndLine(items, start, items.Count, face, baseSize, lineSpacing, items.Count > 0 ? items[^1].Size : baseSize);

        // Vertical placement.
        var total = 0f;
        foreach (var l in Lines) total += l.Height;
        Height = total;
        // Relies on TextAnchor being numbered row by row: the quotient by 3 picks top, middle or
        // bottom, the remainder left, centre or right. Value 5 is the middle row, right column.
        var av = (int)alignment / 3;
        var top = av switch { 0 => rect.YMax, 1 => rect.Center.Y + total * 0.5f, _ => rect.YMin + total };
        var keep = Lines.Count;
        for (var li = 0; li < Lines.Count; li++)
        {
            var l = Lines[li];
            l.Top = top;
            // Spare line height is split evenly above and below: top 100, height 60, ascent 40 and
            // descent 10 give a baseline of 55.
            l.Baseline = top - l.Ascent - (l.Height - (l.Ascent + l.Descent)) * 0.5f;
            top -= l.Height;
            Lines[li] = l;
            if (overflow != TextOverflow.Overflow && li > 0 && keep == Lines.Count && top < rect.YMin - 0.5f) keep = li;
        }

        // Horizontal alignment and final positions.
        var ah = (int)alignment % 3;
        for (var li = 0; li < Lines.Count; li++)
        {
            var l = Lines[li];
            var ox = ah switch { 0 => rect.XMin, 1 => rect.Center.X - l.Width * 0.5f, _ => rect.XMax - l.Width };
            var visibleLine = li < keep;
            for (var k = l.Start; k < l.End; k++)
            {
                var p = Placed[k];
                // Up to here X was relative to the line's start; from here on it is a position in
                // the rectangle's space.
                p.X += ox;
                p.Baseline = l.Baseline;
                p.Line = li;
                p.Visible &= visibleLine;
                Placed[k] = p;
            }
            if (l.End < items.Count && l.End >= 0)
            {
                // The break item or a wrapped-away space: not drawn.
                var p = Placed[l.End];
                // After a break between characters, End is the next line's first item and has to
                // stay visible, hence the test of its kind.
                if (items[l.End].Kind == TextItemKind.LineBreak || (items[l.End].Kind == TextItemKind.Glyph && items[l.End].Codepoint == ' '))
                {
                    p.Visible = false;
                    p.Line = li;
                    Placed[l.End] = p;
                }
            }
            if (visibleLine) Width = MathF.Max(Width, l.Width);
        }
        for (var li = keep; li < Lines.Count; li++)
            for (var k = Lines[li].Start; k < Lines[li].End; k++)
            {
                var p = Placed[k];
                p.Visible = false;
                Placed[k] = p;
            }

        var cutVertically = keep < Lines.Count;
        if (overflow == TextOverflow.Ellipsis && Lines.Count > 0)
        {
            // The first line is never cut, so keep is at least 1 and this index is valid.
            if (cutVertically) AddEllipsis(items, face, baseSize, keep - 1, rect);
            else if (!wrap)
                for (var li = 0; li < Lines.Count && !HasEllipsis; li++)
                    if (Lines[li].Width > rect.Width + 0.01f) AddEllipsis(items, face, baseSize, li, rect);
        }
        if (cutVertically)
        {
            // Cut lines leave only after the ellipsis is placed. Their Placed entries remain,
            // invisible, with a Line index beyond the end of Lines.
            Height = 0;
            for (var li = 0; li < keep; li++) Height += Lines[li].Height;
            Lines.RemoveRange(keep, Lines.Count - keep);
        }

        BuildLinkBoxes(items);
    }

    private void AddEllipsis(List<TextItem> items, IFontFace face, float baseSize, int li, Rect rect)
    {
        var l = Lines[li];
        // An empty line has no last item, so the style comes from the item before it.
        var styleItem = l.End > l.Start ? l.End - 1 : Math.Max(0, l.Start - 1);
        if (items.Count == 0) return;
        var size = items[Math.Min(styleItem, items.Count - 1)].Size;
        var ell = face.TryGetGlyph(EllipsisChar, out var g) ? g.Advance : baseSize * 0.8f;
        ell *= size / baseSize;
        var end = l.End;
        // Drop items from the end until the ellipsis fits inside the rectangle.
        while (end > l.Start)
        {
            var p = Placed[end - 1];
            var isSpace = items[end - 1].Kind == TextItemKind.Glyph && items[end - 1].Codepoint == ' ';
            // Spaces at the cut are dropped as well, so the ellipsis follows a word directly. With
            // a right edge of 100 and an ellipsis 12 wide, items ending at 98 and 90 go and one
            // ending at 84 stays.
            if (!isSpace && p.X + p.Advance + ell <= rect.XMax + 0.01f) break;
            p.Visible = false;
            Placed[end - 1] = p;
            end--;
        }
        for (var k = end; k < l.End; k++)
        {
            var p = Placed[k];
            p.Visible = false;
            Placed[k] = p;
        }
        HasEllipsis = true;
        EllipsisLine = li;
        // If nothing on the line is left, the ellipsis takes the place of its first item, or the
        // left edge for an empty line.
        EllipsisX = end > l.Start ? Placed[end - 1].X + Placed[end - 1].Advance : (l.End > l.Start ? Placed[l.Start].X : rect.XMin);
        EllipsisStyleItem = Math.Min(styleItem, items.Count - 1);
    }

    /// <summary>
    /// Measures items start to end (exclusive) and appends the line. Their Placed entries must
    /// already hold line-relative X and Advance, because the width is read from them.
    /// </summary>
    private void EndLine(List<TextItem> items, int start, int end, IFontFace face, float baseSize, float lineSpacing, float fallbackSize)
    {
        var asc = 0f;
        var desc = 0f;
        var h = 0f;
        var width = 0f;
        var any = false;
        for (var k = start; k < end; k++)
        {
            var it = items[k];
            var s = it.Size / baseSize;
            any = true;
            if (it.Kind == TextItemKind.Sprite)
            {
                var sh = SpriteHeight(it);
                var a = face.Ascent * s;
                var d = face.Descent * s;
                // A sprite is centred between ascent and descent and extends the line both ways.
                // Ascent 40, descent 10 and a sprite 60 high put the centre at 15, so the line
                // needs 45 above the baseline and 15 below.
                asc = MathF.Max(asc, (a - d) * 0.5f + sh * 0.5f);
                desc = MathF.Max(desc, MathF.Max(d, sh * 0.5f - (a - d) * 0.5f));
                h = MathF.Max(h, MathF.Max(face.LineHeight * s, sh) * lineSpacing);
            }
            else
            {
                asc = MathF.Max(asc, face.Ascent * s);
                desc = MathF.Max(desc, face.Descent * s);
                h = MathF.Max(h, face.LineHeight * s * lineSpacing);
            }
        }
        if (!any)
        {
            // A blank line would otherwise have no height and vanish.
            var s = fallbackSize / baseSize;
            asc = face.Ascent * s;
            desc = face.Descent * s;
            h = face.LineHeight * s * lineSpacing;
        }
        // Trailing spaces do not count towards the width used for alignment.
        for (var k = end - 1; k >= start; k--)
        {
            var it = items[k];
            if (it.Kind == TextItemKind.Glyph && it.Codepoint == ' ') continue;
            width = Placed[k].X + Placed[k].Advance;
            break;
        }
        // Tight line spacing cannot push the height below ascent plus descent.
        Lines.Add(new TextLine { Start = start, End = end, Width = width, Height = MathF.Max(h, asc + desc), Ascent = asc, Descent = desc });
    }

    private static float SpriteHeight(in TextItem it) => it.Size * (it.Sprite?.scale is > 0 ? it.Sprite.scale : 1f);

    /// <summary>
    /// Gives the horizontal room an item takes. A 64 by 32 sprite at size 40 and scale 1 takes 80
    /// plus a gap of 2; a sprite without a usable rectangle counts as square.
    /// </summary>
    public static float AdvanceOf(in TextItem it, IFontFace face, float baseSize)
    {
        if (it.Kind == TextItemKind.Sprite)
        {
            var sr = it.Sprite?.sprite?.Rect ?? default;
            var h = SpriteHeight(it);
            var aspect = sr.Height > 0 ? sr.Width / sr.Height : 1f;
            return h * aspect + it.Size * 0.05f;
        }
        if (it.Kind == TextItemKind.LineBreak) return 0;
        // A character with neither its own glyph nor a question mark still takes half its size.
        if (!face.TryGetGlyph(it.Codepoint, out var g) && !face.TryGetGlyph('?', out g)) return it.Size * 0.5f;
        return g.Advance * it.Size / baseSize;
    }

    private void BuildLinkBoxes(List<TextItem> items)
    {
        foreach (var l in Lines)
        {
            var k = l.Start;
            while (k < l.End)
            {
                var link = items[k].Link;
                // Skips hidden spaces at the start of a link, so its box begins at a word.
                if (link < 0 || !Placed[k].Visible && IsSpace(items[k])) { k++; continue; }
                var x0 = Placed[k].X;
                var x1 = x0 + Placed[k].Advance;
                var j = k + 1;
                while (j < l.End && items[j].Link == link)
                {
                    // A space inside the link is covered once a later item moves the edge, while
                    // trailing spaces add nothing.
                    if (Placed[j].Visible || !IsSpace(items[j])) x1 = Placed[j].X + Placed[j].Advance;
                    j++;
                }
                // A single hidden item gets no box, so it cannot be hit.
                if (Placed[k].Visible || j > k + 1)
                    LinkBoxes.Add(new LinkBox { Link = link, Box = Rect.MinMax(x0, l.Top - l.Height, x1, l.Top) });
                k = j;
            }
        }
    }

    private static bool IsSpace(in TextItem it) => it.Kind == TextItemKind.Glyph && it.Codepoint == ' ';
}
