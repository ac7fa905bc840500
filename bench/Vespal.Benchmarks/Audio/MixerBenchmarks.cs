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

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        quiet = Scene(0.2f);
        loud = Scene(0.9f);
    }

    static AudioSystem Scene(float level)
    {
        var audio = new AudioSystem(new HeadlessAudioBackend());
        var random = new Random(7);
        Add(audio, Noise(random, "music", 2, 44100, 10, level), 1f);
        Add(audio, Noise(random, "ambience", 2, 44100, 7, level), 1f);
        Add(audio, Noise(random, "voice", 1, 44100, 4, level), 1f);
        Add(audio, Noise(random, "se-48k", 2, 48000, 1, level), 1f);
        Add(audio, Noise(random, "se-44k", 1, 44100, 1, level), 1f);
        Add(audio, Noise(random, "se-22k", 1, 22050, 1, level), 1.2f);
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
    static AudioClip Noise(Random random, string name, int channels, int rate, float seconds, float level)
    {
        var data = new float[(int)(seconds * rate) * channels];
        float last = 0;
        for (int i = 0; i < data.Length; i++)
        {
            last = last * 0.7f + (float)(random.NextDouble() * 2 - 1) * 0.3f;
            data[i] = Math.Clamp(last * 2.5f, -1f, 1f) * level;
        }
        return new AudioClip(name, data, channels, rate);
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
