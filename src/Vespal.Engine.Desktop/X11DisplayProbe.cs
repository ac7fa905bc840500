using System.Runtime.InteropServices;

namespace Vespal.Engine.Desktop;

/// <summary>
/// Checks that the X display can be reached before the window library tries: on Linux that library
/// takes the whole process down when it cannot open the display, instead of reporting it.
/// </summary>
internal static partial class X11DisplayProbe
{
    /// <summary>
    /// Null when a window can be tried; otherwise why not, for the log. On success the probe's
    /// connection stays open in <paramref name="hold"/> until the window is up: an X server that has
    /// no other client resets when the last one leaves, and a window opened during that reset fails.
    /// </summary>
    public static string? Problem(string? display, out IDisposable? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(display))
            return "no display is set (DISPLAY is empty). Run it on a desktop, or under xvfb-run";
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return $"the display '{display}' cannot be reached";
            hold = new Connection(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library (libX11.so.6) is missing: {e.Message}";
        }
    }

    sealed class Connection(IntPtr display) : IDisposable
    {
        IntPtr display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
