using System.Diagnostics;
using Morrowfen.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Texture2D = Morrowfen.Engine.Texture2D;

namespace Morrowfen.Backend;

/// <summary>
/// A TTF loaded through raylib with the glyphs texts have asked for. A glyph the atlas lacks is remembered and
/// the atlas is rebuilt before the next draw (the face's version then tells texts to lay out again). Without a
/// usable system font, raylib's built-in font is used and one warning is logged.
/// </summary>
public sealed unsafe class RaylibFontFace : IFontFace, IDisposable
{
    public const int LoadSize = 48;
    public const string DefaultFamily = "DejaVu Sans";

    // raylib's padding around each glyph in the atlas, as its own TTF loading uses.
    private const int GlyphPadding = 4;

    // A family's file, asked of fontconfig once a process (the host asks on a worker while the window opens).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<string?>> s_files = new(StringComparer.Ordinal);
    // The default face's glyphs, rasterised by the host's worker while the window opens; taken by the first load.
    private static Lazy<Raster?>? s_prepared;

    private readonly string? _path;
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _absent = new();
    private readonly HashSet<int> _requested = new();
    private readonly Dictionary<int, GlyphMetrics> _glyphs = new();
    private Raylib_cs.Font _font;
    private bool _owned;

    private RaylibFontFace(string? path)
    {
        _path = path;
        foreach (var c in InitialCodepoints()) _codepoints.Add(c);
        Load();
    }

