/*
 * Checks the game's real input asset, located through TestContent, rather than made-up JSON. Some
 * tests inspect its actions, binding ids, groups and default keys directly. Another puts the asset
 * in an InputRig and presses simulated controls to see which actions fire, and the last wraps the
 * UI map in UiInputActions. Renaming an action or changing a default binding in the asset can
 * therefore fail these tests without any code change.
 */
using System.Numerics;
using Vespal.Engine.Input;

namespace Vespal.Engine.Tests.Input;

public class GameAssetTests
{
    /// <summary>
    /// Sixteen names, shared by the type check and the keyboard-letter check. A name added here
    /// must also have exactly one single-letter key, unless the letter check excludes it.
    /// </summary>
    static readonly string[] ButtonActions =
        ["Circle", "Cross", "Square", "Triangle", "L1", "L2", "L3", "R1", "R2", "R3", "RStick", "Start", "Select", "OnceRightClick", "Submit", "Cancel"];

    static InputActionAsset Load() => InputActionAsset.Load(TestContent.GameAssetPath);

    [Fact]
    public void The_game_asset_has_the_UI_map_with_every_action_the_game_uses()
    {
        var ui = Load().FindActionMap("UI")!;

        // The null-conditional turns a missing action into a null type, so the assertion fails
        // instead of a null dereference being thrown.
        foreach (var name in ButtonActions)
            Assert.Equal(InputActionType.Button, ui.FindAction(name)?.Type);
        foreach (var name in new[] { "Navigate", "Point", "ScrollWheel", "RStickMove" })
            Assert.Equal("Vector2", ui.FindAction(name)?.ExpectedControlType);
        foreach (var name in new[] { "Click", "RightClick", "MiddleClick" })
            Assert.NotNull(ui.FindAction(name));

        // Ids are compared without regard to case, so two that differ just in letter case count as
        // duplicates. Composite headers and their parts are included.
        var ids = ui.Actions.SelectMany(a => a.Bindings).Select(b => b.Id).ToList();
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Groups must equal one of the two names exactly, so a binding that lists both groups
        // together would fail. Composite headers are exempt.
        Assert.All(ui.Actions.SelectMany(a => a.Bindings).Where(b => !b.IsComposite),
            b => Assert.Contains(b.Groups, new[] { "Keyboard&Mouse", "Gamepad" }));
    }

    [Fact]
    public void Navigate_has_keyboard_and_gamepad_composites_with_four_parts_each()
    {
        var navigate = Load().FindAction("UI/Navigate")!;
        var parts = navigate.Bindings.Where(b => b.IsPartOfComposite).ToList();

        // The order is checked too: within each group the parts must be listed as up, down, left,
        // right.
        foreach (var group in new[] { "Keyboard&Mouse", "Gamepad" })
            Assert.Equal(["up", "down", "left", "right"], parts.Where(p => p.Groups == group).Select(p => p.Name));
        Assert.Equal(2, navigate.Bindings.Count(b => b.IsComposite));
    }

    [Fact]
    public void Keyboard_defaults_use_only_known_keys_one_letter_each_beyond_confirm_and_back()
    {
        var ui = Load().FindActionMap("UI")!;
        // Returns an action's key names in binding order with the device prefix cut off, so
        // "<Keyboard>/enter" becomes "enter". Bindings for other devices are dropped.
        string[] Keys(string action) => ui.FindAction(action)!.Bindings
            .Where(b => b.Path.StartsWith("<Keyboard>/", StringComparison.Ordinal)).Select(b => b.Path["<Keyboard>/".Length..]).ToArray();

        // The prefix has no slash here, so a keyboard path lacking a key part is also put to the
        // IsKnown check.
        Assert.All(ui.Actions.SelectMany(a => a.Bindings).Where(b => b.Path.StartsWith("<Keyboard>", StringComparison.Ordinal)),
            b => Assert.True(InputControlPaths.IsKnown(b.Path), b.Path));
        Assert.Equal(["enter", "space"], Keys("Cross"));
        Assert.Equal(["escape", "backspace"], Keys("Circle"));
        Assert.Equal(Keys("Cross"), Keys("Submit"));
        Assert.Equal(Keys("Circle"), Keys("Cancel"));

        // Assert.Single returns the sole key and fails on none or several, so each of the eleven
        // remaining actions must have exactly one. The distinct count below then rules out two
        // actions sharing a letter.
        var letters = ButtonActions.Except(["Cross", "Circle", "Submit", "Cancel", "OnceRightClick"]).Select(a => Assert.Single(Keys(a))).ToList();
        Assert.All(letters, k => Assert.Matches("^[a-z]$", k));
        Assert.Equal(letters.Count, letters.Distinct().Count());
    }

    [Fact]
    public void Real_presses_reach_the_game_actions()
    {
        var rig = new InputRig(Load());
        var pad = rig.Source.ConnectGamepad("DualShockGamepad");
        // Steps once so that the pad is a known device before the actions are enabled.
        rig.Step();
        rig.Asset.Enable();
        var seen = new List<string>();
        foreach (var action in rig.Asset.Actions) action.Performed += c => seen.Add(c.Action.Name);

        // Nothing is released between steps, so every action fires once. Space gives Cross and
        // Submit, East gives Circle and Cancel, the down arrow gives Navigate, and the right mouse
        // button gives the last two.
        rig.Source.Press(Key.Space); rig.Step();
        rig.Source.Press(pad, GamepadButton.East); rig.Step();
        rig.Source.Press(Key.DownArrow); rig.Step();
        rig.Source.Press(MouseButton.Right); rig.Step();

        Assert.Equal(["Cross", "Submit", "Circle", "Cancel", "Navigate", "OnceRightClick", "RightClick"], seen);
        // The down arrow is still held, and down is negative Y.
        Assert.Equal(new Vector2(0, -1), rig["Navigate"].ReadVector2());
        Assert.Same(pad, rig.System.Devices.CurrentGamepad);
    }

    [Fact]
    public void The_UI_actions_can_lose_and_regain_their_pointer_actions()
    {
        var ui = UiInputActions.FromMap(Load().FindActionMap("UI")!);
        Assert.Equal("Navigate", ui.Move?.Name);
        Assert.Equal("Submit", ui.Submit?.Name);
        Assert.Equal("Cancel", ui.Cancel?.Name);

        // The removed actions come back as a set, which the caller must keep in order to restore
        // them.
        var pointer = ui.RemovePointerActions();
        Assert.False(ui.HasPointerActions);
        Assert.Equal(["Point", "Click", "RightClick", "MiddleClick", "ScrollWheel"],
            new[] { pointer.Point, pointer.LeftClick, pointer.RightClick, pointer.MiddleClick, pointer.ScrollWheel }.Select(a => a?.Name));

        ui.PointerActions = pointer;
        // Same instance, not an equal copy: restoring the set brings back the very action that was
        // removed.
        Assert.Same(pointer.Point, ui.Point);
    }
}
