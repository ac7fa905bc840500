using System.Diagnostics;
using Vespal.Engine.Movie;

namespace Vespal.Engine.Tests.Movie;

/// <summary>
/// A one-second movie made once per test class: 64 x 36 at 10 frames a second, red for the first
/// half and blue for the second, with a 440 Hz sound; plus a copy under an awkward name.
/// </summary>
public sealed class TinyMovie : IDisposable
{
    public TinyMovie()
    {
        Directory = Path.Combine(Path.GetTempPath(), "vespal-movie-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        MoviePath = Path.Combine(Directory, "tiny.mp4");
        var ffmpeg = ExecutableLocator.Find("ffmpeg");
        if (ffmpeg is null) return;
        var info = new ProcessStartInfo(ffmpeg) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[]
        {
            "-nostdin", "-v", "error", "-y",
            "-f", "lavfi", "-i", "color=c=red:s=64x36:r=10:d=1",
            "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100:duration=1",
            "-vf", "drawbox=enable='gte(t,0.5)':color=blue:t=fill",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", MoviePath,
        }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("making the test movie failed: " + err);
        AwkwardPath = Path.Combine(Directory, "-i movie; $(echo x) 動画.mp4");
        File.Copy(MoviePath, AwkwardPath);
    }

    public string Directory { get; }
    public string MoviePath { get; }
    public string AwkwardPath { get; private set; } = "";

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Directory, recursive: true); } catch (IOException) { }
    }
}
