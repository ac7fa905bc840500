using System.Globalization;

namespace Vespal.Engine.Desktop.Rendering;

/// <summary>
/// Writes a PNG of the first frame at or after each moment of the game's own clock (its real seconds,
/// each frame counted at most as long as the frame clock allows), so a picture shows the same point
/// of a timed sequence however fast the machine draws. Moments that fall in one frame share its picture.
/// The frame is read back on the main thread and encoded beside it, so taking a picture hardly
/// lengthens the frames after it.
/// </summary>
internal sealed class TimedScreenshots(string path, IReadOnlyList<double> moments) : IWorldSystem
{
    readonly double[] moments = [.. moments.Order()];
    readonly List<Task<bool>> writes = [];
    int next;

    /// <summary>True once every moment's frame has been read back.</summary>
    public bool Done => next >= moments.Length;

    /// <summary>True once a read-back failed; the host then stops with an error.</summary>
    public bool Failed { get; private set; }

    /// <summary>The moments still without a picture, for the error line when the run ends early.</summary>
    public IEnumerable<double> Missing => moments.Skip(next);

    void IWorldSystem.EndOfFrame(World world)
    {
        var now = world.Time.UnscaledTime;
        if (Done || Failed || now < moments[next]) return;
        if (world.GetSystem<IScreenCapture>()?.Capture() is not { } image)
        {
            Failed = true;
            Log.Error($"The screenshot {DesktopHostOptions.ScreenshotPathAt(path, moments[next])} could not be written: nothing was drawn to read back.");
            return;
        }
        var frame = world.Time.FrameCount;
        for (; next < moments.Length && moments[next] <= now; next++)
        {
            var moment = moments[next];
            writes.Add(Task.Run(() => Write(image, moment, frame, now)));
        }
    }

    bool Write(ScreenImage image, double moment, long frame, double at)
    {
        var file = DesktopHostOptions.ScreenshotPathAt(path, moment);
        try
        {
            LastFrameScreenshot.Save(image, file);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Screenshot for {moment:0.###} s: frame {frame} at {at:0.000} s written to {file} ({image.Width}x{image.Height})."));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot {file} could not be written: {e.Message}.");
            return false;
        }
    }

    /// <summary>Waits for the pictures still being written; false when one of them failed.</summary>
    public bool Finish()
    {
        var ok = true;
        foreach (var write in writes) ok &= write.GetAwaiter().GetResult();
        writes.Clear();
        return ok && !Failed;
    }
}
