/*
 * Checks that sound files held in memory decode to clips of the right shape and level, and that
 * bad input gives a logged message instead of an exception. WAV input is built by WavBuilder, with
 * single header fields bent for the damaged cases; Ogg input is a fixture file, used whole, cut
 * short or with bytes flipped. The file name passed to the decoder serves in the messages, and the
 * format is found from the content.
 */
using Vespal.Engine.Audio;

namespace Vespal.Engine.Tests.Audio;

public class AudioDecoderTests
{
    [Theory]
    [InlineData(1, 8000, 8, WavBuilder.Pcm, 4000)]
    [InlineData(2, 22050, 16, WavBuilder.Pcm, 11025)]
    [InlineData(1, 44100, 24, WavBuilder.Pcm, 44100)]
    [InlineData(2, 48000, 32, WavBuilder.Pcm, 12000)]
    [InlineData(2, 96000, 32, WavBuilder.Float, 9600)]
    [InlineData(1, 11025, 64, WavBuilder.Float, 11025)]
    [InlineData(2, 44100, 16, WavBuilder.Extensible, 22050)]
    public void Wav_formats_decode_to_their_length_and_level(int channels, int rate, int bits, ushort format, int frames)
    {
        // Every sample holds the same negative value, so a wrong sign, scale or byte order shows
        // in whichever sample is read.
        var bytes = WavBuilder.Make(channels, rate, bits, frames, value: -0.5, format: format);

        var clip = AudioDecoder.Decode("t.wav", bytes);

        Assert.NotNull(clip);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(frames, clip.Samples);
        // For example, 11025 frames at 22050 Hz last 0.5 s, whatever the channel count.
        Assert.Equal((float)frames / rate, clip.Length, 5);
        var samples = clip.GetSamples();
        // The tolerance leaves room for 8-bit sound, whose steps are 1/128, or about 0.008.
        Assert.All(new[] { samples[0], samples[^1] }, s => Assert.Equal(-0.5f, s, 0.01f));
    }

    [Fact]
    public void Wav_skips_unknown_chunks_with_odd_lengths()
    {
        // A chunk of length 3 followed by one padding byte, since RIFF chunks start on even
        // offsets. A reader that skips only the stated length would look for the next chunk one
        // byte too early.
        byte[] list = [.. "LIST"u8, 3, 0, 0, 0, (byte)'a', (byte)'b', (byte)'c', 0];
        var clip = AudioDecoder.Decode("list.wav", WavBuilder.Make(1, 8000, 16, 800, extraChunkBefore: list));
        Assert.NotNull(clip);
        Assert.Equal(0.1f, clip.Length, 5);
    }

