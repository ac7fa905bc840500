/*
 * Builds WAV files byte by byte for tests, either well formed or wrong in one chosen field. `Make`
 * writes the format and data chunks into a body stream, calling `WriteSample` for each sample, and
 * then puts the RIFF header with the body's length in front. The optional arguments change or
 * leave out single parts while the rest is still written as usual.
 */
using System.Buffers.Binary;

namespace Vespal.Engine.Tests.Audio;

/// <summary>Writes small WAV files in memory, with hooks to damage them.</summary>
internal static class WavBuilder
{
    public const ushort Pcm = 1, Float = 3, Extensible = 0xFFFE;

    /// <summary>A WAV whose every sample is <paramref name="value"/> (in -1..1).</summary>
    public static byte[] Make(int channels, int rate, int bits, int frames, double value = 0.5, ushort format = Pcm,
        int? blockAlign = null, uint? dataLengthField = null, bool withFmt = true, bool withData = true, byte[]? extraChunkBefore = null)
    {
        var body = new MemoryStream();
        var w = new BinaryWriter(body);
        w.Write("WAVE"u8);
        if (extraChunkBefore is not null) w.Write(extraChunkBefore);
        if (withFmt)
        {
            bool ext = format == Extensible;
            w.Write("fmt "u8);
            // The extensible form adds 24 bytes to the basic 16: a 2-byte extension size, 2 bytes
            // of valid bits, a 4-byte speaker mask and a 16-byte GUID. The 22 written below counts
            // what follows the extension size.
            w.Write(ext ? 40 : 16);
            w.Write(format);
            w.Write((ushort)channels);
            w.Write(rate);
            w.Write(rate * channels * bits / 8);
            w.Write((ushort)(blockAlign ?? channels * bits / 8));
            w.Write((ushort)bits);
            if (ext)
            {
                w.Write((ushort)22);
                w.Write((ushort)bits);
                // Speaker mask: 4 is front centre, 3 is front left plus front right.
                w.Write(channels == 1 ? 4 : 3);
                w.Write(Pcm);
                w.Write(new byte[14]); // rest of the sub-format GUID
            }
        }
        if (withData)
        {
            int bytes = frames * channels * bits / 8;
            w.Write("data"u8);
            // An override changes only the declared length; the samples written below stay the
            // same, so the chunk can claim more or less than it holds.
            w.Write(dataLengthField ?? (uint)bytes);
            for (int i = 0; i < frames * channels; i++) WriteSample(w, format, bits, value);
            // RIFF chunks start at even offsets. Three 8-bit mono frames take 3 bytes plus one pad
            // byte, which the length field does not count.
            if ((bytes & 1) == 1) w.Write((byte)0);
        }
        var riff = new MemoryStream();
        riff.Write("RIFF"u8);
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(len, (uint)body.Length);
        riff.Write(len);
        riff.Write(body.ToArray());
        return riff.ToArray();
    }

    static void WriteSample(BinaryWriter w, ushort format, int bits, double v)
    {
        if (format == Float)
        {
            if (bits == 64) w.Write(v); else w.Write((float)v);
            return;
        }
        switch (bits)
        {
            // 8-bit WAV samples are unsigned around 128, while the wider ones are signed: 0.5
            // gives 63.5, rounded to 64, so the byte is 192.
            case 8: w.Write((byte)(128 + Math.Round(v * 127))); break;
            case 16: w.Write((short)Math.Round(v * 32767)); break;
            case 24:
                // `BinaryWriter` has no 24-bit write, so the low three bytes go out lowest first:
                // 0.5 becomes 4194304, written as 00 00 40.
                int s = (int)Math.Round(v * 8388607);
                w.Write((byte)s); w.Write((byte)(s >> 8)); w.Write((byte)(s >> 16));
                break;
            case 32: w.Write((int)Math.Round(v * 2147483647)); break;
            default: w.Write(new byte[bits / 8]); break;
        }
    }
}
