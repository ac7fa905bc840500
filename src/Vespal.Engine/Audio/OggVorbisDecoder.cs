using NVorbis;

namespace Vespal.Engine.Audio;

/// <summary>Decodes a whole Ogg Vorbis stream into memory.</summary>
internal static class OggVorbisDecoder
{
    // A decoded clip larger than this (about 45 minutes of stereo at 48 kHz) is refused rather than exhausting memory.
    const long MaxSamples = 1L << 28;

    public static bool IsOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    public static AudioClip Decode(string name, byte[] data)
    {
        using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        int rate = reader.SampleRate;
        if (channels is < 1 or > 2) throw new AudioFormatException($"it has {channels} channels; only mono and stereo are supported");
        if (rate <= 0) throw new AudioFormatException($"the sample rate {rate} is out of range");

        long expected = reader.TotalSamples * channels;
        var samples = new List<float>(expected is > 0 and < MaxSamples ? (int)expected : rate * channels);
        var chunk = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
        {
            if (samples.Count + (long)read > MaxSamples) throw new AudioFormatException("it is too long to hold in memory");
            samples.AddRange(chunk.AsSpan(0, read - read % channels));
        }
        return new AudioClip(name, [.. samples], channels, rate);
    }
}
