/*
 * Checks the PNG decoder against images built in memory, both through Resources.Load and by
 * calling PngDecoder directly. Encode turns a 5 by 4 pattern into PNG bytes plus the RGBA values a
 * decoder should give back, drawing on PutSample for bit packing, Filter for row prediction and
 * Chunk for framing. The tests write those bytes to a temporary resource folder and compare
 * pixels, or damage them first and expect an AssetLoadException. Expected values run top row
 * first, while the texture stores its bottom row first.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Assets;

public sealed class PngDecoderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// resource folder and Dispose ends it.
    /// </summary>
    private readonly TempResources _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Source depends on these sizes: at x = 4 and y = 3 its channels still fit a byte, but x = 5
    /// would wrap red from 300 to 44. Interlacing depends on them too: width 5 gives the second
    /// pass one column, while height 4 leaves the third pass empty.
    /// </summary>
    private const int W = 5, H = 4;

    /// <summary>A test image with distinct colours and alpha, top row first (PNG order).</summary>
    private static (byte r, byte g, byte b, byte a) Source(int x, int y) =>
        ((byte)(x * 60), (byte)(y * 80), (byte)(255 - x * 30 - y * 10), (byte)(255 - x * 40));

    public static TheoryData<int, int, bool> Formats => new()
    {
        // colour type, bit depth, interlaced
        { 6, 8, false }, { 6, 8, true }, { 6, 16, false }, { 2, 8, false }, { 2, 16, true },
        { 0, 8, false }, { 0, 1, false }, { 0, 2, true }, { 0, 4, false }, { 0, 16, false },
        { 4, 8, false }, { 4, 16, false }, { 3, 8, false }, { 3, 4, true }, { 3, 2, false }, { 3, 1, false },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Decodes_every_colour_type_depth_and_filter_bottom_row_first(int colorType, int depth, bool interlaced)
    {
        var (png, expected) = Encode(colorType, depth, interlaced);
        _f.WriteBytes("Textures/Image.png", png);
        var tex = Resources.Load<Texture2D>("Textures/Image");
        Assert.Equal((W, H), (tex.Width, tex.Height));
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        {
            var want = expected[y * W + x];
            // Flips the row: for y = 0 and x = 0 the pixel is at (3 * 5 + 0) * 4 = byte 60, the
            // start of the last stored row.
            var i = ((H - 1 - y) * W + x) * 4;
            Assert.Equal(want, (tex.Pixels[i], tex.Pixels[i + 1], tex.Pixels[i + 2], tex.Pixels[i + 3]));
        }
        // A second load must return the cached instance, not decode the file again.
        Assert.Same(tex, Resources.Load<Texture2D>("Textures/Image"));
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "truncated" },
        { "checksum", "checksum mismatch" },
        { "signature", "not a PNG file" },
        { "data", "corrupt image data" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_files_are_reported_not_drawn(string damage, string problem)
    {
        var (png, _) = Encode(6, 8, false);
        var idat = IndexOfChunk(png, "IDAT");
        switch (damage)
        {
            // The closing IEND chunk takes 12 bytes, so dropping 20 also cuts the last IDAT's 4
            // checksum bytes and 4 bytes of its data.
            case "truncated": png = png[..(png.Length - 20)]; break;
            // idat is the position of the length field and data starts 8 bytes later, so this
            // flips the third data byte and leaves the stored checksum as it was.
            case "checksum": png[idat + 10] ^= 0xFF; break;
            case "signature": png[1] = (byte)'X'; break;
            case "data":
                // Valid checksum over broken deflate data.
                var len = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(idat));
                // Starting at 2 keeps the zlib header intact. The 0xFF after it selects deflate
                // block type 3, which is reserved, so inflating has to fail.
                for (var i = 2; i < len; i++) png[idat + 8 + i] = 0xFF;
                // The checksum covers the type and the data, hence the start at idat + 4 and the
                // length 4 + len. Without the new value the test would stop at the checksum error
                // and not reach the inflater.
                BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(idat + 8 + len), PngDecoder.Crc(png.AsSpan(idat + 4, 4 + len)));
                break;
        }
        _f.WriteBytes("Textures/Bad.png", png);
        var ex = Assert.Throws<AssetLoadException>(() => Resources.Load<Texture2D>("Textures/Bad"));
        Assert.Equal("Resources/Textures/Bad.png", ex.File);
        Assert.Contains(problem, ex.Problem);
    }

    [Fact]
    public void Every_truncation_and_random_damage_give_a_texture_or_an_asset_error()
    {
        var (png, _) = Encode(3, 4, true);
        // The fixed seed makes a failing round repeatable.
        var rng = new System.Random(7);
        for (var i = 0; i < png.Length + 300; i++)
        {
            byte[] damaged;
            // The first png.Length rounds try each shorter prefix, from the empty file up to one
            // byte missing; the 300 after them overwrite random bytes.
            if (i < png.Length) damaged = png[..i];
            else
            {
                damaged = (byte[])png.Clone();
                // The offset of 8 spares the signature, so the damage lands in the chunks instead
                // of being turned away at the first check.
                for (var k = 0; k < 3; k++) damaged[8 + rng.Next(damaged.Length - 8)] = (byte)rng.Next(256);
            }
            // Either a decoded image or an AssetLoadException is accepted; another exception type
            // escapes and fails the test.
            try { PngDecoder.Decode(damaged, "x.png"); }
            catch (AssetLoadException) { }
        }
    }

    private static int IndexOfChunk(byte[] png, string type)
    {
        // Skips the 8-byte signature. The result is the position of the chunk's length field, not
        // of its type, and callers add their offsets to that. If the type is absent, the read past
        // the end throws and so ends the loop.
        var pos = 8;
        while (true)
        {
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            if (System.Text.Encoding.ASCII.GetString(png, pos + 4, 4) == type) return pos;
            // 12 is the length, type and checksum fields at 4 bytes each; len counts only the
            // body.
            pos += 12 + len;
        }
    }

    // ---- a small encoder: every row uses the next filter type, so all five are decoded ----

    private static (byte[] png, (byte, byte, byte, byte)[] expected) Encode(int colorType, int depth, bool interlaced)
    {
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var max = (1 << depth) - 1;
        var samples = new int[W * H][];
        var expected = new (byte, byte, byte, byte)[W * H];
        var palette = new List<(byte, byte, byte, byte)>();
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        {
            var (r, g, b, a) = Source(x, y);
            var i = y * W + x;
            switch (colorType)
            {
                case 0:
                {
                    var v = (x + y * W) % (max + 1);
                    samples[i] = new[] { v };
                    // Scales low depths to the full byte range, so 2-bit value 2 becomes 2 * 255 /
                    // 3 = 170. At 16 bits the high byte is kept.
                    var s = depth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / max);
                    expected[i] = (s, s, s, 255);
                    break;
                }
                case 3:
                {
                    // The palette grows as new indices appear, up to 8 entries since x + y reaches
                    // 7. Later entries wrap in the byte casts (7 * 40 = 280 becomes 24), which is
                    // harmless because the file and the expected pixels use the same entry.
                    var idx = (x + y) % (max + 1);
                    while (palette.Count <= idx) palette.Add(((byte)(palette.Count * 40), (byte)(200 - palette.Count * 20), 77, (byte)(255 - palette.Count * 50)));
                    samples[i] = new[] { idx };
                    expected[i] = palette[idx];
                    break;
                }
                default:
                {
                    // Multiplying by 257 repeats the byte in both halves, so 0xAB becomes 0xABAB.
                    // The added 1 would overflow for 255, but Source gives 255 only at x = 0,
                    // where nothing is added.
                    int Wide(byte v) => depth == 16 ? v * 257 + (x & 1) : v; // low byte noise must be dropped
                    var all = new[] { Wide(r), Wide(g), Wide(b), Wide(a) };
                    // Grey with alpha takes red as its grey level, and plain RGB drops alpha, so
                    // the expected values repeat red or use 255.
                    samples[i] = colorType switch { 2 => all[..3], 4 => new[] { all[0], all[3] }, _ => all };
                    expected[i] = colorType switch { 2 => (r, g, b, 255), 4 => (r, r, r, a), _ => (r, g, b, a) };
                    break;
                }
            }
        }

        var raw = new MemoryStream();
        // Each pass is (first x, first y, x step, y step). The seven Adam7 passes together cover
        // each pixel once; a plain image is a single pass with steps of 1.
        var passes = interlaced
            ? new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) }
            : new[] { (0, 0, 1, 1) };
        // Runs on across passes: the interlaced image has eight rows and so reaches filter type 4,
        // while the four rows of a plain image use types 0 to 3.
        var filter = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            var pw = (W - x0 + dx - 1) / dx;
            var ph = (H - y0 + dy - 1) / dy;
            // An empty pass writes nothing, not even a filter byte.
            if (pw <= 0 || ph <= 0) continue;
            // Rows are padded to whole bytes: five 4-bit samples are 20 bits, so 3 bytes.
            var stride = (pw * channels * depth + 7) / 8;
            // Filters work on whole bytes, so depths below 8 still look one byte back.
            var bpp = Math.Max(1, channels * depth / 8);
            // The row above the first row of a pass counts as zeros, so this starts afresh for
            // each pass.
            var prev = new byte[stride];
            for (var py = 0; py < ph; py++)
            {
                var row = new byte[stride];
                for (var px = 0; px < pw; px++)
                {
                    var s = samples[(y0 + py * dy) * W + x0 + px * dx];
                    for (var c = 0; c < channels; c++) PutSample(row, px * channels + c, depth, s[c]);
                }
                var f = (byte)(filter++ % 5);
                raw.WriteByte(f);
                raw.Write(Filter(f, row, prev, bpp));
                prev = row;
            }
        }

        var z = new MemoryStream();
        // Disposing the ZLibStream writes out the rest of the compressed data, so it must happen
        // before z is read.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only values PNG
        // defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, W);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), H);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colorType;
        ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", ihdr);
        if (colorType == 3)
        {
            Chunk(png, "PLTE", palette.SelectMany(p => new[] { p.Item1, p.Item2, p.Item3 }).ToArray());
            Chunk(png, "tRNS", palette.Select(p => p.Item4).ToArray());
        }
        Chunk(png, "tEXt", "Comment\0ignored"u8.ToArray());
        var data = z.ToArray();
        var half = data.Length / 2; // image data split over two chunks
        Chunk(png, "IDAT", data[..half]);
        Chunk(png, "IDAT", data[half..]);
        Chunk(png, "IEND", Array.Empty<byte>());
        return (png.ToArray(), expected);
    }

    /// <summary>
    /// The index counts samples, not bytes. Low depths fill each byte from its high bits: at depth
    /// 2, index 1 starts at bit 2 and is shifted left by 4. They are ORed in, so the row must start
    /// zeroed.
    /// </summary>
    private static void PutSample(byte[] row, int index, int depth, int v)
    {
        switch (depth)
        {
            case 8: row[index] = (byte)v; break;
            case 16: row[index * 2] = (byte)(v >> 8); row[index * 2 + 1] = (byte)v; break;
            default:
                var bit = index * depth;
                row[bit >> 3] |= (byte)(v << (8 - depth - (bit & 7)));
                break;
        }
    }

    private static byte[] Filter(byte f, byte[] row, byte[] prev, int bpp)
    {
        var o = new byte[row.Length];
        for (var i = 0; i < row.Length; i++)
        {
            // Neighbours come from the unfiltered rows, because the decoder has already restored
            // those bytes when it needs them.
            int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            var p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            // Type 4 is Paeth, where ties go to left, then above. With a = 10, b = 20, c = 12, p
            // is 18 and the distances are 8, 2 and 6, so b is chosen.
            var pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
            o[i] = (byte)(row[i] - pred);
        }
        return o;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(body);
        // The checksum takes in the type and body but not the length.
        var crcInput = head[4..].Concat(body).ToArray();
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngDecoder.Crc(crcInput));
        s.Write(crc);
    }
}
