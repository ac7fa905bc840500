using System.Numerics;
using Vespal.Engine.Input;

namespace Vespal.Scenario;

/// <summary>
/// The engine's own input strategy over the game's "UI" action map: Cross, Submit or a left click
/// go on; the wheel turned towards the player goes on too; Triangle or the wheel turned away opens
/// the backlog; Circle, Cancel or a right click closes it; R1 switches auto-advance, Start skip,
/// R2 held skips. Missing actions simply never fire.
/// </summary>
public sealed class ActionAdvInputStrategy : IAdvInputStrategy
{
    /// <summary>How far the wheel must turn in a frame to count, in notches.</summary>
    public const float WheelThreshold = 0.1f;

    readonly InputAction? cross, submit, click, triangle, circle, cancel, rightClick, r1, r2, start, point, wheel;
    bool forcedNext;

    public ActionAdvInputStrategy(InputActionMap uiMap)
    {
        ArgumentNullException.ThrowIfNull(uiMap);
        cross = uiMap.FindAction("Cross");
        submit = uiMap.FindAction("Submit");
        click = uiMap.FindAction("Click");
        triangle = uiMap.FindAction("Triangle");
        circle = uiMap.FindAction("Circle");
        cancel = uiMap.FindAction("Cancel");
        rightClick = uiMap.FindAction("RightClick");
        r1 = uiMap.FindAction("R1");
        r2 = uiMap.FindAction("R2");
        start = uiMap.FindAction("Start");
        point = uiMap.FindAction("Point");
        wheel = uiMap.FindAction("ScrollWheel");
    }

    public bool IsInputNextButton() => forcedNext || Pressed(cross) || Pressed(submit) || Pressed(click);

    public bool IsInputNexByMouse() => GetMouseWheelAxis() <= -WheelThreshold;

    public bool IsInputOpenBackLog() => Pressed(triangle) || GetMouseWheelAxis() >= WheelThreshold;

    public float GetMouseWheelAxis() => wheel is { Enabled: true } ? wheel.ReadVector2().Y : 0f;

    public Vector2 GetMousePosition() => point is { Enabled: true } ? point.ReadVector2() : Vector2.Zero;

    public bool IsInputGuiClose() => Pressed(circle) || Pressed(cancel);

    public bool IsInputForceSkip() => r2 is { Enabled: true, IsPressed: true };

    public bool IsInputCloseBackLog() => Pressed(circle) || Pressed(cancel) || Pressed(rightClick);

    public bool IsInputExit() => false;
    public bool IsInputDebugPause0() => false;
    public bool IsInputDebugPause1() => false;

    /// <summary>R1: auto-advance on or off.</summary>
    public bool IsInputToggleAuto() => Pressed(r1);

    /// <summary>Start: skip on or off.</summary>
    public bool IsInputToggleSkip() => Pressed(start);

    /// <summary>Asks for "next" as if the button had been pressed, until <see cref="Reset"/>.</summary>
    public void SetIsNextButton(bool value) => forcedNext = value;

    public void Reset() => forcedNext = false;

    static bool Pressed(InputAction? action) => action is { Enabled: true, WasPressedThisFrame: true };
}
