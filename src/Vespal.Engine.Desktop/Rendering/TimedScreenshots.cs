using System.Globalization;

namespace Vespal.Engine.Desktop.Rendering;

/// <summary>
/// Writes a PNG of the first frame at or after each moment of the game's own clock (its real seconds,
/// each frame counted at most as long as the frame clock allows), so a picture shows the same point
/// of a timed sequence however fast the machine draws. Moments that fall in one frame share its picture.
/// </summary>
internal sealed class TimedScreenshots(string path, IReadOnlyList<double> moments) : IWorldSystem
{
    readonly double[] moments = [.. moments.Order()];
    int next;

    /// <summary>True once every moment has its picture.</summary>
    public bool Done => next >= moments.Length;

    /// <summary>True once writing was tried and failed; the host then exits with an error.</summary>
    public bool Failed { get; private set; }

    /// <summary>The moments still without a picture, for the error line when the run ends early.</summary>
    public IEnumerable<double> Missing => moments.Skip(next);

    void IWorldSystem.EndOfFrame(World world)
    {
        var now = world.Time.UnscaledTime;
        if (Done || Failed || now < moments[next]) return;
        if (world.GetSystem<IScreenCapture>()?.Capture() is not { } image)
        {
            Fail(DesktopHostOptions.ScreenshotPathAt(path, moments[next]), "nothing was drawn to read back");
            return;
        }
        for (; next < moments.Length && moments[next] <= now; next++)
        {
            var file = DesktopHostOptions.ScreenshotPathAt(path, moments[next]);
            try
            {
                LastFrameScreenshot.Save(image, file);
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Screenshot for {moments[next]:0.###} s: frame {world.Time.FrameCount} at {now:0.000} s written to {file} ({image.Width}x{image.Height})."));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(file, e.Message);
                return;
            }
        }
    }

    void Fail(string file, string why)
    {
        Failed = true;
        Log.Error($"The screenshot {file} could not be written: {why}.");
    }
}
