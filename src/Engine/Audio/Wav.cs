/*
 * Turns WAV bytes into an AudioClip of floats, and floats into a 16-bit WAV file. Decode first
 * walks the chunks, noting only the format fields and where the sample bytes lie, and checks and
 * converts after the walk, so the order of the chunks does not matter. If a chunk kind repeats,
 * the last one wins. Encode16 shares only the PCM format code with it and writes one fixed header
 * followed by the samples.
 */
using System.Buffers.Binary;

namespace Morrowfen.Engine;

/// <summary>RIFF/WAVE reading (PCM 8/16/24/32-bit and 32/64-bit float, extensible headers) and 16-bit writing.</summary>
public static class Wav
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <exception cref="InvalidDataException">The data is not a WAV file this reader understands; the message says why.</exception>
    public static AudioClip Decode(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        ReadOnlySpan<byte> pcm = default;
        var havePcm = false;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = data.Length - body;
            // A truncated last chunk keeps what is there (recorders that died mid-write leave such files).
            var len = (int)Math.Min(size, (uint)available);
            if (id.SequenceEqual("fmt "u8))
            {
                if (len < 16) throw new InvalidDataException("format chunk too short");
                var f = data.Slice(body, len);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capped before the cast so that a huge rate cannot turn negative; the range check
                // below then rejects it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (len < 26) throw new InvalidDataException("extensible format chunk too short");
                    // In the extensible layout the real sample format is the first two bytes of
                    // the sub-format at offset 24, hence the minimum of 26 bytes.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = data.Slice(body, len);
                havePcm = true;
            }
            // Chunks are padded to an even length: a 5-byte body moves on by 6. The 8 header bytes
            // are passed even when the body is empty, so the loop cannot stall.
            pos = body + len + (len & 1);
        }
        // Also catches a format chunk that declares zero channels, which would make frameBytes
        // zero and the division below fail.
        if (channels == 0) throw new InvalidDataException("no format chunk");
        if (!havePcm) throw new InvalidDataException("no data chunk");
        if (channels > 8) throw new InvalidDataException($"{channels} channels are not supported");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"sample rate {rate} Hz is out of range");
        var bytes = format switch
        {
            FormatPcm when bits is 8 or 16 or 24 or 32 => bits / 8,
            FormatFloat when bits is 32 or 64 => bits / 8,
            _ => throw new InvalidDataException($"sample format {format} with {bits} bits is not supported (PCM 8/16/24/32 or float 32/64)"),
        };
        var frameBytes = bytes * channels;
        // Integer division drops a trailing partial frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames and so 4 samples.
        var frames = pcm.Length / frameBytes;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned with 128 as zero. The 24-bit arm shifts left and then
            // right to spread the sign bit: bytes 00 00 80 give 0x800000, then −8388608, and so
            // −1.
            float v = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
            samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>Writes 16-bit PCM.</summary>
    public static byte[] Encode16(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        var dataBytes = interleaved.Length * 2;
        var buf = new byte[44 + dataBytes];
        var w = buf.AsSpan();
        "RIFF"u8.CopyTo(w);
        // Leaves out the 8 bytes of the tag and of this size field: 44 − 8 = 36.
        BinaryPrimitives.WriteUInt32LittleEndian(w[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(w[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(w[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(w[40..], (uint)dataBytes);
        for (var i = 0; i < interleaved.Length; i++)
        {
            var v = Math.Clamp(interleaved[i], -1f, 1f);
            // Scaling by 32767 keeps +1 inside a short; Decode divides by 32768, so 1 comes back
            // as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return buf;
    }
}
