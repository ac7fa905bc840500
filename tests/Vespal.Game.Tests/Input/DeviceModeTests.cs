/*
 * Checks how the game switches between mouse mode and key or pad mode, and what each mode does to
 * the pointer and to hovered widgets. Rig supplies an input rig with a pad connected and the mouse
 * already moved, so tests start in mouse mode. They then feed device input, step a frame and read
 * MouseMode.
 */
using System.Numerics;
using Vespal.Engine.Input;

namespace Vespal.Game.Tests;

public sealed class DeviceModeTests
{
    /// <summary>
    /// The move to (500, 500) puts the rig in mouse mode and is the point later moves are measured
    /// from. The caller owns the rig and must dispose it.
    /// </summary>
    static (InputRig Rig, Gamepad Pad) Rig()
    {
        var rig = new InputRig();
        var pad = rig.Devices.ConnectGamepad();
        rig.Devices.MoveMouse(new Vector2(500, 500));
        rig.Step(2);
        return (rig, pad);
    }

    static bool MouseMode(InputRig rig) => rig.Objects.MouseLock.MouseMode;

    [Fact]
    public void A_key_hides_the_pointer_and_takes_pointer_input_away_and_a_mouse_move_brings_both_back()
    {
        var (rig, _) = Rig();
        using var _ = rig;
        var module = (Vespal.Engine.UI.ActionUiInput)rig.Events.Input!;
        Assert.True(MouseMode(rig));
        Assert.True(rig.Input.CursorVisible);

        rig.Tap(Key.Enter);
        Assert.False(MouseMode(rig));
        Assert.False(rig.Input.CursorVisible);
        // Leaving mouse mode also takes the pointer actions out of the UI input module, so
        // hidden-pointer clicks cannot reach widgets.
        Assert.False(module.Actions.HasPointerActions);

        rig.Devices.MoveMouse(new Vector2(520, 500));
        rig.Step();
        Assert.True(MouseMode(rig));
        Assert.True(rig.Input.CursorVisible);
        Assert.NotNull(module.Actions.LeftClick);
    }

    /// <summary>
    /// The thresholds must be passed, not just met: a trigger at exactly 0.2 keeps mouse mode and
    /// 0.21 ends it. The stick's limit lies between 0.15 and 0.25.
    /// </summary>
    public static TheoryData<string, bool> Inputs => new()
    {
        { "stick 0.15", true },
        { "stick 0.25", false },
        { "trigger 0.2", true },
        { "trigger 0.21", false },
        { "pad button", false },
        { "mouse move and pad button in one frame", false },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Pad_input_leaves_mouse_mode_only_past_its_thresholds_and_wins_over_the_mouse_within_a_frame(string input, bool staysMouse)
    {
        var (rig, pad) = Rig();
        using var _ = rig;
        switch (input)
        {
            case "stick 0.15": rig.Devices.MoveStick(pad, GamepadStick.Right, new Vector2(0.15f, 0)); break;
            case "stick 0.25": rig.Devices.MoveStick(pad, GamepadStick.Right, new Vector2(0.25f, 0)); break;
            case "trigger 0.2": rig.Devices.PullTrigger(pad, GamepadTrigger.Left, 0.2f); break;
            case "trigger 0.21": rig.Devices.PullTrigger(pad, GamepadTrigger.Left, 0.21f); break;
            case "pad button": rig.Devices.Press(pad, GamepadButton.North); break;
            // Both inputs fall in the same step; the pad has to win whatever the mouse did.
            default:
                rig.Devices.MoveMouse(new Vector2(700, 700));
                rig.Devices.Press(pad, GamepadButton.North);
                break;
        }
        rig.Step();
        Assert.Equal(staysMouse, MouseMode(rig));
    }

    /// <summary>
    /// The move is diagonal, so its length counts: 0.3 on both axes is about 0.42 pixels and is
    /// ignored, while 0.4 is about 0.57 and passes the half pixel.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.4f, true)]
    public void A_mouse_move_comes_back_to_mouse_mode_only_past_half_a_pixel_and_a_click_alone_never(float move, bool mouse)
    {
        var (rig, pad) = Rig();
        using var _ = rig;
        rig.Tap(pad, GamepadButton.South);
        rig.Devices.Press(MouseButton.Left);
        rig.Step();
        rig.Devices.Release(MouseButton.Left);
        rig.Step();
        Assert.False(MouseMode(rig));

        rig.Devices.MoveMouse(new Vector2(500 + move, 500 + move));
        rig.Step();
        Assert.Equal(mouse, MouseMode(rig));
    }

    [Fact]
    public void A_hovered_widget_is_selected_a_frame_later_in_mouse_mode_and_lets_go_of_its_hover_when_the_pad_takes_over()
    {
        var (rig, pad) = Rig();
        using var _ = rig;
        var a = rig.Button("A", new(100, 100, 300, 100));
        rig.Step();
        rig.Devices.MoveMouse(rig.WindowPoint(a.SelectableRect!));
        // The first step only marks the widget as hovered; the selection follows in the next one.
        rig.Step();
        Assert.True(a.IsPointerEnter);
        Assert.Null(rig.Selected);
        rig.Step();
        Assert.Same(a.Owner, rig.Selected);

        rig.Tap(pad, GamepadButton.South);
        Assert.False(a.IsPointerEnter);

        // In pad mode hovering selects nothing.
        rig.Events.ClearSelection();
        rig.Step(3);
        Assert.Null(rig.Selected);
    }
}
