/*
 * Turns the bytes of a PNG file into a Texture2D. Decode first runs CheckChunks, which passes the
 * IHDR body to CheckHeader and compares each chunk's stored checksum with Crc, and only then lets
 * stb_image unpack the pixels, so the size limits already hold when pixel buffers are allocated.
 * Problems found on the way surface as AssetLoadException with the caller's file name and the
 * chunk or stage concerned. The methods share only constant tables and limits.
 */
using System.Buffers.Binary;
using StbImageSharp;

namespace Morrowfen.Engine;

/// <summary>
/// Reads PNG files into RGBA8 textures, bottom row first. The file's chunks are walked first, with their
/// checksums, so a damaged or truncated file is refused with one line naming what is wrong rather than drawn
/// as noise; the pixels themselves (every colour type, depth, filter and interlacing) come from stb_image.
/// </summary>
internal static class PngDecoder
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    private const int MaxSide = 16384;
    /// <summary>
    /// 67,108,864 pixels: 16384x4096 just passes, 16384x16384 does not. At four bytes each that is
    /// 268,435,456 bytes, so Decode's int size arithmetic cannot overflow.
    /// </summary>
    private const long MaxPixels = 64L * 1024 * 1024;

    private static readonly uint[] CrcTable = BuildCrcTable();

    public static Texture2D Decode(byte[] data, string file)
    {
        CheckChunks(data, file);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetLoadException(file, "IDAT", "corrupt image data: " + e.Message);
        }
        var width = image.Width;
        var height = image.Height;
        var rgba = new byte[width * height * 4];
        var row = width * 4;
        // Flips the rows: with height 3, source row 0 lands in row 2.
        for (var y = 0; y < height; y++) Array.Copy(image.Data, y * row, rgba, (height - 1 - y) * row, row);
        return new Texture2D(width, height, rgba);
    }

    // The file's structure: signature, chunks within the file and with good checksums, a sane header first, an end.
    private static void CheckChunks(byte[] data, string file)
    {
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new AssetLoadException(file, "signature", "not a PNG file");
        var pos = Signature.Length;
        var first = true;
        var sawData = false;
        while (true)
        {
            if (pos + 8 > data.Length) throw new AssetLoadException(file, "chunks", "the file ends before its IEND chunk (truncated)");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // The 12 counts the length, type and checksum fields, four bytes each. The sum is done
            // in long so a huge length cannot wrap, and the int casts below rely on this check.
            if (length > int.MaxValue || pos + 12L + length > data.Length)
                throw new AssetLoadException(file, type, "chunk runs past the end of the file (truncated)");
            var body = data.AsSpan(pos + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + (int)length));
            // The checksum covers the type and body but not the length field.
            if (Crc(data.AsSpan(pos + 4, 4 + (int)length)) != crc) throw new AssetLoadException(file, type, "chunk checksum mismatch (damaged file)");
            pos += 12 + (int)length;
            // Works both ways: a different first chunk fails, and so does a second IHDR later on.
            if (first != (type == "IHDR")) throw new AssetLoadException(file, type, "the first chunk must be IHDR");
            if (first) CheckHeader(body, file);
            first = false;
            if (type == "IDAT") sawData = true;
            // Bytes after IEND are not examined.
            if (type == "IEND") break;
        }
        if (!sawData) throw new AssetLoadException(file, "IDAT", "no image data");
    }

    private static void CheckHeader(ReadOnlySpan<byte> body, string file)
    {
        if (body.Length != 13) throw new AssetLoadException(file, "IHDR", "bad header length");
        var w = BinaryPrimitives.ReadUInt32BigEndian(body);
        var h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (w is 0 or > MaxSide || h is 0 or > MaxSide || (long)w * h > MaxPixels)
            throw new AssetLoadException(file, "IHDR", $"image size {w}x{h} is out of range");
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // One shift per bit, so each entry is the remainder for one byte value and Crc can go
            // byte by byte.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        // Starting from all ones and inverting at the end follows PNG's CRC-32; empty input gives
        // 0.
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
