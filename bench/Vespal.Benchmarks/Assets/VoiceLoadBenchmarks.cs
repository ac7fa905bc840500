using System.Buffers.Binary;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;

namespace Vespal.Benchmarks.Assets;

/// <summary>
/// Loading and decoding 50 voice clips of 3 s each through the asset loader while the world keeps
/// stepping frames, about one a millisecond. The figure that matters is the longest frame while the
/// loads run, the 50 requests counted as one (it must stay under 2 ms: reading and decoding are off the
/// main thread); it is printed at the end of the run as "Longest frame ...", with the first run apart,
/// since that one also compiles the code it runs. For scale, the same clips decoded on one thread.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
public class VoiceLoadBenchmarks
{
    const int Clips = 50;
    const int Rate = 44100;
    const double Seconds = 3;

    string root = "";
    string[] addresses = [];
    HeadlessHost host = null!;
    AssetLoader loader = null!;
    double longestStepMs;
    int frames;
    int runs;

    [GlobalSetup]
    public void MakeClips()
    {
        root = Directory.CreateTempSubdirectory("vespal-voice-bench-").FullName;
        var random = new Random(5);
        addresses = new string[Clips];
        for (var i = 0; i < Clips; i++)
        {
            addresses[i] = $"VESPAL_ADV/Sound/Voice/bench_{i:D3}.wav";
            var path = Path.Combine(root, addresses[i]);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Voice(random, 180 + i * 7));
        }
        Log.Enabled = false;
    }

    [IterationSetup(Target = nameof(LoadThroughAssetLoader))]
    public void NewWorld()
    {
        host = new HeadlessHost(clock: new FixedStepClock(1f / 60f));
        loader = new AssetLoader(host.World, root);
        host.World.AddSystem(loader);
    }

    [IterationCleanup(Target = nameof(LoadThroughAssetLoader))]
    public void CloseWorld()
    {
        loader.Dispose();
        host.Dispose();
    }

    [Benchmark(Description = "50 voice clips of 3 s through AssetLoader, frames stepping")]
    public int LoadThroughAssetLoader()
    {
        var handles = new AssetHandle<AudioClip>[Clips];
        var watch = new Stopwatch();
        watch.Start();
        for (var i = 0; i < Clips; i++) handles[i] = loader.LoadAsync<AudioClip>(addresses[i]);
        watch.Stop();
        Note(watch.Elapsed.TotalMilliseconds);
        var done = 0;
        while (done < Clips)
        {
            watch.Restart();
            host.Step();
            watch.Stop();
            Note(watch.Elapsed.TotalMilliseconds);
            done = 0;
            foreach (var h in handles)
                if (h.IsDone) done++;
            if (done < Clips) Thread.Sleep(1);
        }
        var samples = 0;
        foreach (var h in handles)
        {
            if (h.Status != AssetStatus.Succeeded) throw new InvalidOperationException($"{h.Address} failed: {h.Error}");
            samples += h.Result!.Samples;
            h.Release();
        }
        runs++;
        if (runs == 1) coldLongestMs = runLongest;
        else
        {
            longestStepMs = Math.Max(longestStepMs, runLongest);
            frames += runFrames;
        }
        runLongest = 0;
        runFrames = 0;
        return samples;
    }

    [Benchmark(Description = "the same 50 clips decoded on one thread")]
    public int DecodeOnOneThread()
    {
        var samples = 0;
        foreach (var address in addresses)
            samples += AudioDecoder.Decode(address, File.ReadAllBytes(Path.Combine(root, address)))!.Samples;
        return samples;
    }

    double runLongest, coldLongestMs;
    int runFrames;

    /// <summary>One stretch of main-thread work: the requests, then each frame.</summary>
    void Note(double ms)
    {
        runFrames++;
        if (ms > runLongest) runLongest = ms;
    }

    [GlobalCleanup]
    public void Report()
    {
        if (runs > 1)
            Console.WriteLine($"Longest frame while 50 voice loads ran: {longestStepMs:0.000} ms (the limit is 2 ms), over {frames} frames in {runs - 1} warm runs; " +
                              $"the first, cold run (code compiled on first use, worker threads started): {coldLongestMs:0.000} ms.");
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A 16-bit mono WAV of 3 s: a gliding tone with a little noise, like a voice's level.</summary>
    static byte[] Voice(Random random, double pitch)
    {
        var frameCount = (int)(Rate * Seconds);
        var bytes = new byte[44 + frameCount * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], frameCount * 2);
        var phase = 0.0;
        for (var i = 0; i < frameCount; i++)
        {
            var t = (double)i / Rate;
            phase += 2 * Math.PI * pitch * (1 + 0.2 * Math.Sin(t * 3)) / Rate;
            var v = 0.4 * Math.Sin(phase) * Math.Sin(Math.PI * t / Seconds) + 0.02 * (random.NextDouble() - 0.5);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)(v * short.MaxValue));
        }
        return bytes;
    }
}
