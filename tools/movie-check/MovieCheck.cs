#:project ../../src/Vespal.Engine.Desktop/Vespal.Engine.Desktop.csproj
// Plays a movie in real time without a window, its sound through the Raylib audio backend, and
// reports the frames shown and dropped and the processor time of the decoder programs.
// Usage: dotnet run MovieCheck.cs -- MOVIE_FILE [--frames-out DIR] [--silent]
// --silent keeps the sound on the frame clock (no device), to see this process's own cost.
// With --frames-out it writes the frames at 1 s, 4 s and 7 s as PPM files to look at.
using System.Diagnostics;
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Engine.Desktop.Audio;
using Vespal.Engine.Movie;

Log.AddSink(new ConsoleLogSink());
if (args.Length < 1) { Console.Error.WriteLine("usage: MovieCheck MOVIE_FILE [--frames-out DIR]"); return 2; }
string? framesOut = args.Length > 2 && args[1] == "--frames-out" ? args[2] : null;

var sink = new CopySink(framesOut);
bool silent = args.Contains("--silent");
using var audio = new AudioSystem(silent ? new HeadlessAudioBackend() : new RaylibAudioBackend());
using var movie = new MoviePlayback(new FfmpegMovieDecoder(), audio, audio.Group("Movie")) { Url = args[0], Target = sink };
bool ended = false;
string? error = null;
movie.EndReached += _ => ended = true;
movie.Error += (_, m) => error = m;

var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
var wall = Stopwatch.StartNew();
movie.Play();
double last = 0, worstUpdate = 0;
int dropsSeen = 0;
while (movie.IsPlaying && wall.Elapsed.TotalSeconds < 60)
{
    Thread.Sleep(Math.Max(0, (int)(1000.0 / 60 - (wall.Elapsed.TotalSeconds - last) * 1000)));
    double now = wall.Elapsed.TotalSeconds;
    var t0 = Stopwatch.GetTimestamp();
    movie.Update(now - last);
    audio.Update(now - last);
    double took = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    if (took > 4) Console.WriteLine($"slow update at {now:0.000} s: {took:0.00} ms (movie time {movie.Time:0.000})");
    worstUpdate = Math.Max(worstUpdate, took);
    sink.Time = movie.Time;
    if (movie.FramesDropped != dropsSeen)
    {
        Console.WriteLine($"dropped a frame at {now:0.000} s (movie time {movie.Time:0.000}, update {(now - last) * 1000:0.0} ms)");
        dropsSeen = movie.FramesDropped;
    }
    last = now;
}
double seconds = wall.Elapsed.TotalSeconds;
var ownCpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
var childCpu = ChildrenCpu();
Console.WriteLine(error is null ? $"ended: {ended}" : $"error: {error}");
Console.WriteLine($"audible: {audio.IsAudible}; wall {seconds:0.00} s; frames shown {movie.FramesShown}, dropped {movie.FramesDropped}; worst update {worstUpdate:0.00} ms");
Console.WriteLine($"decoder programs' processor time {childCpu.TotalSeconds:0.00} s = {100 * childCpu.TotalSeconds / seconds:0.0}% of one core; this process {ownCpu.TotalSeconds:0.00} s (with the sound feed)");
return ended && movie.FramesDropped == 0 ? 0 : 1;

// Processor time of the finished child processes, from /proc/self/stat (cutime + cstime).
static TimeSpan ChildrenCpu()
{
    try
    {
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[13]) + long.Parse(fields[14]); // fields 16 and 17 of the whole line
        return TimeSpan.FromSeconds(ticks / 100.0);
    }
    catch (Exception) { return TimeSpan.Zero; }
}

sealed class CopySink(string? framesOut) : IMovieFrameSink
{
    byte[] copy = [];
    readonly HashSet<int> written = [];
    public double Time;

    public void ShowFrame(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (copy.Length != rgba.Length) copy = new byte[rgba.Length];
        rgba.CopyTo(copy); // what an upload to a texture costs on the main thread
        if (framesOut is null) return;
        foreach (int mark in new[] { 1, 4, 7 })
        {
            if (Time < mark || !written.Add(mark)) continue;
            Directory.CreateDirectory(framesOut);
            using var f = File.Create(Path.Combine(framesOut, $"frame-{mark}s.ppm"));
            f.Write(System.Text.Encoding.ASCII.GetBytes($"P6 {width} {height} 255\n"));
            for (int i = 0; i < width * height; i++) f.Write(copy.AsSpan(i * 4, 3));
        }
    }
}
