using Vespal.Engine.Input;

namespace Vespal.Engine.Desktop.Input;

/// <summary>The world's input phase on a desktop: polls the window's devices, then applies the cursor state the game asked for.</summary>
public sealed class DesktopInputPhase(InputSystem input) : IWorldSystem
{
    readonly RaylibCursor cursor = new();

    public InputSystem Input => input;

    void IWorldSystem.Input(World world)
    {
        input.Update();
        cursor.Apply(input);
    }
}
