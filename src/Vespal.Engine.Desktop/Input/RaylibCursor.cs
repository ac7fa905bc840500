using Raylib_cs;
using Vespal.Engine.Input;

namespace Vespal.Engine.Desktop.Input;

/// <summary>Applies the input system's cursor state to the window, calling the window only on a change.</summary>
public sealed class RaylibCursor
{
    bool? visible;
    bool? locked;

    public void Apply(InputSystem input)
    {
        if (locked != input.CursorLocked)
        {
            locked = input.CursorLocked;
            // Locking hides the pointer too; the visibility below is applied again after it.
            if (input.CursorLocked) Raylib.DisableCursor(); else Raylib.EnableCursor();
            visible = null;
        }
        var show = input.CursorVisible && !input.CursorLocked;
        if (visible == show) return;
        visible = show;
        if (show) Raylib.ShowCursor(); else Raylib.HideCursor();
    }
}
