using System.Buffers;
using System.Buffers.Binary;
using NVorbis;

namespace Vespal.Engine.Audio;

/// <summary>
/// Decodes a whole Ogg Vorbis stream into memory as 16-bit samples, to exactly the samples and
/// length its granule positions define. The pages are read here: the first Vorbis stream's packets are handed to the
/// Vorbis library re-paged one packet to a page with the granule each packet ends on, and the
/// start and end trims of the original pages are applied here. The library's own page and granule
/// handling loses or keeps samples on some page layouts (an end trim longer than a block makes it
/// spin for ever), so it is given nothing but plainly laid out packets.
/// </summary>
internal static class OggVorbisDecoder
{
    // A decoded clip larger than this (about 45 minutes of stereo at 48 kHz) is refused rather than exhausting memory.
    const long MaxSamples = 1L << 28;

    public static bool IsOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    // Samples decoded at a time; between blocks a decode nobody waits for any more stops.
    const int BlockSamples = 8192;

    public static AudioClip Decode(string name, byte[] data, CancellationToken cancel = default)
    {
        var stream = OggVorbisStream.Read(data);
        int channels = stream.Channels;
        int rate = stream.SampleRate;
        if (channels is < 1 or > 2) throw new AudioFormatException($"it has {channels} channels; only mono and stereo are supported");
        if (rate <= 0) throw new AudioFormatException($"the sample rate {rate} is out of range");
        if (stream.TotalFrames * channels > MaxSamples) throw new AudioFormatException("it is too long to hold in memory");
        cancel.ThrowIfCancellationRequested();

        // Decoded in blocks straight into the trimmed clip, so the whole stream is never held twice.
        long total = stream.TotalFrames * channels;
        long keepFrom = Math.Min(stream.StartTrim, stream.TotalFrames) * channels;
        long keepTo = Math.Clamp(stream.EndFrame, stream.StartTrim, stream.TotalFrames) * channels;
        short[]? kept = null;
        var block = ArrayPool<float>.Shared.Rent(BlockSamples - BlockSamples % channels);
        long filled = 0;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(stream.Repaged, writable: false), closeOnDispose: true);
            int blockLength = BlockSamples - BlockSamples % channels;
            int read;
            while (filled < total && (read = reader.ReadSamples(block, 0, (int)Math.Min(blockLength, total - filled))) > 0)
            {
                cancel.ThrowIfCancellationRequested();
                kept ??= new short[keepTo - keepFrom];
                long from = Math.Max(filled, keepFrom), to = Math.Min(filled + read, keepTo);
                if (to > from) ToPcm16(block.AsSpan((int)(from - filled), (int)(to - from)), kept.AsSpan((int)(from - keepFrom)));
                filled += read;
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(block);
        }
        kept ??= new short[keepTo - keepFrom];
        long decodedFrames = filled / channels;
        if (decodedFrames < stream.TotalFrames)
        {
            Log.Warning($"The sound \"{name}\" decoded to {decodedFrames} of the {stream.TotalFrames} frames its packets hold.");
            // What was not decoded is not kept either.
            long start = Math.Min(stream.StartTrim, decodedFrames);
            long end = Math.Clamp(stream.EndFrame, start, decodedFrames);
            kept = kept.AsSpan((int)(start * channels - keepFrom), (int)((end - start) * channels)).ToArray();
        }
        return new AudioClip(name, kept, channels, rate);
    }

    // Rounded to the nearest 16-bit step; the decoder's overshoots past full scale are clipped.
    static void ToPcm16(ReadOnlySpan<float> source, Span<short> target)
    {
        for (int i = 0; i < source.Length; i++)
        {
            float v = source[i] * 32768f;
            target[i] = float.IsNaN(v) ? (short)0 : (short)Math.Clamp(MathF.Round(v), -32768f, 32767f);
        }
    }
}

/// <summary>
/// The first Vorbis stream of an Ogg file: its packets, the samples each one yields (from the
/// block sizes of its mode), the trims its granule positions set, and the packets laid out again
/// one to a page.
/// </summary>
internal sealed class OggVorbisStream
{
    public int Channels { get; private init; }
    public int SampleRate { get; private init; }

    /// <summary>The frames all audio packets yield together.</summary>
    public long TotalFrames { get; private init; }

    /// <summary>Frames to drop at the start (a first page whose granule is below what its packets yield).</summary>
    public long StartTrim { get; private init; }

    /// <summary>Where the stream ends in decoded frames, from the last granule position.</summary>
    public long EndFrame { get; private init; }

    public byte[] Repaged { get; private init; } = [];

