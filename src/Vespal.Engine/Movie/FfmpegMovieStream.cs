using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Vespal.Engine.Audio;

namespace Vespal.Engine.Movie;

/// <summary>
/// One movie being decoded by ffmpeg. A worker starts the sound and picture decoders and probes the
/// file, the three running at once; a reader thread moves pictures from the pipe into a bounded queue. Nothing
/// here runs on the main thread except the queue's take and the stop.
/// </summary>
internal sealed class FfmpegMovieStream : IMovieStream
{
    const int OutputRate = 48_000;
    readonly string ffmpeg = "", ffprobe = "", path = "";
    readonly TimeSpan probeTimeout;
    readonly BlockingCollection<MovieFrame> queue;
    readonly ConcurrentBag<byte[]> pool = [];
    readonly CancellationTokenSource cancel = new();
    readonly List<ToolProcess> running = [];
    volatile MovieStreamState state = MovieStreamState.Opening;
    volatile bool pictureDone;
    volatile string? error;
    volatile AudioClip? audio;
    MovieInfo info;
    int frameBytes;
    // The sound's byte limit before the probe tells the movie's length: what an array can hold.
    long soundLimit = int.MaxValue - 64;
    bool disposed;

    FfmpegMovieStream(int capacity) => queue = new BlockingCollection<MovieFrame>(capacity);

    FfmpegMovieStream(string ffmpeg, string ffprobe, string path, int capacity, TimeSpan probeTimeout) : this(capacity)
    {
        this.ffmpeg = ffmpeg;
        this.ffprobe = ffprobe;
        this.path = path;
        this.probeTimeout = probeTimeout;
    }

    public static FfmpegMovieStream Failed(string message)
    {
        var s = new FfmpegMovieStream(1);
        s.Fail(message);
        return s;
    }

    public static FfmpegMovieStream Start(string ffmpeg, string ffprobe, string path, int capacity, TimeSpan probeTimeout)
    {
        var s = new FfmpegMovieStream(ffmpeg, ffprobe, path, capacity, probeTimeout);
        var worker = new Thread(s.Open) { IsBackground = true, Name = "Vespal movie open" };
        worker.Start();
        return s;
    }

    public MovieStreamState State => state;
    public string? Error => error;
    public MovieInfo Info => info;
    public AudioClip? Audio => audio;
    public bool Exhausted => pictureDone && queue.Count == 0;

    public bool TryTakeFrame(out MovieFrame? frame)
    {
        frame = null;
        if (state != MovieStreamState.Ready) return false;
        return queue.TryTake(out frame);
    }

    public void ReturnFrame(MovieFrame frame)
    {
        if (frame.Pixels.Length == frameBytes) pool.Add(frame.Pixels);
    }

    void Open()
    {
        try
        {
            // The sound needs nothing from the probe, so it decodes while the probe runs and the
            // picture decoder starts: the movie is ready when the slower of them is, not after all three.
            using var sound = Launch(ffmpeg, SoundArguments());
            if (sound is null) return;
            var soundBytes = Task.Run(() => ReadAll(sound.Output, () => Volatile.Read(ref soundLimit)));

            // So does the picture decoder, without a rate filter: its first frame is ready with the probe's
            // answer. Its output waits in the pipe until the probe has told the frame size.
            var early = Launch(ffmpeg, PictureArguments(null));
            if (early is null) return;

            var probed = Probe();
            if (probed is null)
            {
                Forget(early);
                early.Dispose();
                return;
            }
            (info, var rateText, var constantRate) = probed.Value;
            frameBytes = info.Width * info.Height * 4;
            // The movie's length bounds the sound; a little room covers encoder padding.
            if (info.Duration > 0) Volatile.Write(ref soundLimit, Math.Min(soundLimit, (long)((info.Duration + 5) * OutputRate * 8)));

            var picture = early;
            if (!constantRate)
            {
                // A changing frame rate needs the filter that gives frames at the average rate.
                Forget(early);
                early.Dispose();
                picture = Launch(ffmpeg, PictureArguments(rateText));
                if (picture is null) return;
            }
            new Thread(() => ReadPictures(picture)) { IsBackground = true, Name = "Vespal movie frames" }.Start();

            if (info.HasAudio)
            {
                audio = FinishSound(sound, soundBytes);
                if (audio is null) return;
            }
            else
            {
                // Without a sound track the sound decoder has only an error to give.
                Forget(sound);
                sound.Kill();
            }
            if (state == MovieStreamState.Opening) state = MovieStreamState.Ready;
        }
        catch (Exception e) when (!cancel.IsCancellationRequested)
        {
            Fail($"decoding failed ({(e is AggregateException { InnerException: { } inner } ? inner.Message : e.Message)})");
        }
        catch (Exception)
        {
            // Stopped while opening.
        }
    }

