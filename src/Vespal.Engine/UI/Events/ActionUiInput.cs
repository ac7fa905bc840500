using System.Numerics;
using Vespal.Engine.Input;

namespace Vespal.Engine.UI;

/// <summary>
/// The event system's input from the input system's UI actions: the mouse from the point, click and
/// wheel actions, fingers from the touchscreen, navigation from the move action, and submit and cancel.
/// With the pointer actions removed (<see cref="UiInputActions.RemovePointerActions"/>) it reports no
/// pointer at all, fingers included, until they are given back.
/// </summary>
public sealed class ActionUiInput : IUiInput
{
    readonly InputSystem input;
    readonly List<UiPointerInput> pointers = [];

    public ActionUiInput(InputSystem input, UiInputActions actions)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(actions);
        this.input = input;
        Actions = actions;
    }

    /// <summary>The UI actions read; the game subscribes to their events (such as the move action's) through this.</summary>
    public UiInputActions Actions { get; }

    public IReadOnlyList<UiPointerInput> Pointers => pointers;

    public Vector2 Move => Actions.Move is { Enabled: true } move ? move.ReadVector2() : Vector2.Zero;
    public bool Submit => Actions.Submit is { Enabled: true } a && a.WasPressedThisFrame;
    public bool Cancel => Actions.Cancel is { Enabled: true } a && a.WasPressedThisFrame;

    public void Poll()
    {
        pointers.Clear();
        if (!Actions.HasPointerActions) return;
        if (Actions.Point is { } point && input.Devices.Mouse is not null)
        {
            var held = UiPointerButtons.None;
            if (Actions.LeftClick?.IsPressed == true) held |= UiPointerButtons.Left;
            if (Actions.RightClick?.IsPressed == true) held |= UiPointerButtons.Right;
            if (Actions.MiddleClick?.IsPressed == true) held |= UiPointerButtons.Middle;
            var scroll = Actions.ScrollWheel?.ReadVector2() ?? Vector2.Zero;
            pointers.Add(new UiPointerInput(PointerEventData.MousePointerId, UiPointerKind.Mouse, point.ReadVector2(), held, scroll));
        }
        if (input.Devices.Touchscreen is { } touch)
            foreach (var t in touch.Touches)
                pointers.Add(new UiPointerInput(t.Id, UiPointerKind.Touch, t.Position, t.IsPressed ? UiPointerButtons.Left : UiPointerButtons.None));
    }
}