    sealed record Packet(byte[] Data, long PageGranule, bool LastOnPage, bool LastPage);

    public static OggVorbisStream Read(byte[] data)
    {
        var packets = ReadPackets(data);
        if (packets.Count < 3) throw new AudioFormatException("the data is damaged (its Vorbis headers are missing)");
        var ident = packets[0].Data;
        if (ident.Length < 30 || ident[0] != 1 || !ident.AsSpan(1, 6).SequenceEqual("vorbis"u8))
            throw new AudioFormatException("the data is damaged (its first packet is not a Vorbis header)");
        if (packets[2].Data is not [5, ..]) throw new AudioFormatException("the data is damaged (its setup header is missing)");
        int channels = ident[11];
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(ident.AsSpan(12));
        int small = 1 << (ident[28] & 15), large = 1 << (ident[28] >> 4);
        var longModes = ModeBlockFlags(packets[2].Data)
            ?? throw new AudioFormatException("the data is damaged (its setup header's modes cannot be read)");
        int modeBits = 0;
        while ((1 << modeBits) < longModes.Length) modeBits++;

        // The samples each audio packet completes: half of each of the two blocks that overlap.
        var audio = new List<(byte[] Data, long End)>();
        long frames = 0, offset = 0;
        int previous = 0;
        bool offsetKnown = false;
        long lastGranule = -1;
        for (int i = 3; i < packets.Count; i++)
        {
            var p = packets[i];
            if (p.Data.Length > 0 && (p.Data[0] & 1) == 0)
            {
                int mode = ReadBits(p.Data, 1, modeBits);
                if (mode < longModes.Length)
                {
                    int size = longModes[mode] ? large : small;
                    if (previous != 0) frames += previous / 4 + size / 4;
                    previous = size;
                    audio.Add((p.Data, frames));
                }
            }
            if (p.LastOnPage && p.PageGranule >= 0 && audio.Count > 0)
            {
                // The first page with a granule ties decoded frames to stream time (one below what its
                // packets yield trims the start), unless it is also the last, whose granule trims the end.
                if (!offsetKnown)
                {
                    offset = p.LastPage ? 0 : p.PageGranule - frames;
                    offsetKnown = true;
                }
                lastGranule = p.PageGranule;
            }
        }

        long startTrim = offset < 0 ? -offset : 0;
        long end = lastGranule >= 0 ? Math.Min(lastGranule - offset, frames) : frames;
        return new OggVorbisStream
        {
            Channels = channels,
            SampleRate = rate > int.MaxValue ? -1 : (int)rate,
            TotalFrames = frames,
            StartTrim = startTrim,
            EndFrame = Math.Max(end, startTrim),
            Repaged = Repage(packets, audio),
        };
    }

