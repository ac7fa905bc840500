/*
 * Checks that decoded Ogg Vorbis clips have the length and samples that the granule position of
 * each page calls for. `Stream` turns a spec into file bytes, and `WithGranule` patches a page's
 * granule and checksum in a copy, so one fixture yields several end trims. The bytes then go
 * through `AudioDecoder.Decode`, and the resulting frame count is compared with `LastGranule`,
 * which is read straight from the page headers. Two further tests compare sample values, one
 * against the unpatched voice and one against ffmpeg's output from `ReferenceDecode`.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Vespal.Engine.Audio;
using Vespal.Engine.Movie;
using Vespal.Engine.Tests.Movie;

namespace Vespal.Engine.Tests.Audio;

/// <summary>Ogg Vorbis streams decode to exactly the samples and length their granule positions define.</summary>
public class OggGranuleTests
{
    static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name));

    /// <summary>
    /// Walks the container without decoding it. A page is a 27-byte header whose last byte counts
    /// the segments, then one length byte per segment, then the data. With 2 segments of 255 and 10
    /// bytes, the page is 27 + 2 + 265 = 294 bytes long, and the next starts right there.
    /// </summary>
    static List<(int At, int Length)> Pages(byte[] ogg)
    {
        var pages = new List<(int, int)>();
        for (int at = 0; at + 27 <= ogg.Length;)
        {
            int segments = ogg[at + 26], length = 27 + segments;
            for (int s = 0; s < segments; s++) length += ogg[at + 27 + s];
            pages.Add((at, length));
            at += length;
        }
        return pages;
    }

    /// <summary>
    /// The granule is the 8-byte little-endian number at offset 6 of a page; on the last page it is
    /// the frame count of the whole stream.
    /// </summary>
    static long LastGranule(byte[] ogg) => BinaryPrimitives.ReadInt64LittleEndian(ogg.AsSpan(Pages(ogg)[^1].At + 6));

    /// <summary>The stream with its last page ending at another granule (its checksum made good again).</summary>
    static byte[] WithEndGranule(byte[] ogg, long granule) => WithGranule(ogg, ^1, granule);

    static byte[] WithGranule(byte[] ogg, Index page, long granule)
    {
        ogg = (byte[])ogg.Clone();
        var (at, length) = Pages(ogg)[page];
        BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(at + 6), granule);
        // The checksum covers the page with its own four bytes at offset 22 read as zero, so they
        // are cleared before the sum is taken. It starts at 0 and shifts the high bit out first,
        // unlike the reflected CRC-32 of zip and PNG, so a stock CRC-32 routine would not fit
        // here.
        ogg.AsSpan(at + 22, 4).Clear();
        uint crc = 0;
        foreach (var b in ogg.AsSpan(at, length))
        {
            crc ^= (uint)b << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(at + 22), crc);
        return ogg;
    }

    // A voice of the game whose last page trims 128 frames; a half-second tone whose last page trims
    // 1,500 frames (more than a block) or 125.
    public static TheoryData<string> Streams => ["voice-end-trim.ogg", "tone-stereo.ogg@9525", "tone-stereo.ogg@10900", "tone-stereo.ogg"];

    /// <summary>
    /// "tone-stereo.ogg@9525" splits in two and gives the tone with its last granule set to 9525; a
    /// name without "@" gives one part and is loaded unchanged.
    /// </summary>
    static byte[] Stream(string spec) =>
        spec.Split('@') is [var file, var end] ? WithEndGranule(Fixture(file), long.Parse(end)) : Fixture(spec);

    static async Task<AudioClip> DecodeInTime(byte[] bytes)
    {
        // The decoder runs synchronously, so it is moved to a pool thread where the wait can give
        // up on it. A decoder that never returns then fails the test after 20 seconds instead of
        // hanging the run.
        var clip = await Task.Run(() => AudioDecoder.Decode("stream.ogg", bytes)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.NotNull(clip);
        return clip;
    }

    [Theory]
    [MemberData(nameof(Streams))]
    public async Task A_stream_decodes_to_the_length_its_last_granule_sets(string spec)
    {
        var bytes = Stream(spec);
        var clip = await DecodeInTime(bytes);
        Assert.Equal(LastGranule(bytes), clip.Samples);
    }

    [Fact]
    public void Every_ogg_file_of_the_game_decodes_to_its_last_granule()
    {
        // Climbs from the test output directory to the one holding the solution file; `root` ends
        // as null if no parent has it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Vespal.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var files = Directory.GetFiles(Path.Combine(root.FullName, "content"), "*.ogg", SearchOption.AllDirectories);
        // Without this, an empty content directory would let the loop below pass having checked
        // nothing.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            var clip = AudioDecoder.Decode(Path.GetFileName(file), bytes);
            // A null clip makes the left side null, which equals no number, so a failed decode is
            // reported here with its file name too.
            Assert.True(clip?.Samples == LastGranule(bytes), $"{file}: {clip?.Samples} frames for a last granule of {LastGranule(bytes)}");
        }
    }

    [Fact]
    public void A_first_page_whose_granule_is_below_its_samples_trims_the_start()
    {
        // The voice's pages end at 22144, 44416 and 62280: moved 500 frames earlier, the first 500 fall before the stream's start.
        var whole = AudioDecoder.Decode("voice.ogg", Fixture("voice-end-trim.ogg"))!;
        // All three pages move by the same 500 frames, so the distances between them are
        // unchanged. Page 2 now ends at 21644 while still holding 22144 frames, and the surplus
        // can only come off the start.
        var bytes = WithEndGranule(WithGranule(WithGranule(Fixture("voice-end-trim.ogg"), 2, 22144 - 500), 3, 44416 - 500), 62280 - 500);

        var trimmed = AudioDecoder.Decode("voice.ogg", bytes);

        Assert.NotNull(trimmed);
        Assert.Equal(62280 - 500, trimmed.Samples);
        // The slice counts samples, so index 500 is frame 500 only because the voice has one
        // channel.
        Assert.True(trimmed.GetSamples().SequenceEqual(whole.GetSamples()[500..]), "the kept samples are not the whole stream's from frame 500 on");
    }

    [FfmpegFact]
    public async Task The_samples_are_those_of_the_reference_decoder()
    {
        foreach (var spec in Streams)
        {
            var bytes = Stream(spec);
            var clip = await DecodeInTime(bytes);
            var reference = await ReferenceDecode(bytes);
            var samples = clip.GetSamples();
            int compared = Math.Min(reference.Length, samples.Length);
            // The reference may stop up to 2048 frames early, which is 4096 interleaved samples in
            // stereo. Only the common part is compared below; the exact length is the other tests'
            // concern.
            Assert.True(compared >= samples.Length - 2048 * clip.Channels, $"{spec}: the reference gave {reference.Length} samples, we {samples.Length}");
            for (int i = 0; i < compared; i++)
                Assert.True(Math.Abs(reference[i] - samples[i]) < 1e-4f, $"{spec}: sample {i} is {samples[i]}, the reference {reference[i]}");
        }
    }

    static async Task<float[]> ReferenceDecode(byte[] ogg)
    {
        var path = Path.Combine(Path.GetTempPath(), $"vespal-ogg-{Guid.NewGuid():N}.ogg");
        await File.WriteAllBytesAsync(path, ogg);
        try
        {
            var start = new ProcessStartInfo(ExecutableLocator.Find("ffmpeg")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-nostdin", "-v", "error", "-i", path, "-f", "f32le", "pipe:1" }) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            // Reading of the error stream starts before the output is drained. If ffmpeg filled an
            // unread error pipe it would block, and the copy below would never end.
            var errors = process.StandardError.ReadToEndAsync();
            using var memory = new MemoryStream();
            await process.StandardOutput.BaseStream.CopyToAsync(memory);
            await process.WaitForExitAsync();
            Assert.True(process.ExitCode == 0, await errors);
            var bytes = memory.ToArray();
            var samples = new float[bytes.Length / 4];
            // `BlockCopy` counts in bytes, hence the factor of 4; the f32le output matches the
            // memory layout of floats on a little-endian machine.
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
            return samples;
        }
        finally
        {
            File.Delete(path);
        }
    }
}