    (MovieInfo, string, bool)? Probe()
    {
        using var probe = Launch(ffprobe, FfmpegProbe.Arguments(path));
        if (probe is null) return null;
        // One deadline for the answer and the exit: a probe that hangs before writing its answer
        // (a file on a stalled share) is ended rather than left to hold the movie in its opening.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var reading = Task.Run(() => ReadAll(probe.Output, 1 << 20));
        if (Task.WaitAny([reading], probeTimeout) < 0)
        {
            Forget(probe);
            probe.Kill();
            if (!cancel.IsCancellationRequested) Fail($"ffprobe gave no answer within {probeTimeout.TotalSeconds:0.#} s and was stopped");
            return null;
        }
        var json = reading.GetAwaiter().GetResult();
        var left = probeTimeout - clock.Elapsed;
        int code = probe.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        Forget(probe);
        if (cancel.IsCancellationRequested) return null;
        if (code != 0)
        {
            Fail($"ffprobe cannot read it (exit code {code}: {probe.ErrorText})");
            return null;
        }
        try
        {
            return FfmpegProbe.ParseWithRates(Encoding.UTF8.GetString(json));
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            Fail(e is FormatException ? e.Message : $"ffprobe gave no readable answer ({e.Message})");
            return null;
        }
    }

    /// <summary>The picture decoder's arguments; with a rate, frames come at that rate whatever the file's timing.</summary>
    string[] PictureArguments(string? rateText) =>
    [
        "-nostdin", "-v", "error", "-protocol_whitelist", "file", "-noautorotate",
        "-i", "file:" + path,
        "-map", "0:v:0", "-an", "-sn", "-dn",
        .. rateText is null ? (string[])[] : ["-vf", "fps=" + rateText],
        "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
    ];

    string[] SoundArguments() =>
    [
        "-nostdin", "-v", "error", "-protocol_whitelist", "file",
        "-i", "file:" + path,
        "-map", "0:a:0", "-vn", "-sn", "-dn",
        "-ac", "2", "-ar", OutputRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "-f", "f32le", "pipe:1",
    ];

    AudioClip? FinishSound(ToolProcess proc, Task<byte[]> reading)
    {
        var bytes = reading.GetAwaiter().GetResult();
        int code = proc.WaitForExit(TimeSpan.FromSeconds(60 + info.Duration));
        Forget(proc);
        if (cancel.IsCancellationRequested) return null;
        if (code != 0)
        {
            Fail($"its sound cannot be decoded (exit code {code}: {proc.ErrorText})");
            return null;
        }
        var samples = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, bytes.Length - bytes.Length % 8)).ToArray();
        return new AudioClip(Path.GetFileName(path), samples, 2, OutputRate);
    }

    void ReadPictures(ToolProcess proc)
    {
        int index = 0;
        try
        {
            var output = proc.Output;
            while (true)
            {
                if (!pool.TryTake(out var buffer)) buffer = new byte[frameBytes];
                int read = output.ReadAtLeast(buffer.AsSpan(0, frameBytes), frameBytes, throwOnEndOfStream: false);
                if (read < frameBytes) break; // the end (a partial last frame is dropped)
                queue.Add(new MovieFrame(index++, buffer), cancel.Token);
            }
            int code = proc.WaitForExit(TimeSpan.FromSeconds(10));
            if (cancel.IsCancellationRequested) return;
            if (code != 0) Fail($"ffmpeg stopped with exit code {code} after {index} frames: {proc.ErrorText}");
            else if (index == 0) Fail($"ffmpeg decoded no picture: {proc.ErrorText}");
            else pictureDone = true;
        }
        catch (Exception e) when (!cancel.IsCancellationRequested)
        {
            Fail($"reading its pictures failed after {index} frames ({e.Message})");
        }
        catch (Exception)
        {
            // Stopped.
        }
        finally
        {
            Forget(proc);
            proc.Dispose();
        }
    }

    ToolProcess? Launch(string program, string[] arguments)
    {
        lock (running)
        {
            if (disposed || cancel.IsCancellationRequested) return null;
            ToolProcess proc;
            try
            {
                proc = ToolProcess.Start(program, arguments);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Fail($"{Path.GetFileName(program)} cannot be started ({e.Message})");
                return null;
            }
            running.Add(proc);
            return proc;
        }
    }

    void Forget(ToolProcess proc)
    {
        lock (running) running.Remove(proc);
    }

    static byte[] ReadAll(Stream stream, int limit) => ReadAll(stream, () => limit);

    /// <summary>Reads to the end; the limit is asked at every block, so it can tighten once the movie's length is known.</summary>
    static byte[] ReadAll(Stream stream, Func<long> limit)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[1 << 16];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (memory.Length + n > limit()) throw new InvalidDataException("the decoder gave far more data than the movie can hold");
            memory.Write(buffer, 0, n);
        }
        return memory.ToArray();
    }

    void Fail(string message)
    {
        lock (running)
        {
            if (state == MovieStreamState.Failed) return;
            error = message;
            state = MovieStreamState.Failed;
        }
        StopProcesses();
    }

    void StopProcesses()
    {
        cancel.Cancel();
        lock (running)
        {
            foreach (var p in running) p.Kill();
        }
    }

    public void Dispose()
    {
        lock (running)
        {
            if (disposed) return;
            disposed = true;
        }
        StopProcesses();
        while (queue.TryTake(out var frame)) ReturnFrame(frame);
    }
}