    /// <summary>The packets of the first stream that starts in the data; damaged pages are passed over with the packets they touch.</summary>
    static List<Packet> ReadPackets(byte[] data)
    {
        var packets = new List<Packet>();
        var partial = new MemoryStream();
        bool havePartial = false;
        uint? serial = null;
        int at = 0;
        while (at + 27 <= data.Length)
        {
            if (!data.AsSpan(at, 4).SequenceEqual("OggS"u8) || data[at + 4] != 0)
            {
                at++;
                continue;
            }
            int segments = data[at + 26];
            int bodyAt = at + 27 + segments;
            if (bodyAt > data.Length) break;
            int bodyLength = 0;
            for (int s = 0; s < segments; s++) bodyLength += data[at + 27 + s];
            int pageLength = 27 + segments + bodyLength;
            if (at + pageLength > data.Length || !CrcMatches(data.AsSpan(at, pageLength)))
            {
                // A cut or damaged page: look for the next one, and drop the packet it was carrying.
                at++;
                partial.SetLength(0);
                havePartial = false;
                continue;
            }
            byte flags = data[at + 5];
            long granule = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(at + 6));
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 14));
            serial ??= (flags & 2) != 0 ? pageSerial : null;
            if (serial != pageSerial)
            {
                at += pageLength;
                continue;
            }
            // A continued page after a lost one starts with the tail of a packet that cannot be made whole.
            bool skipTail = (flags & 1) != 0 && !havePartial;
            if ((flags & 1) == 0)
            {
                partial.SetLength(0);
                havePartial = false;
            }
            int lastComplete = -1;
            var done = new List<byte[]>();
            int offset = bodyAt;
            for (int s = 0; s < segments; s++)
            {
                int length = data[at + 27 + s];
                if (!skipTail) partial.Write(data, offset, length);
                offset += length;
                if (length < 255)
                {
                    if (!skipTail) done.Add(partial.ToArray());
                    skipTail = false;
                    partial.SetLength(0);
                    lastComplete = done.Count - 1;
                }
            }
            havePartial = partial.Length > 0 || (segments > 0 && data[at + 27 + segments - 1] == 255);
            for (int i = 0; i < done.Count; i++) packets.Add(new Packet(done[i], granule, i == lastComplete, (flags & 4) != 0));
            at += pageLength;
            if ((flags & 4) != 0) break; // the end of the stream
        }
        return packets;
    }

    /// <summary>Whether each mode uses the long block, read backwards from the end of the setup header (its modes come last).</summary>
    static bool[]? ModeBlockFlags(byte[] setup)
    {
        int framing = setup.Length * 8 - 1;
        while (framing >= 0 && !Bit(setup, framing)) framing--;
        for (int count = 64; count >= 1; count--)
        {
            int start = framing - 41 * count;
            if (start - 6 < 0 || ReadBits(setup, start - 6, 6) != count - 1) continue;
            var flags = new bool[count];
            bool valid = true;
            for (int m = 0; m < count && valid; m++)
            {
                int s = start + 41 * m;
                flags[m] = Bit(setup, s);
                valid = ReadBits(setup, s + 1, 16) == 0 && ReadBits(setup, s + 17, 16) == 0;
            }
            if (valid) return flags;
        }
        return null;
    }

    static bool Bit(byte[] data, int bit) => bit >> 3 < data.Length && ((data[bit >> 3] >> (bit & 7)) & 1) != 0;

    static int ReadBits(byte[] data, int start, int count)
    {
        int value = 0;
        for (int i = 0; i < count; i++) if (Bit(data, start + i)) value |= 1 << i;
        return value;
    }

    /// <summary>The headers as they were, then each audio packet on a page of its own ending at its granule.</summary>
    static byte[] Repage(List<Packet> packets, List<(byte[] Data, long End)> audio)
    {
        var output = new MemoryStream();
        uint sequence = 0;
        WritePackets(output, [packets[0].Data], 0, ref sequence, first: true, last: false);
        // The comment and setup headers share their page, as encoders lay them out.
        WritePackets(output, [packets[1].Data, packets[2].Data], 0, ref sequence, first: false, last: audio.Count == 0);
        for (int i = 0; i < audio.Count; i++) WritePackets(output, [audio[i].Data], audio[i].End, ref sequence, first: false, last: i == audio.Count - 1);
        return output.ToArray();
    }

    /// <summary>Writes the packets on as many pages as they need; only the page they end on carries the granule.</summary>
    static void WritePackets(MemoryStream output, byte[][] pieces, long granule, ref uint sequence, bool first, bool last)
    {
        // Lacing values of all pieces, cut into pages of at most 255 segments.
        var lacing = new List<(int Length, bool Ends)>();
        foreach (var piece in pieces)
        {
            int left = piece.Length;
            while (left >= 255)
            {
                lacing.Add((255, false));
                left -= 255;
            }
            lacing.Add((left, true));
        }
        var body = pieces.SelectMany(p => p).ToArray();
        int bodyAt = 0;
        bool continued = false;
        for (int from = 0; from < lacing.Count; from += 255)
        {
            int count = Math.Min(255, lacing.Count - from);
            bool endsHere = from + count == lacing.Count;
            int length = 0;
            for (int s = 0; s < count; s++) length += lacing[from + s].Length;
            var page = new byte[27 + count + length];
            "OggS"u8.CopyTo(page);
            page[5] = (byte)((continued ? 1 : 0) | (first && from == 0 ? 2 : 0) | (last && endsHere ? 4 : 0));
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), endsHere ? granule : -1);
            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), 1);
            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence++);
            page[26] = (byte)count;
            for (int s = 0; s < count; s++) page[27 + s] = (byte)lacing[from + s].Length;
            body.AsSpan(bodyAt, length).CopyTo(page.AsSpan(27 + count));
            bodyAt += length;
            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), Crc(page));
            output.Write(page);
            continued = !lacing[from + count - 1].Ends;
        }
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i << 24;
            for (int k = 0; k < 8; k++) c = (c & 0x80000000) != 0 ? (c << 1) ^ 0x04C11DB7 : c << 1;
            table[i] = c;
        }
        return table;
    }

    static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        }
        return crc;
    }

    static bool CrcMatches(ReadOnlySpan<byte> page) => Crc(page) == BinaryPrimitives.ReadUInt32LittleEndian(page[22..]);
}
