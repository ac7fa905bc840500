/*
 * Checks that control path strings such as <Gamepad>/dpad/up reach the right control, and how
 * paths are matched and shown. Paths pairs each path with a short drive text, and Drive turns that
 * text into a change on the scripted input source. The binding tests build a one-action rig, step
 * once, drive, step again and read the recorded events. Drive does not step, so the caller has to.
 * The remaining tests ask InputControlPaths directly about patterns and display names.
 */
using System.Numerics;
using Vespal.Engine.Input;

namespace Vespal.Engine.Tests.Input;

public class ControlPathTests
{
    /// <summary>Every control name the game's parsers rely on, with a way to actuate it.</summary>
    public static TheoryData<string, string> Paths()
    {
        var data = new TheoryData<string, string>();
        // Relies on the letters, and below on the digits, following one another in the Key enum:
        // 'd' gives Key.A + 3. The enum prints as its name, which Drive parses back.
        for (var c = 'a'; c <= 'z'; c++) data.Add($"<Keyboard>/{c}", $"key:{(Key)(Key.A + (c - 'a'))}");
        for (var c = '0'; c <= '9'; c++) data.Add($"<Keyboard>/{c}", $"key:{(Key)(Key.Digit0 + (c - '0'))}");
        (string Name, Key Key)[] named =
        [
            ("space", Key.Space), ("enter", Key.Enter), ("numpadEnter", Key.NumpadEnter), ("escape", Key.Escape),
            ("tab", Key.Tab), ("backspace", Key.Backspace), ("upArrow", Key.UpArrow), ("downArrow", Key.DownArrow),
            ("leftArrow", Key.LeftArrow), ("rightArrow", Key.RightArrow), ("leftShift", Key.LeftShift),
            ("rightShift", Key.RightShift), ("leftCtrl", Key.LeftCtrl), ("rightCtrl", Key.RightCtrl),
            ("leftAlt", Key.LeftAlt), ("rightAlt", Key.RightAlt),
            ("shiftKey", Key.LeftShift), ("shiftKey", Key.RightShift), ("ctrlKey", Key.LeftCtrl),
            ("ctrlKey", Key.RightCtrl), ("altKey", Key.LeftAlt), ("altKey", Key.RightAlt),
        ];
        // The shift, ctrl and alt names occur twice in the list, once for each side, since either
        // key must actuate the shared control.
        foreach (var (name, key) in named) data.Add($"<Keyboard>/{name}", $"key:{key}");

        (string Name, string Drive)[] pad =
        [
            ("buttonSouth", "button:South"), ("buttonEast", "button:East"), ("buttonWest", "button:West"),
            ("buttonNorth", "button:North"), ("leftShoulder", "button:LeftShoulder"), ("rightShoulder", "button:RightShoulder"),
            ("leftTrigger", "trigger:Left"), ("rightTrigger", "trigger:Right"),
            ("leftStickPress", "button:LeftStickPress"), ("rightStickPress", "button:RightStickPress"),
            ("start", "button:Start"), ("select", "button:Select"),
            ("dpad", "button:DpadLeft"), ("dpad/up", "button:DpadUp"), ("dpad/down", "button:DpadDown"),
            ("dpad/left", "button:DpadLeft"), ("dpad/right", "button:DpadRight"),
            ("leftStick", "stick:Left:0.8,0.1"), ("leftStick/up", "stick:Left:0,0.8"), ("leftStick/down", "stick:Left:0,-0.8"),
            ("leftStick/left", "stick:Left:-0.8,0"), ("leftStick/right", "stick:Left:0.8,0"),
            ("rightStick", "stick:Right:0,-0.7"), ("rightStick/up", "stick:Right:0,0.8"), ("rightStick/down", "stick:Right:0,-0.8"),
            ("rightStick/left", "stick:Right:-0.8,0"), ("rightStick/right", "stick:Right:0.8,0"),
        ];
        // Parents such as dpad are driven through one of their parts. The stick directions use 0.8
        // to get well past the point where a button counts as pressed.
        foreach (var (name, drive) in pad) data.Add($"<Gamepad>/{name}", drive);

        // One mouse move changes both position and delta, so the two share a drive.
        data.Add("<Mouse>/position", "mouse:move");
        data.Add("<Mouse>/delta", "mouse:move");
        data.Add("<Mouse>/scroll", "mouse:scroll");
        data.Add("<Mouse>/leftButton", "mouse:Left");
        data.Add("<Mouse>/rightButton", "mouse:Right");
        data.Add("<Mouse>/middleButton", "mouse:Middle");
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_binding_to_each_control_path_acts_when_that_control_moves(string path, string drive)
    {
        // A path with two axes is bound as a Value action and any other as a Button, because a
        // Value action refuses a plain button path.
        var type = InputControlPaths.IsTwoAxis(path) ? "Value" : "Button";
        var rig = InputRig.With(("Probe", type, [path]));
        var pad = rig.Source.ConnectGamepad();
        var action = rig["Probe"];
        action.Enable();
        var log = InputRig.Record(action);
        // Lets the connection and the enabling settle in a frame of their own, so that the drive
        // is the only change in the next.
        rig.Step();

        Drive(rig.Source, pad, drive);
        rig.Step();

        Assert.True(InputControlPaths.IsKnown(path));
        // Assert.Single returns the one event and fails on none or several, so a single movement
        // may not report twice.
        Assert.StartsWith("performed", Assert.Single(log));
    }

    /// <summary>
    /// The pairs are near misses: another modifier, the opposite direction, the d-pad against the
    /// stick, or names where one begins with the other, like rightStick and rightStickPress.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/shiftKey", "key:LeftCtrl")]
    [InlineData("<Keyboard>/a", "key:B")]
    [InlineData("<Gamepad>/rightStick", "button:RightStickPress")]
    [InlineData("<Gamepad>/rightStickPress", "stick:Right:0,1")]
    [InlineData("<Gamepad>/leftStick/up", "stick:Left:0,-1")]
    [InlineData("<Gamepad>/dpad/up", "stick:Left:0,1")]
    [InlineData("<Mouse>/leftButton", "mouse:Right")]
    public void A_binding_ignores_other_controls(string path, string drive)
    {
        var rig = InputRig.With(("Probe", "Button", [path]));
        var pad = rig.Source.ConnectGamepad();
        rig["Probe"].Enable();
        var log = InputRig.Record(rig["Probe"]);
        rig.Step();

        Drive(rig.Source, pad, drive);
        rig.Step();

        Assert.Empty(log);
    }

    /// <summary>
    /// A pad with its own layout still answers to the general &lt;Gamepad&gt; tag, so either pad
    /// drives the action. The tag &lt;DualShockGamepad&gt; covers only the pad connected with that
    /// layout.
    /// </summary>
    [Fact]
    public void A_gamepad_path_matches_every_pad_and_a_layout_tag_only_its_own()
    {
        var rig = InputRig.With(("Any", "Button", ["<Gamepad>/buttonSouth"]));
        var plain = rig.Source.ConnectGamepad();
        var dualShock = rig.Source.ConnectGamepad("DualShockGamepad");
        rig["Any"].Enable();
        var log = InputRig.Record(rig["Any"]);
        rig.Step();

        rig.Source.Press(dualShock, GamepadButton.South); rig.Step();
        rig.Source.Release(dualShock, GamepadButton.South); rig.Step();
        rig.Source.Press(plain, GamepadButton.South); rig.Step();

        Assert.Equal(["performed 1", "canceled 0", "performed 1"], log);
        Assert.NotNull(dualShock.FindControl("buttonSouth"));
        Assert.True(InputControlPaths.Covers("<DualShockGamepad>/buttonSouth", dualShock[GamepadButton.South]));
        Assert.False(InputControlPaths.Covers("<DualShockGamepad>/buttonSouth", plain[GamepadButton.South]));
    }

    /// <summary>
    /// A pattern covers a control and whatever lies below it after a slash. Comparing beginnings
    /// alone would wrongly let leftStick cover leftStickPress. A device name works with or without
    /// its angle brackets.
    /// </summary>
    [Theory]
    [InlineData("Mouse", "<Mouse>/leftButton", true)]
    [InlineData("Mouse", "<Keyboard>/a", false)]
    [InlineData("<Keyboard>", "<Keyboard>/escape", true)]
    [InlineData("<Gamepad>", "<Keyboard>/escape", false)]
    [InlineData("<Gamepad>/dpad", "<Gamepad>/dpad/up", true)]
    [InlineData("<Gamepad>/dpad", "<Gamepad>/dpad", true)]
    [InlineData("<Gamepad>/leftStick", "<Gamepad>/leftStick/left", true)]
    [InlineData("<Gamepad>/leftStick", "<Gamepad>/leftStickPress", false)]
    [InlineData("<Gamepad>/leftStick", "<Gamepad>/rightStick/up", false)]
    [InlineData("<Keyboard>/escape", "<Keyboard>/escape", true)]
    public void Patterns_cover_a_control_and_its_parts(string pattern, string path, bool covered)
    {
        var devices = new InputDevice[] { new Keyboard(), new Mouse(), new Gamepad() };
        // Single throws if no control or more than one has the path, so a mistyped row cannot pass
        // as "not covered".
        var control = devices.SelectMany(d => d.Controls).Single(c => c.Path == path);
        Assert.Equal(covered, InputControlPaths.Covers(pattern, control));
    }

    /// <summary>
    /// Known controls get readable words, while an empty path stays empty and an unknown one comes
    /// back unchanged, so there is still something to show.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/enter", "Enter")]
    [InlineData("<Keyboard>/upArrow", "Up Arrow")]
    [InlineData("<Keyboard>/rightShift", "Right Shift")]
    [InlineData("<Keyboard>/shiftKey", "Shift")]
    [InlineData("<Gamepad>/buttonSouth", "South Button")]
    [InlineData("<Gamepad>/dpad/left", "D-Pad Left")]
    [InlineData("<Gamepad>/leftStick/up", "Left Stick Up")]
    [InlineData("<Mouse>/rightButton", "Right Button")]
    [InlineData("", "")]
    [InlineData("<Keyboard>/f13", "<Keyboard>/f13")]
    public void Display_names_are_readable(string path, string expected) =>
        Assert.Equal(expected, InputControlPaths.DisplayName(path));

    /// <summary>
    /// Carries out a drive text of the form kind:what, with a third part x,y for sticks. It changes
    /// the source only; actions see the change at the next Step.
    /// </summary>
    internal static void Drive(ScriptedInputSource source, Gamepad pad, string drive)
    {
        var parts = drive.Split(':');
        switch (parts[0])
        {
            case "key": source.Press(Enum.Parse<Key>(parts[1])); break;
            case "button": source.Press(pad, Enum.Parse<GamepadButton>(parts[1])); break;
            case "trigger": source.PullTrigger(pad, Enum.Parse<GamepadTrigger>(parts[1]), 1f); break;
            case "stick":
                // "stick:Left:0.8,0.1" splits at the colons, then "0.8,0.1" at the comma. The
                // invariant culture keeps the point a decimal separator on machines whose language
                // uses a comma.
                var xy = parts[2].Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                source.MoveStick(pad, Enum.Parse<GamepadStick>(parts[1]), new Vector2(xy[0], xy[1]));
                break;
            // The guarded cases for move and scroll stand before the plain mouse case, which takes
            // its word as a button name and would throw on these two.
            case "mouse" when parts[1] == "move": source.MoveMouse(new Vector2(40, 30)); break;
            case "mouse" when parts[1] == "scroll": source.Scroll(new Vector2(0, -1)); break;
            case "mouse": source.Press(Enum.Parse<MouseButton>(parts[1])); break;
            // Throws on an unknown kind, because a mistyped drive that did nothing would let the
            // tests that expect no events pass.
            default: throw new ArgumentException(drive);
        }
    }
}
