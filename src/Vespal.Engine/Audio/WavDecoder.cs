/*
 * Turns the bytes of a RIFF/WAVE sound into an AudioClip. Decode walks the chunks until it holds
 * both a format and a data chunk, in either order, and only then touches the samples. ReadFormat
 * validates the format chunk, and the Format it returns steers the rest: PCM of 8 or 16 bits is
 * stored as shorts, the other accepted formats pass through Convert into floats. A missing chunk
 * or an unsupported format raises AudioFormatException, while a data chunk longer than the file is
 * merely shortened.
 */
using System.Buffers.Binary;

namespace Vespal.Engine.Audio;

/// <summary>
/// RIFF/WAVE reader: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits,
/// plain or in the extensible header, mono or stereo, any rate. Every length is checked
/// against the bytes left before anything is allocated.
/// </summary>
internal static class WavDecoder
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;
    /// <summary>
    /// Being far below int.MaxValue, this bound also makes the cast of the rate to int in
    /// ReadFormat lossless.
    /// </summary>
    const int MaxSampleRate = 768_000;

    public static bool IsWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static AudioClip Decode(string name, ReadOnlySpan<byte> data)
    {
        if (!IsWav(data)) throw new AudioFormatException("the RIFF/WAVE header is missing");

        Format? format = null;
        int dataOffset = -1;
        long dataLength = 0;
        // Starts behind "RIFF", the length and "WAVE". Positions are long because a chunk may
        // claim up to 4294967295 bytes, which would overflow an int sum.
        long pos = 12;
        while (pos + 8 <= data.Length && (format is null || dataOffset < 0))
        {
            var id = data.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice((int)pos + 4, 4));
            long body = pos + 8;
            long left = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // ReadFormat reads up to offset 15, hence the minimum of 16. A cut-off format
                // chunk is refused, unlike cut-off data, since its fields can't be relied on.
                if (size < 16 || size > left) throw new AudioFormatException($"the format chunk is damaged (length {size}, {left} bytes left)");
                format = ReadFormat(data.Slice((int)body, (int)size));
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataOffset = (int)body;
                dataLength = size;
                if (size > left)
                {
                    // Recorders that were cut off leave a length larger than the file; keep what is there.
                    Log.Warning($"The sound \"{name}\" is cut short: its data chunk claims {size} bytes but {left} are left; playing what is there.");
                    dataLength = left;
                }
            }
            // A chunk that runs past the end has no successor. If this was the data chunk and no
            // format came before it, the check below reports the format as missing.
            if (size > left) break;
            // Chunks start at even offsets, so an odd size has one padding byte: a body at 20 with
            // size 5 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }

        if (format is null) throw new AudioFormatException("the format chunk is missing");
        if (dataOffset < 0) throw new AudioFormatException("the data chunk is missing");
        var f = format.Value;

        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo (4 bytes a
        // frame) give 2 frames. ReadFormat guarantees that BlockAlign isn't zero.
        long frames = dataLength / f.BlockAlign;
        var pcmBytes = data.Slice(dataOffset, (int)(frames * f.BlockAlign));
        int count = checked((int)(frames * f.Channels));
        if (f is { Tag: FormatPcm, Bits: 8 or 16 })
        {
            // Held as 16 bits, which keeps these exactly at half the memory of floats.
            var pcm = new short[count];
            // 8-bit WAVE samples are unsigned with silence at 128, so 0 becomes -32768, 128
            // becomes 0 and 255 becomes 32512.
            if (f.Bits == 8) for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)((pcmBytes[i] - 128) << 8);
            else for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(pcmBytes[(i * 2)..]);
            return new AudioClip(name, pcm, f.Channels, f.SampleRate);
        }
        var samples = new float[count];
        Convert(pcmBytes, f, samples);
        return new AudioClip(name, samples, f.Channels, f.SampleRate);
    }

    readonly record struct Format(ushort Tag, int Channels, int SampleRate, int Bits, int BlockAlign);

    static Format ReadFormat(ReadOnlySpan<byte> fmt)
    {
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);

        if (tag == FormatExtensible)
        {
            // cbSize (2), valid bits (2), channel mask (4), then the sub-format GUID whose first two bytes are the tag.
            if (fmt.Length < 40) throw new AudioFormatException("the extensible format chunk is too short");
            // From here on the sub-format counts as the tag, so Decode and Convert never see
            // FormatExtensible; a sub-format that repeats it is refused below.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }

        if (channels is < 1 or > 2) throw new AudioFormatException($"it has {channels} channels; only mono and stereo are supported");
        if (rate is < 1 or > MaxSampleRate) throw new AudioFormatException($"the sample rate {rate} is out of range");
        bool supported = tag switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported) throw new AudioFormatException($"the sample format {tag} with {bits} bits is not supported (PCM 8/16/24/32 or float 32/64)");
        // Convert steps by the sample width alone, so frames must be packed without gaps: 24-bit
        // stereo needs exactly 2 * 24 / 8 = 6.
        if (blockAlign != channels * bits / 8) throw new AudioFormatException($"the block size {blockAlign} does not match {channels} channels of {bits} bits");
        return new Format(tag, channels, (int)rate, bits, blockAlign);
    }

    /// <summary>
    /// The length of dst sets the number of samples, and src must hold that many. Channels stay
    /// interleaved. PCM of 8 and 16 bits has no case here because Decode handles it before.
    /// </summary>
    static void Convert(ReadOnlySpan<byte> src, Format f, Span<float> dst)
    {
        switch (f.Tag, f.Bits)
        {
            case (FormatPcm, 24):
                for (int i = 0; i < dst.Length; i++)
                {
                    int o = i * 3;
                    // Shifting up and back down copies bit 23 into the top byte, which restores
                    // the sign: FF FF FF becomes 0xFFFFFF00 and then -1.
                    int v = (src[o] | (src[o + 1] << 8) | (src[o + 2] << 16)) << 8 >> 8;
                    dst[i] = v / 8388608f;
                }
                break;
            case (FormatPcm, 32):
                // Dividing as double keeps all 32 bits until the single rounding to float.
                for (int i = 0; i < dst.Length; i++) dst[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(src[(i * 4)..]) / 2147483648.0);
                break;
            case (FormatFloat, 32):
                for (int i = 0; i < dst.Length; i++) dst[i] = Sanitize(BinaryPrimitives.ReadSingleLittleEndian(src[(i * 4)..]));
                break;
            case (FormatFloat, 64):
                // A double too large for float turns into infinity in the cast, which Sanitize
                // then clamps to -1 or 1.
                for (int i = 0; i < dst.Length; i++) dst[i] = Sanitize((float)BinaryPrimitives.ReadDoubleLittleEndian(src[(i * 8)..]));
                break;
        }
    }

    // A float file may hold NaN or values far outside -1..1; neither may reach the mixer.
    static float Sanitize(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
}
