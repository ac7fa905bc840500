using BenchmarkDotNet.Attributes;
using Vespal.Engine;
using Vespal.Engine.Audio;

namespace Vespal.Benchmarks.Audio;

/// <summary>
/// What the mixer costs for one frame of a 60 Hz game (800 frames of 48 kHz stereo): a scene's
/// usual load of music and ambience (44.1 kHz stereo), a voice (44.1 kHz mono) and three effects
/// (one at the output rate, one at 44.1 kHz, one at 22.05 kHz with a raised pitch), all looping
/// so the load holds. It runs on the audio feeder's thread; the goal is under 0.5 ms a frame (3% of
/// a 60 Hz frame on one core), and a mix loud enough to be limited stays inside the same goal.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    AudioSystem quiet = null!;
    AudioSystem loud = null!;

    /// <summary>Whether the clips hold floats, as clips made in code do, or 16-bit samples, as decoded files do.</summary>
    [Params(false, true)]
    public bool Pcm16 { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        quiet = Scene(0.2f, Pcm16);
        loud = Scene(0.9f, Pcm16);
    }

    static AudioSystem Scene(float level, bool pcm16)
    {
        var audio = new AudioSystem(new HeadlessAudioBackend());
        var random = new Random(7);
        Add(audio, Noise(pcm16, random, "music", 2, 44100, 10, level), 1f);
        Add(audio, Noise(pcm16, random, "ambience", 2, 44100, 7, level), 1f);
        Add(audio, Noise(pcm16, random, "voice", 1, 44100, 4, level), 1f);
        Add(audio, Noise(pcm16, random, "se-48k", 2, 48000, 1, level), 1f);
        Add(audio, Noise(pcm16, random, "se-44k", 1, 44100, 1, level), 1f);
        Add(audio, Noise(pcm16, random, "se-22k", 1, 22050, 1, level), 1.2f);
        return audio;
    }

    static void Add(AudioSystem audio, AudioClip clip, float pitch)
    {
        var source = audio.CreateSource();
        source.Clip = clip;
        source.Loop = true;
        source.Pitch = pitch;
        source.Play();
    }

    // Smoothed noise: broadband like real sound, so no path of the mixer is skipped.
    static AudioClip Noise(bool pcm16, Random random, string name, int channels, int rate, float seconds, float level)
    {
        var data = new float[(int)(seconds * rate) * channels];
        float last = 0;
        for (int i = 0; i < data.Length; i++)
        {
            last = last * 0.7f + (float)(random.NextDouble() * 2 - 1) * 0.3f;
            data[i] = Math.Clamp(last * 2.5f, -1f, 1f) * level;
        }
        return pcm16 ? AudioDecoder.Decode(name, Wav16(data, channels, rate))! : new AudioClip(name, data, channels, rate);
    }

    // A 16-bit WAV file of the samples, which the decoder keeps as 16-bit samples.
    static byte[] Wav16(float[] data, int channels, int rate)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + data.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data.Length * 2);
        foreach (var v in data) w.Write((short)Math.Clamp(MathF.Round(v * 32768f), -32768f, 32767f));
        w.Flush();
        return stream.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        quiet.Dispose();
        loud.Dispose();
    }

    [Benchmark(Description = "mix 1/60 s of six sources")]
    public void MixFrame() => quiet.Update(1.0 / 60);

    [Benchmark(Description = "mix 1/60 s of six loud sources (summed over full scale)")]
    public void MixLoudFrame() => loud.Update(1.0 / 60);
}
