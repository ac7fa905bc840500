namespace Vespal.Engine;

/// <summary>
/// A layer that plugs into the frame's fixed phases (see <see cref="World.Step"/>): the input
/// system, the UI toolkit's event system and layout, the renderer. Implement only the phases you need.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Step 1: poll devices, run the raw-event hook, fire action callbacks.</summary>
    void Input(World world) { }

    /// <summary>Step 2: pointer events, then move, submit and cancel to the selected object.</summary>
    void UiEvents(World world) { }

    /// <summary>Step 8: lay out the UI after every late per-frame call.</summary>
    void Layout(World world) { }

    /// <summary>Step 8: fill the frame's draw list.</summary>
    void Draw(World world) { }

    /// <summary>Step 8, after every system's Draw: the host's renderer turns the draw list into pixels. Presenting happens after Step returns.</summary>
    void Render(World world) { }

    /// <summary>Step 9, after end-of-frame routines: the picture is complete and not yet presented (screen read-back).</summary>
    void EndOfFrame(World world) { }
}

/// <summary>Reads back the rendered picture; the host's renderer implements it and is found with <see cref="World.GetSystem{T}"/>.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// The current frame's pixels, RGBA, top row first; null when nothing has been rendered.
    /// Valid from the end-of-frame point (routines waiting on <see cref="Wait.EndOfFrame"/>).
    /// </summary>
    ScreenImage? Capture();
}

/// <summary>Pixels read back from the screen: RGBA bytes, top row first.</summary>
public sealed record ScreenImage(int Width, int Height, byte[] Rgba);
