using System.Buffers.Binary;
using System.IO.Compression;

namespace Morrowfen.Engine;

/// <summary>
/// Decodes PNG files into RGBA8 textures: every colour type (grey, RGB, palette, grey-alpha, RGBA), bit depths
/// 1 to 16, transparency chunks, all five row filters and Adam7 interlacing. Chunk checksums are verified so a
/// damaged file is reported, not drawn as noise.
/// </summary>
internal static class PngDecoder
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    private const int MaxSide = 16384;
    private const long MaxPixels = 64L * 1024 * 1024;

    private static readonly uint[] CrcTable = BuildCrcTable();

    public static Texture2D Decode(byte[] data, string file)
    {
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new AssetLoadException(file, "signature", "not a PNG file");

        int width = 0, height = 0, bitDepth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        var pos = Signature.Length;
        var sawEnd = false;
        while (!sawEnd)
        {
            if (pos + 8 > data.Length) throw new AssetLoadException(file, "chunks", "the file ends before its IEND chunk (truncated)");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (length > int.MaxValue || pos + 12L + length > data.Length)
                throw new AssetLoadException(file, type, "chunk runs past the end of the file (truncated)");
            var body = data.AsSpan(pos + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + (int)length));
            if (Crc(data.AsSpan(pos + 4, 4 + (int)length)) != crc) throw new AssetLoadException(file, type, "chunk checksum mismatch (damaged file)");
            pos += 12 + (int)length;

            switch (type)
            {
                case "IHDR":
                    if (body.Length != 13) throw new AssetLoadException(file, type, "bad header length");
                    var w = BinaryPrimitives.ReadUInt32BigEndian(body);
                    var h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    if (w is 0 or > MaxSide || h is 0 or > MaxSide) throw new AssetLoadException(file, type, $"image size {w}x{h} is out of range");
                    width = (int)w;
                    height = (int)h;
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[10] != 0 || body[11] != 0) throw new AssetLoadException(file, type, "unknown compression or filter method");
                    interlace = body[12];
                    if (interlace > 1) throw new AssetLoadException(file, type, $"unknown interlace method {interlace}");
                    if ((long)width * height > MaxPixels)
                        throw new AssetLoadException(file, type, $"image size {width}x{height} is out of range");
                    if (!ValidDepth(colorType, bitDepth))
                        throw new AssetLoadException(file, type, $"colour type {colorType} with bit depth {bitDepth} is not valid PNG");
                    break;
                case "PLTE":
                    if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 768) throw new AssetLoadException(file, type, "bad palette length");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    trns = body.ToArray();
                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // Unknown critical chunks (upper-case first letter) change how the image reads.
                    if (char.IsUpper(type[0])) throw new AssetLoadException(file, type, "unsupported critical chunk");
                    break;
            }
            if (type != "IHDR" && colorType < 0) throw new AssetLoadException(file, type, "the first chunk must be IHDR");
        }
        if (idat.Length == 0) throw new AssetLoadException(file, "IDAT", "no image data");
        if (colorType == 3 && palette is null) throw new AssetLoadException(file, "PLTE", "palette image without a palette");

        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bitsPerPixel = channels * bitDepth;
        var expected = 0L;
        foreach (var (pw, ph) in Passes(width, height, interlace))
            if (pw > 0 && ph > 0) expected += ph * (1L + (pw * (long)bitsPerPixel + 7) / 8);

        var raw = new byte[expected];
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var read = 0;
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) throw new AssetLoadException(file, "IDAT", $"image data ends early ({read} of {raw.Length} bytes)");
        }
        catch (InvalidDataException e)
        {
            throw new AssetLoadException(file, "IDAT", "corrupt compressed data: " + e.Message);
        }

        var rgba = new byte[width * height * 4];
        var decoder = new Converter(width, height, bitDepth, colorType, palette, trns, rgba);
        var offset = 0;
        var pass = 0;
        foreach (var (pw, ph) in Passes(width, height, interlace))
        {
            if (pw > 0 && ph > 0)
            {
                var stride = (pw * bitsPerPixel + 7) / 8;
                var bpp = Math.Max(1, bitsPerPixel / 8);
                var prev = new byte[stride];
                var cur = new byte[stride];
                for (var y = 0; y < ph; y++)
                {
                    var filter = raw[offset];
                    Array.Copy(raw, offset + 1, cur, 0, stride);
                    offset += 1 + stride;
                    if (!Unfilter(filter, cur, prev, bpp)) throw new AssetLoadException(file, "IDAT", $"unknown row filter {filter}");
                    decoder.Row(cur, pass, interlace, y, pw);
                    (prev, cur) = (cur, prev);
                }
            }
            pass++;
        }
        return new Texture2D(width, height, rgba);
    }

    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    private static readonly (int x0, int y0, int dx, int dy)[] Adam7 =
        { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) };

    private static IEnumerable<(int w, int h)> Passes(int width, int height, int interlace)
    {
        if (interlace == 0)
        {
            yield return (width, height);
            yield break;
        }
        foreach (var (x0, y0, dx, dy) in Adam7)
            yield return ((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy);
    }

    private static bool Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        var n = cur.Length;
        switch (filter)
        {
            case 0: return true;
            case 1:
                for (var i = bpp; i < n; i++) cur[i] += cur[i - bpp];
                return true;
            case 2:
                for (var i = 0; i < n; i++) cur[i] += prev[i];
                return true;
            case 3:
                for (var i = 0; i < n; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                return true;
            case 4:
                for (var i = 0; i < n; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }

    /// <summary>Turns unfiltered rows into RGBA8 pixels, bottom row first.</summary>
    private sealed class Converter
    {
        private readonly int _width, _height, _depth, _colorType;
        private readonly byte[]? _palette, _trns;
        private readonly byte[] _out;

        public Converter(int width, int height, int depth, int colorType, byte[]? palette, byte[]? trns, byte[] output)
        {
            _width = width;
            _height = height;
            _depth = depth;
            _colorType = colorType;
            _palette = palette;
            _trns = trns;
            _out = output;
        }

        public void Row(byte[] row, int pass, int interlace, int y, int passWidth)
        {
            int x0 = 0, dx = 1, py = y;
            if (interlace == 1)
            {
                var (ax, ay, adx, ady) = Adam7[pass];
                x0 = ax;
                dx = adx;
                py = ay + y * ady;
            }
            var dstRow = (_height - 1 - py) * _width;
            for (var i = 0; i < passWidth; i++)
            {
                var o = (dstRow + x0 + i * dx) * 4;
                Pixel(row, i, _out.AsSpan(o, 4));
            }
        }

        private void Pixel(byte[] row, int i, Span<byte> px)
        {
            switch (_colorType)
            {
                case 0:
                {
                    var v = Sample(row, i, 0, 1);
                    var g = Scale(v);
                    px[0] = px[1] = px[2] = g;
                    px[3] = _trns is { Length: >= 2 } && v == BinaryPrimitives.ReadUInt16BigEndian(_trns) ? (byte)0 : (byte)255;
                    break;
                }
                case 2:
                {
                    int r = Sample(row, i, 0, 3), g = Sample(row, i, 1, 3), b = Sample(row, i, 2, 3);
                    px[0] = Scale(r);
                    px[1] = Scale(g);
                    px[2] = Scale(b);
                    px[3] = _trns is { Length: >= 6 } && r == BinaryPrimitives.ReadUInt16BigEndian(_trns) &&
                            g == BinaryPrimitives.ReadUInt16BigEndian(_trns.AsSpan(2)) && b == BinaryPrimitives.ReadUInt16BigEndian(_trns.AsSpan(4))
                        ? (byte)0
                        : (byte)255;
                    break;
                }
                case 3:
                {
                    var index = Sample(row, i, 0, 1);
                    if (index * 3 + 2 < _palette!.Length)
                    {
                        px[0] = _palette[index * 3];
                        px[1] = _palette[index * 3 + 1];
                        px[2] = _palette[index * 3 + 2];
                    }
                    else px[0] = px[1] = px[2] = 0;
                    px[3] = _trns is not null && index < _trns.Length ? _trns[index] : (byte)255;
                    break;
                }
                case 4:
                    px[0] = px[1] = px[2] = Scale(Sample(row, i, 0, 2));
                    px[3] = Scale(Sample(row, i, 1, 2));
                    break;
                default:
                    for (var c = 0; c < 4; c++) px[c] = Scale(Sample(row, i, c, 4));
                    break;
            }
        }

        /// <summary>The raw sample (before scaling) of channel <paramref name="c"/> of pixel <paramref name="i"/>.</summary>
        private int Sample(byte[] row, int i, int c, int channels)
        {
            switch (_depth)
            {
                case 8: return row[i * channels + c];
                case 16:
                {
                    var o = (i * channels + c) * 2;
                    return (row[o] << 8) | row[o + 1];
                }
                default:
                {
                    // Sub-byte depths only occur with one channel.
                    var bit = i * _depth;
                    var shift = 8 - _depth - (bit & 7);
                    return (row[bit >> 3] >> shift) & ((1 << _depth) - 1);
                }
            }
        }

        private byte Scale(int v) => _depth switch
        {
            8 => (byte)v,
            16 => (byte)(v >> 8),
            _ when _colorType == 3 => (byte)v,
            _ => (byte)(v * 255 / ((1 << _depth) - 1)),
        };
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
