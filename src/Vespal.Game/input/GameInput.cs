using Vespal.Engine;
using Vespal.Engine.Input;

namespace Vespal.Game;

/// <summary>
/// The world's input system as the game's input code finds it. Where no host polls the devices (the
/// headless host), it runs the input step itself in the frame's input phase.
/// </summary>
public sealed class GameInput(InputSystem input, bool poll) : IWorldSystem
{
    public InputSystem Input { get; } = input ?? throw new ArgumentNullException(nameof(input));

    /// <summary>The input system of the current world, or null.</summary>
    public static InputSystem? Current => World.Current?.GetSystem<GameInput>()?.Input;

    void IWorldSystem.Input(World world)
    {
        if (poll) Input.Update();
    }
}
