/*
 * Answers a font search's questions from the running machine, through the file system, a child
 * process and the shared loader. FontProvider.ForSystem gives this object the same loader that
 * later opens the chosen faces. Folder listing and fontconfig matching turn their expected
 * failures into an empty list or null; other exceptions reach the caller.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Vespal.Engine.Text;

/// <summary>The real machine: environment variables, files, fontconfig's fc-match, and faces read through a <see cref="FontLoader"/>.</summary>
public sealed class SystemFontEnvironment(FontLoader loader) : IFontEnvironment
{
    static readonly TimeSpan FcMatchTimeout = TimeSpan.FromSeconds(5);

    public string? GetEnvironmentVariable(string name) => Environment.GetEnvironmentVariable(name);

    public bool FileExists(string path) => File.Exists(path);

    public IReadOnlyList<string> GetFiles(string directory)
    {
        // A folder that does not exist gives an empty list with no warning; only a failed listing
        // is logged.
        try { return Directory.Exists(directory) ? Directory.GetFiles(directory) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not list font folder '{directory}': {e.Message}");
            return [];
        }
    }

    public string? MatchFontconfig(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Arguments go as a list, never through a shell.
        start.ArgumentList.Add("-f");
        // Prints path and face index together, such as "/fonts/a.ttc:2".
        start.ArgumentList.Add("%{file}:%{index}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            // Both pipes are drained while waiting, since a child blocked on a full pipe would not
            // exit, and a blocking read here would outlast the timeout.
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(FcMatchTimeout))
            {
                // The process may exit between the timeout and the kill.
                try { process.Kill(); } catch (InvalidOperationException) { }
                Log.Warning($"fc-match '{pattern}' did not answer in {FcMatchTimeout.TotalSeconds} s");
                return null;
            }
            return process.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Win32Exception)
        {
            return null; // fontconfig is not installed
        }
    }

    /// <summary>
    /// Null when the file does not load or has no face at that index.
    /// </summary>
    public FontFaceInfo? Inspect(FontLocation location)
    {
        var file = loader.LoadFile(location.Path);
        var face = file?.GetFace(location.FaceIndex);
        return file is null || face is null ? null : new FontFaceInfo(file.FaceCount, face.FamilyName, face.HasGlyph);
    }
}
