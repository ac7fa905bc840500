using Vespal.Engine.Images;

namespace Vespal.Engine.Desktop.Rendering;

/// <summary>
/// Writes a PNG of the frame the host says is the last (or of the frame in which the game asked to
/// quit), read back at the end of that frame, before it is presented.
/// </summary>
internal sealed class LastFrameScreenshot(string path, Func<bool> isLastFrame) : IWorldSystem
{
    public bool Written { get; private set; }

    /// <summary>True once writing was tried and failed; the host then exits with an error.</summary>
    public bool Failed { get; private set; }

    void IWorldSystem.EndOfFrame(World world)
    {
        if (Written || !(isLastFrame() || world.App.QuitRequested)) return;
        Written = true;
        if (world.GetSystem<IScreenCapture>()?.Capture() is not { } image)
        {
            Fail("nothing was drawn to read back");
            return;
        }
        try
        {
            Save(image, path);
            Log.Info($"Screenshot of frame {world.Time.FrameCount} written to {path} ({image.Width}x{image.Height}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
        }
    }

    /// <summary>Encodes the picture as PNG and writes it whole (temporary file, then rename).</summary>
    internal static void Save(ScreenImage image, string path)
    {
        using var texture = new Images.Texture2D(image.Width, image.Height, TextureFormat.RGBA32, name: "screenshot");
        image.Rgba.CopyTo(texture.GetWritableRawData());
        var png = texture.EncodeToPNG();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        AtomicFile.WriteAllBytes(path, png);
    }

    void Fail(string why)
    {
        Failed = true;
        Log.Error($"The screenshot {path} could not be written: {why}.");
    }
}