    /// <summary>Latin, Latin-1, Cyrillic and common punctuation: what every face holds from the start.</summary>
    internal static IEnumerable<int> InitialCodepoints()
    {
        for (var c = 32; c < 127; c++) yield return c;
        for (var c = 160; c < 256; c++) yield return c;
        for (var c = 0x400; c < 0x460; c++) yield return c;
        foreach (var c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2116 }) yield return c;
    }

    /// <summary>
    /// Safe on any thread and before the window opens: finds the family's file and rasterises the initial glyphs
    /// into an atlas image, so the first <see cref="LoadSystem"/> of that family only uploads it. Never throws.
    /// </summary>
    public static void Prepare(string family = DefaultFamily)
    {
        var prepared = new Lazy<Raster?>(() => FindFontFileOnce(family) is { } path ? Raster.Make(path, InitialCodepoints().ToArray()) : null);
        if (Interlocked.CompareExchange(ref s_prepared, prepared, null) is null) _ = prepared.Value;
    }

    /// <summary>The prepared glyphs if they are exactly these (waiting for the worker if it is still at them); null otherwise.</summary>
    private static Raster? TakePrepared(string path, int[] codepoints)
    {
        var prepared = Interlocked.Exchange(ref s_prepared, null);
        Raster? raster;
        // Only a head start: whatever stopped it, the face loads the glyphs itself.
        try { raster = prepared?.Value; }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
        if (raster is null) return null;
        if (raster.Path == path && raster.Codepoints.AsSpan().SequenceEqual(codepoints)) return raster;
        raster.Free();
        return null;
    }

    public float BaseSize { get; private set; }
    public float Ascent { get; private set; }
    public float Descent { get; private set; }
    public float LineHeight { get; private set; }
    public int Version { get; private set; }

    /// <summary>True when a system TTF is in use (false: raylib's built-in font).</summary>
    public bool IsSystemFont => _path is not null && _owned;

    public uint TextureId => _font.Texture.Id;

    /// <summary>The raylib font, for text the host draws itself outside any canvas.</summary>
    internal Raylib_cs.Font RaylibFont => _font;

    private Texture2D? _atlas;
    private int _atlasVersion = -1;

    /// <summary>
    /// A copy of the atlas read back from the device once per rebuild: white RGB with the coverage in alpha.
    /// Rows stay in raylib's order, which is what the glyphs' rectangles (with their negative height) expect.
    /// </summary>
    public Texture2D? AtlasTexture
    {
        get
        {
            if (_atlas is not null && _atlasVersion == Version && !_atlas.IsDestroyed) return _atlas;
            EngineObject.DestroyImmediate(_atlas);
            _atlas = ReadAtlas();
            _atlasVersion = Version;
            return _atlas;
        }
    }

    private Texture2D? ReadAtlas()
    {
        if (_font.Texture.Id == 0 || _font.Texture.Width <= 0 || _font.Texture.Height <= 0) return null;
        var image = RL.LoadImageFromTexture(_font.Texture);
        try
        {
            if (image.Data is null) return null;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var w = image.Width;
            var h = image.Height;
            var pixels = new byte[w * h * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            // raylib's built-in font keeps colour in its texels; the tint comes from the text, so only alpha counts.
            for (var i = 0; i < pixels.Length; i += 4) pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            return new Texture2D(w, h, pixels) { Name = "Font atlas", FilterMode = Engine.FilterMode.Bilinear };
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Loads DejaVu Sans (or the family asked for) found through fontconfig.</summary>
    public static RaylibFontFace LoadSystem(string family = DefaultFamily)
    {
        var path = FindFontFileOnce(family);
        if (path is null) Log.Warning($"No system font for \"{family}\" was found through fontconfig; texts use raylib's built-in font (Latin only).");
        var face = new RaylibFontFace(path);
        if (path is not null && !face._owned) Log.Warning($"The font file {path} could not be loaded; texts use raylib's built-in font (Latin only).");
        return face;
    }

    /// <summary>The file of a family as <see cref="FindFontFile"/> found it the first time this process asked; safe on any thread.</summary>
    public static string? FindFontFileOnce(string family) =>
        s_files.GetOrAdd(family, static f => new Lazy<string?>(() => FindFontFile(f))).Value;

    /// <summary>Asks fc-match for the file of a family. The family is passed as one argument, never through a shell.</summary>
    public static string? FindFontFile(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            if (p.ExitCode != 0 || output.Length == 0) return null;
            var ext = Path.GetExtension(output).ToLowerInvariant();
            return File.Exists(output) && ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private void Load()
    {
        if (_owned) RL.UnloadFont(_font);
        _owned = false;
        if (_path is not null)
        {
            var cps = new int[_codepoints.Count];
            _codepoints.CopyTo(cps);
            var raster = TakePrepared(_path, cps) ?? Raster.Make(_path, cps);
            var f = raster?.Upload() ?? default;
            if (RL.IsFontValid(f) && f.GlyphCount > 0 && f.Texture.Id != 0 && f.Texture.Id != RL.GetFontDefault().Texture.Id)
            {
                _font = f;
                _owned = true;
            }
            else if (raster is not null) RL.UnloadFont(f);
        }
        if (!_owned) _font = RL.GetFontDefault();
        RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        ReadMetrics();
        Version++;
    }

    private void ReadMetrics()
    {
        _glyphs.Clear();
        BaseSize = _font.BaseSize > 0 ? _font.BaseSize : 10;
        var tw = (float)Math.Max(1, _font.Texture.Width);
        var th = (float)Math.Max(1, _font.Texture.Height);
        var raw = new Dictionary<int, (GlyphInfo info, Rectangle rec)>();
        for (var i = 0; i < _font.GlyphCount; i++) raw[_font.Glyphs[i].Value] = (_font.Glyphs[i], _font.Recs[i]);
        // The baseline is where a flat-bottomed capital ends.
        Ascent = raw.TryGetValue('H', out var h) ? h.info.OffsetY + h.rec.Height : BaseSize * 0.8f;
        Descent = MathF.Max(1f, BaseSize - Ascent);
        LineHeight = MathF.Max(BaseSize * 1.1f, Ascent + Descent);
        foreach (var (cp, (info, rec)) in raw)
        {
            _glyphs[cp] = new GlyphMetrics
            {
                Advance = info.AdvanceX > 0 ? info.AdvanceX : rec.Width,
                BearingX = info.OffsetX,
                Top = Ascent - info.OffsetY,
                Width = rec.Width,
                Height = rec.Height,
                // raylib's atlas rows run top-down: the glyph's bottom edge has the larger v.
                Uv = new Morrowfen.Engine.Rect(rec.X / tw, (rec.Y + rec.Height) / th, rec.Width / tw, -rec.Height / th),
            };
        }
    }

    /// <summary>
    /// A font's glyphs rasterised and packed into an atlas image: the part of loading a TTF that needs no GL
    /// context, done as raylib's own loading does it (the glyph images are cut from the atlas).
    /// </summary>
    private sealed class Raster
    {
        public readonly string Path;
        public readonly int[] Codepoints;
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Raylib_cs.Image _atlas;

        private Raster(string path, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
        {
            Path = path;
            Codepoints = codepoints;
            _glyphs = glyphs;
            _recs = recs;
            _atlas = atlas;
        }

        /// <summary>Null when the file cannot be read or holds no font raylib can rasterise.</summary>
        public static Raster? Make(string path, int[] codepoints)
        {
            byte[] file;
            try { file = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (file.Length == 0 || codepoints.Length == 0) return null;
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                glyphs = RL.LoadFontData(data, file.Length, LoadSize, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            return new Raster(path, codepoints, glyphs, recs, atlas);
        }

        /// <summary>Needs the window: uploads the atlas. The font returned owns the glyphs (free it with UnloadFont).</summary>
        public Raylib_cs.Font Upload()
        {
            var font = new Raylib_cs.Font
            {
                BaseSize = LoadSize,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Texture = RL.LoadTextureFromImage(_atlas),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            RL.UnloadImage(_atlas);
            _atlas = default;
            _glyphs = null;
            _recs = null;
            return font;
        }

        public void Free()
        {
            if (_glyphs is not null) RL.UnloadFontData(_glyphs, Codepoints.Length);
            if (_recs is not null) RL.MemFree(_recs);
            if (_atlas.Data is not null) RL.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
            _atlas = default;
        }
    }

    public bool TryGetGlyph(int codepoint, out GlyphMetrics glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph)) return true;
        if (_path is not null && _owned && !_absent.Contains(codepoint) && !_codepoints.Contains(codepoint)) _requested.Add(codepoint);
        return false;
    }

    /// <summary>Rebuilds the atlas with the glyphs asked for since the last draw. True when it changed.</summary>
    public bool RebuildIfNeeded()
    {
        if (_requested.Count == 0) return false;
        foreach (var c in _requested) _codepoints.Add(c);
        var asked = _requested.ToArray();
        _requested.Clear();
        Load();
        // Codepoints the file has no glyph for are not asked for again.
        foreach (var c in asked)
            if (!_glyphs.ContainsKey(c)) _absent.Add(c);
        return true;
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(_atlas);
        _atlas = null;
        if (_owned) RL.UnloadFont(_font);
        _owned = false;
    }
}