    [Fact]
    public void Wav_whose_data_is_cut_short_plays_what_is_there_with_a_warning()
    {
        using var log = Log.Capture();
        // The length field claims nearly 4 GiB, while 1000 frames of two 16-bit channels are 4000
        // bytes. The clip must be sized by what is there.
        var bytes = WavBuilder.Make(2, 8000, 16, 1000, dataLengthField: 0xFFFFFFFF);

        var clip = AudioDecoder.Decode("cut.wav", bytes);

        Assert.NotNull(clip);
        Assert.Equal(1000, clip.Samples);
        Assert.True(log.Contains(LogLevel.Warning, "\"cut.wav\" is cut short"));
    }

    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        // The cut cases slice this file: 12 bytes keep just the RIFF header, and 30 bytes end
        // inside the format chunk, whose standard 16-byte body would run from 20 to 36.
        var good = WavBuilder.Make(1, 8000, 16, 100);
        return new()
        {
            { "empty", [], "neither WAV nor Ogg" },
            { "text", "hello, this is not a sound"u8.ToArray(), "neither WAV nor Ogg" },
            { "header only", good[..12], "format chunk is missing" },
            { "fmt cut off", good[..30], "format chunk is damaged" },
            { "no fmt", WavBuilder.Make(1, 8000, 16, 100, withFmt: false), "format chunk is missing" },
            { "no data", WavBuilder.Make(1, 8000, 16, 100, withData: false), "data chunk is missing" },
            { "six channels", WavBuilder.Make(6, 8000, 16, 100), "6 channels" },
            { "no channels", WavBuilder.Make(0, 8000, 16, 100), "0 channels" },
            { "zero rate", WavBuilder.Make(1, 0, 16, 100), "sample rate 0" },
            { "adpcm", WavBuilder.Make(1, 8000, 4, 100, format: 2), "not supported" },
            { "12-bit", WavBuilder.Make(1, 8000, 12, 100), "not supported" },
            { "wrong block size", WavBuilder.Make(2, 8000, 16, 100, blockAlign: 3), "block size 3" },
            { "ogg garbage", [.. "OggS"u8, .. new byte[200]], "damaged" },
        };
    }

    /// <summary>
    /// The reasons are fragments of the expected message. In "wrong block size", for instance, two
    /// 16-bit channels need 4 bytes a frame, so a stated 3 is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_files_give_no_clip_and_an_error_naming_the_file(string name, byte[] bytes, string reason)
    {
        using var log = Log.Capture();

        var clip = AudioDecoder.Decode(name, bytes);

        Assert.Null(clip);
        // Exactly one error is allowed, so a decoder that reports the same damage at two levels
        // fails.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains($"\"{name}\"", error);
        Assert.Contains(reason, error);
    }

    static byte[] OggFixture() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-stereo.ogg"));

    [Fact]
    public void Ogg_vorbis_decodes_to_its_length()
    {
        // Half a second of 440 Hz left and 660 Hz right at 22.05 kHz, level 0.5.
        var clip = AudioDecoder.Decode("tone.ogg", OggFixture());

        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(11025, clip.Samples);
        Assert.Equal(0.5f, clip.Length, 4);
        // Vorbis is lossy, so the peak is compared within a range instead of sample by sample.
        float peak = 0;
        foreach (var s in clip.GetSamples()) peak = Math.Max(peak, Math.Abs(s));
        Assert.InRange(peak, 0.4f, 0.6f);
    }

    [Fact]
    public void Ogg_detected_by_content_under_a_wav_name()
    {
        // The bytes are Ogg in spite of the name, so choosing the decoder by extension would fail
        // here.
        var clip = AudioDecoder.Decode("BGM_01.wav", OggFixture());
        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip.Length, 4);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.1)]
    public void Truncated_ogg_never_throws_and_never_grows(double keep)
    {
        var bytes = OggFixture();
        using var log = Log.Capture();

        var clip = AudioDecoder.Decode("cut.ogg", bytes[..(int)(bytes.Length * keep)]);

        // Two outcomes are accepted: no clip with exactly one error, or a clip shorter than the
        // whole file's 11025 frames.
        if (clip is null) Assert.Single(log.Messages(LogLevel.Error));
        else Assert.True(clip.Samples < 11025);
    }

    [Fact]
    public void Ogg_with_flipped_bytes_never_throws()
    {
        var bytes = OggFixture();
        // The fixed seed damages the same bytes on each run with a given runtime. The first 200
        // bytes are left alone, so the file is still recognised as Ogg and the damage reaches the
        // decoder proper.
        var rng = new Random(5);
        for (int i = 0; i < 40; i++) bytes[200 + rng.Next(bytes.Length - 200)] ^= 0x5A;
        using var log = Log.Capture();

        var clip = AudioDecoder.Decode("flipped.ogg", bytes);

        Assert.True(clip is not null || log.Messages(LogLevel.Error).Any());
    }

    [Fact]
    public void Missing_file_is_logged()
    {
        using var log = Log.Capture();
        // A new GUID as the name makes sure no such file exists.
        var clip = AudioDecoder.DecodeFile(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".wav"));
        Assert.Null(clip);
        Assert.True(log.Contains(LogLevel.Error, "Cannot read the sound file"));
    }
}
