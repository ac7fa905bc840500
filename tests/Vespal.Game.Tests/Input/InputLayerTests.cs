/*
 * Exercises the input-layer stack of InputManager on a headless rig, from scripted key, mouse and
 * stick events to the callbacks they cause. The layer tests share one path: build an InputRig,
 * push layers made by its Layer and Key helpers, tap or hold a device button, then compare the
 * recorded calls. Keyboard keys reach game buttons through the rig's action asset, so A stands for
 * R1, V for R3 and F for R2. Devices act when a frame is stepped, while pushing and popping take
 * effect at once, so the place of each Step matters. Further tests cover path-to-icon naming,
 * binding queries, pad detection and, in the second class, sprite lookup.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Input;
using static Vespal.Game.InputManager;
using static Vespal.Game.Tests.InputRig;

namespace Vespal.Game.Tests;

public sealed class InputLayerTests
{
    /// <summary>
    /// Columns are the lower key's param (null pushes no lower layer), the upper key's param, the
    /// recorded calls and the R1 title in the help bar. In the third row the upper key hands over,
    /// so the lower callback runs but receives the upper key, whose layer id is 1: "lower@1".
    /// Handover above nothing, or above a Block key, gives neither a call nor a title.
    /// </summary>
    public static TheoryData<KeyInputParam?, KeyInputParam, string, string?> Layers => new()
    {
        { null, KeyInputParam.Handover, "", null },
        { KeyInputParam.Block, KeyInputParam.Handover, "", null },
        { KeyInputParam.Override, KeyInputParam.Handover, "lower@1", "Lower" },
        { KeyInputParam.Override, KeyInputParam.Block, "", null },
        { KeyInputParam.Override, KeyInputParam.Override, "upper@1", "Upper" },
    };

    /// <summary>
    /// Pushes one or two layers that both use R1, taps it, then pops the top layer and taps again.
    /// Callbacks write their name and the id of the key passed to them, which shows both whose
    /// action ran and on behalf of which layer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void Only_the_top_layer_acts_and_a_handed_over_key_runs_the_lower_callbacks_with_its_own_key(
        KeyInputParam? lower, KeyInputParam upper, string pressed, string? helpTitle)
    {
        using var rig = new InputRig();
        rig.Step();
        var calls = new List<string>();
        if (lower is { } l) rig.Manager.PushSettings(Layer(true, KeyInputParam.Block, Key(InputType.R1, l, k => calls.Add($"lower@{k.inputSettingsId}"), text: "Lower")));
        rig.Manager.PushSettings(Layer(true, KeyInputParam.Block, Key(InputType.R1, upper, k => calls.Add($"upper@{k.inputSettingsId}"), text: "Upper")));
        // Ids follow the position in the stack from 0, so the upper layer has id 1 above a lower
        // one and 0 when alone.
        Assert.Equal(lower is null ? 0 : 1, rig.Manager.Top!.Id);

        rig.Tap(Vespal.Engine.Input.Key.A);
        // Concat leaves no separator, so an action that ran twice would show as "upper@1upper@1"
        // and fail.
        Assert.Equal(pressed, string.Concat(calls));
        // SingleOrDefault gives null when the bar has no R1 entry, which matches the null titles
        // in the table, and throws if R1 were listed twice.
        Assert.Equal(helpTitle, rig.Objects.KeyHelp.Items.SingleOrDefault(i => i.InputType == InputType.R1)?.Title);

        // Popping makes the layer below live again; popping the last one leaves its callbacks bound.
        calls.Clear();
        rig.Manager.PopSettings();
        rig.Tap(Vespal.Engine.Input.Key.A);
        // A lower Override key now runs under its own id 0 rather than the 1 it reported through
        // the handover. With no lower layer, the popped upper Override key still answers with id
        // 0, and a lower Block key stays silent.
        var expected = lower switch
        {
            KeyInputParam.Override => "lower@0",
            null when upper == KeyInputParam.Override => "upper@0",
            _ => "",
        };
        Assert.Equal(expected, string.Concat(calls));
    }

    /// <summary>
    /// Follows the layer ids through three taps: a modal layer is moved up when another is pushed
    /// and renumbered when the rest of the stack is dropped.
    /// </summary>
    [Fact]
    public void An_open_dialogs_layer_stays_on_top_of_layers_pushed_meanwhile_and_through_an_emptied_stack()
    {
        using var rig = new InputRig();
        rig.Step();
        var calls = new List<string>();
        // Builds a layer whose R1 key records the layer's name and its id at the time of the call.
        // IsModal is set before the layer is pushed, because the push decides the layer's place.
        InputSettings Named(string name, bool modal = false)
        {
            var layer = Layer(false, KeyInputParam.Block, Key(InputType.R1, KeyInputParam.Override, k => calls.Add($"{name}@{k.inputSettingsId}")));
            layer.IsModal = modal;
            return layer;
        }
        rig.Manager.PushSettings(Named("screen"));
        rig.Manager.PushSettings(Named("dialog", modal: true));

        // A story scene starting under the question goes below it; the question keeps the key.
        rig.Manager.PushSettings(Named("story"));
        rig.Tap(Vespal.Engine.Input.Key.A);
        // A load empties the stack but the open question stays answerable.
        rig.Manager.ResetKeyActions();
        rig.Tap(Vespal.Engine.Input.Key.A);
        // The new layer slides in under the dialog, so the pop removes the dialog and leaves
        // "loaded" at the bottom with id 0.
        rig.Manager.PushSettings(Named("loaded"));
        rig.Manager.PopSettings();
        rig.Tap(Vespal.Engine.Input.Key.A);

        // First tap: screen 0, story 1, dialog 2. After the reset the dialog is alone and has id
        // 0. After the push and pop, "loaded" answers with id 0.
        Assert.Equal("dialog@2dialog@0loaded@0", string.Concat(calls));
    }

    [Fact]
    public void A_layer_pushed_before_the_first_frame_builds_the_buttons_and_a_button_given_twice_keeps_its_first_key()
    {
        // Capturing starts before the rig is built, so messages from its construction are recorded
        // too.
        using var log = Log.Capture();
        using var rig = new InputRig();
        var calls = new List<string>();

        // No frame has been stepped yet, so this push has to work before the manager has seen its
        // first frame. The same button is given twice to provoke the error checked below.
        rig.Manager.PushSettings(Layer(false, KeyInputParam.Block,
            Key(InputType.R3, KeyInputParam.Override, _ => calls.Add("first")),
            Key(InputType.R3, KeyInputParam.Override, _ => calls.Add("second"))));
        rig.Tap(Vespal.Engine.Input.Key.V);

        Assert.Equal(["first"], calls);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("R3 twice", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is exclusive and applies to each axis by itself: 0.5 does not fire, 0.51 does, and
    /// (0.6, 0.6) fires both Right and Up. With (0.6, -0.4) Right fires although the stick also
    /// leans down.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0.51f, 0f, true)]
    [InlineData(0.6f, 0.6f, true)]
    [InlineData(0.6f, -0.4f, true)]
    public void A_direction_fires_strictly_past_half_way_from_the_stick(float x, float y, bool right)
    {
        using var rig = new InputRig();
        var pad = rig.Devices.ConnectGamepad();
        rig.Step();
        var calls = new List<InputType>();
        rig.Manager.PushSettings(Layer(false, KeyInputParam.Block,
            Key(InputType.Right, KeyInputParam.Override, k => calls.Add(k.inputType)),
            Key(InputType.Up, KeyInputParam.Override, k => calls.Add(k.inputType))));

        rig.Devices.MoveStick(pad, GamepadStick.Left, new Vector2(x, y));
        rig.Step();

        Assert.Equal(right, calls.Contains(InputType.Right));
        // Up has no column of its own; its expectation comes from y with the same strict limit, so
        // it is true for the (0.6, 0.6) row alone.
        Assert.Equal(y > 0.5f, calls.Contains(InputType.Up));
        // The negative directions are checked on the function directly: -0.51 passes for Down,
        // while exactly -0.5 does not pass for Left.
        Assert.True(InputKeyAction.Passes(new Vector2(0, -0.51f), InputKeyAction.KeyDir.Down));
        Assert.False(InputKeyAction.Passes(new Vector2(-0.5f, 0), InputKeyAction.KeyDir.Left));
    }

    /// <summary>
    /// A right click is tied to the key flagged with rightClick, not to Circle as such, and it
    /// looks at the top layer without searching the ones below.
    /// </summary>
    [Fact]
    public void Right_click_runs_the_live_layers_right_click_key_and_nothing_on_a_layer_without_one()
    {
        using var rig = new InputRig();
        rig.Step();
        var calls = new List<string>();
        rig.Manager.PushSettings(Layer(false, KeyInputParam.Block, Key(InputType.Circle, KeyInputParam.Override, _ => calls.Add("back"), rightClick: true)));
        ClickRight(rig);
        Assert.Equal(["back"], calls);

        // This Circle key lacks the flag, so neither "other" nor the "back" of the covered layer
        // may be added.
        rig.Manager.PushSettings(Layer(false, KeyInputParam.Block, Key(InputType.Circle, KeyInputParam.Override, _ => calls.Add("other"))));
        ClickRight(rig);
        Assert.Equal(["back"], calls);

        // Press and release fall in separate frames, so the input system sees both changes.
        static void ClickRight(InputRig rig)
        {
            rig.Devices.Press(MouseButton.Right);
            rig.Step();
            rig.Devices.Release(MouseButton.Right);
            rig.Step();
        }
    }

    /// <summary>
    /// Selection is cleared immediately by a push or pop and given back by the next frame. Checking
    /// Selected before and after the Step pins down both halves.
    /// </summary>
    [Fact]
    public void Focus_comes_back_one_frame_after_a_push_or_pop_and_never_to_a_widget_gone_in_that_frame()
    {
        using var log = Log.Capture();
        using var rig = new InputRig();
        var a = rig.Button("A", new(100, 100, 200, 80));
        var b = rig.Button("B", new(100, 300, 200, 80));
        rig.Step();
        rig.Manager.PushSettings(Layer());
        rig.Manager.SetFocus(a.Selectable, true);
        Assert.Null(rig.Selected);
        rig.Step();
        Assert.Same(a.Owner, rig.Selected);

        // The covered layer has to remember A while B is focused on the new one; the pop below
        // relies on that memory.
        rig.Manager.PushSettings(Layer());
        Assert.Null(rig.Selected);
        rig.Manager.SetFocus(b.Selectable, true);
        rig.Step();
        Assert.Same(b.Owner, rig.Selected);

        rig.Manager.PopSettings();
        Assert.Null(rig.Selected);
        rig.Step();
        Assert.Same(a.Owner, rig.Selected);

        // A direction pressed while nothing is selected brings the remembered widget back.
        rig.Events.ClearSelection();
        rig.Tap(Vespal.Engine.Input.Key.DownArrow);
        rig.Step();
        Assert.Same(a.Owner, rig.Selected);

        // The widget to focus is destroyed (or hidden) before its frame comes: nothing is selected.
        rig.Manager.PushSettings(Layer());
        // Two focus requests are left waiting in the same frame: B's owner is destroyed and A's is
        // made inactive before any Step, so neither may be selected when the frame arrives.
        rig.Manager.SetFocus(b.Selectable, true);
        b.Owner.Destroy();
        rig.Manager.PushSettings(Layer());
        rig.Manager.SetFocus(a.Selectable, true);
        a.Owner.SetActive(false);
        rig.Step(2);
        Assert.Null(rig.Selected);
        // Dropping a vanished widget is an ordinary case and must leave no warning or error in the
        // log.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Covers a hold whose layer is covered before the physical release. The release callback must
    /// run exactly once for its press, otherwise skipping would stay switched on.
    /// </summary>
    [Fact]
    public void A_held_button_counts_as_released_when_a_new_layer_takes_it_so_skip_never_stays_on()
    {
        using var rig = new InputRig();
        rig.Step();
        var calls = new List<string>();
        rig.Manager.PushSettings(Layer(true, KeyInputParam.Block,
            Key(InputType.R2, KeyInputParam.Override, _ => calls.Add("skip on"), _ => calls.Add("skip off"))));
        rig.Devices.Press(Vespal.Engine.Input.Key.F);
        rig.Step();
        Assert.Equal(["skip on"], calls);

        // The empty layer has no R2 key, so the hold ends inside PushSettings; the assertion comes
        // before any Step. The later physical release and the pop must not add a second "skip
        // off".
        rig.Manager.PushSettings(Layer());
        Assert.Equal(["skip on", "skip off"], calls);
        rig.Devices.Release(Vespal.Engine.Input.Key.F);
        rig.Step();
        rig.Manager.PopSettings();
        rig.Step();
        Assert.Equal(["skip on", "skip off"], calls);

        // Taken over by another layer's own key: the old hold ends, and the new key waits for a fresh press.
        rig.Devices.Press(Vespal.Engine.Input.Key.F);
        rig.Step();
        rig.Manager.PushSettings(Layer(true, KeyInputParam.Block, Key(InputType.R2, KeyInputParam.Override, _ => calls.Add("other on"), _ => calls.Add("other off"))));
        rig.Devices.Release(Vespal.Engine.Input.Key.F);
        rig.Step();
        // The second hold adds one more on/off pair. "other off" is absent because the new key
        // never saw a press, so the physical release does not belong to it.
        Assert.Equal(["skip on", "skip off", "skip on", "skip off"], calls);
    }

    /// <summary>
    /// The Cross key is created without an onClick, so clicking it falls back to submitting the
    /// focused button, whose listener counts the clicks.
    /// </summary>
    [Fact]
    public void A_pointer_key_runs_its_action_and_Cross_without_one_submits_the_selected_widget()
    {
        using var rig = new InputRig();
        var a = rig.Button("A", new(100, 100, 200, 80));
        var clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        rig.Step();
        rig.Manager.PushSettings(Layer(false, KeyInputParam.Block, Key(InputType.Cross, KeyInputParam.Override)));
        rig.Manager.SetFocus(a.Selectable, true);
        rig.Step();

        rig.Manager.ClickPointerKey(InputType.Cross);
        // The layer has no Square key, so this click must do nothing; if it submitted as well, the
        // count would be 2.
        rig.Manager.ClickPointerKey(InputType.Square);
        Assert.Equal(1, clicks);
        Assert.Null(rig.Manager.GetPointerKey(InputType.Square));
    }

    /// <summary>
    /// Matching looks for names inside the path, so order matters: "rightStickPress" also contains
    /// "rightStick" and has to be recognised as R3 before RStick is considered. A direction depends
    /// on its control too: dpad/left is Left, but leftStick/up is LStickUp.
    /// </summary>
    [Theory]
    [InlineData("<Gamepad>/buttonSouth", InputType.Cross)]
    [InlineData("<Gamepad>/rightStickPress", InputType.R3)]
    [InlineData("<Gamepad>/rightStick", InputType.RStick)]
    [InlineData("<Gamepad>/dpad/left", InputType.Left)]
    [InlineData("<Gamepad>/leftStick/up", InputType.LStickUp)]
    [InlineData("<Gamepad>/select", InputType.Select)]
    public void Pad_paths_name_the_first_button_they_contain(string path, InputType type) =>
        Assert.Equal(type, InputIconManager.GamepadFromEffectivePath(path));

    /// <summary>
    /// Left and right variants of Shift and Ctrl collapse to one path, and other paths pass through
    /// unchanged. The key lookup is case-sensitive, so "q" is found and "Q" gives None, as does a
    /// mouse path.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/leftShift", "<Keyboard>/shiftKey", InputIconManager.KeyboardKeyIconType.Shift)]
    [InlineData("<Keyboard>/rightCtrl", "<Keyboard>/ctrlKey", InputIconManager.KeyboardKeyIconType.Ctrl)]
    [InlineData("<Keyboard>/q", "<Keyboard>/q", InputIconManager.KeyboardKeyIconType.Q)]
    [InlineData("<Keyboard>/7", "<Keyboard>/7", InputIconManager.KeyboardKeyIconType.Num7)]
    [InlineData("<Keyboard>/numpadEnter", "<Keyboard>/numpadEnter", InputIconManager.KeyboardKeyIconType.Enter)]
    [InlineData("<Keyboard>/Q", "<Keyboard>/Q", InputIconManager.KeyboardKeyIconType.None)]
    [InlineData("<Mouse>/leftButton", "<Mouse>/leftButton", InputIconManager.KeyboardKeyIconType.None)]
    public void Keyboard_paths_merge_left_and_right_modifiers_and_name_their_key(string path, string normalised, InputIconManager.KeyboardKeyIconType key)
    {
        Assert.Equal(normalised, InputIconManager.NormalizeKeyboardPath(path));
        // The key is looked up from the normalised path, as the sided modifier names are merged by
        // that first step.
        Assert.Equal(key, InputIconManager.KeyboardKeyFromEffectivePath(InputIconManager.NormalizeKeyboardPath(path)));
    }

    /// <summary>
    /// The flag picks the keyboard (true) or gamepad (false) bindings. Several bindings come back
    /// in order, a direction yields just its own part of a composite, and a button with no binding
    /// in that scheme yields null rather than an empty list.
    /// </summary>
    [Fact]
    public void The_binding_queries_read_the_action_asset_by_scheme_and_composite_part()
    {
        using var rig = new InputRig();
        rig.Step();
        Assert.Equal(["<Keyboard>/enter", "<Keyboard>/space"], rig.Manager.GetInputActionBindingEffectivePath(InputType.Cross, true)!);
        Assert.Equal(["<Gamepad>/buttonSouth"], rig.Manager.GetInputActionBindingEffectivePath(InputType.Cross, false)!);
        Assert.Equal(["<Keyboard>/leftArrow"], rig.Manager.GetInputActionBindingEffectivePath(InputType.Left, true)!);
        Assert.Equal(["<Gamepad>/dpad/left"], rig.Manager.GetInputActionBindingEffectivePath(InputType.Left, false)!);
        Assert.Null(rig.Manager.GetInputActionBindingEffectivePath(InputType.LStickUp, true));

        // Submit has to follow a rebound Cross. Overriding Cross's binding 0 and syncing the
        // keyboard side must show the new path at Submit's binding 0.
        var cross = rig.Map.FindAction("Cross")!;
        cross.ApplyBindingOverride(0, "<Keyboard>/x");
        SyncSubmitWithCross(rig.Map, isGamepad: false);
        Assert.Equal("<Keyboard>/x", rig.Map.FindAction("Submit")!.Bindings[0].EffectivePath);
    }

    /// <summary>
    /// The family can come from the layout name or from the product text: a plain "Gamepad" layout
    /// becomes Nintendo through its product name, and Generic when neither is recognised.
    /// </summary>
    [Theory]
    [InlineData("DualSenseGamepad", "", GamepadIconType.PlayStation)]
    [InlineData("Gamepad", "Nintendo Switch Pro Controller", GamepadIconType.Nintendo)]
    [InlineData("XInputController", "", GamepadIconType.Xbox)]
    [InlineData("Gamepad", "USB Joystick", GamepadIconType.Generic)]
    public void The_pad_in_use_gives_the_icon_family(string layout, string product, GamepadIconType family)
    {
        using var rig = new InputRig();
        var pad = rig.Devices.ConnectGamepad(layout, new InputDeviceDescription(product));
        rig.Step();
        // Connecting a pad is not what is tested here; a press makes it the device used last, and
        // the keyboard tap further down takes that role back.
        rig.Tap(pad, GamepadButton.South);
        // The detector's static queries take no world, so the rig's world is made current before
        // they are called.
        World.Current = rig.World;
        Assert.True(GamepadTypeDetector.WasGamepadUsedLast());
        Assert.Equal(family, GamepadTypeDetector.GetCurrentGamepadIconType());
        rig.Tap(Vespal.Engine.Input.Key.A);
        Assert.True(GamepadTypeDetector.WasKeyboardUsedLast());
    }
}

/// <summary>
/// Checks sprite lookup on the InputIconManager that sits on the same object as the input manager.
/// </summary>
public sealed class InputIconTests
{
    [Fact]
    public void Each_pad_family_and_the_keyboard_find_their_icons_and_a_generic_pad_takes_the_Xbox_set()
    {
        using var rig = new InputRig();
        var icons = rig.Manager.Owner.GetComponent<InputIconManager>()!;
        var cross = icons.GetGamepadInputIconSprite(GamepadIconType.PlayStation, InputManager.InputType.Cross);
        Assert.NotNull(cross);
        Assert.NotSame(cross, icons.GetGamepadInputIconSprite(GamepadIconType.Nintendo, InputManager.InputType.Cross));
        // The lookup by binding path and the lookup by button must agree: buttonSouth in the Xbox
        // set and Cross for a Generic pad give the same sprite instance.
        Assert.Same(icons.GetGamepadInputIconSprite(GamepadIconType.Xbox, "<Gamepad>/buttonSouth"),
            icons.GetGamepadInputIconSprite(GamepadIconType.Generic, InputManager.InputType.Cross));
        // The Replace produces "<Keyboard>/shiftKey", the normalised form, since sprites are
        // looked up by merged modifier names.
        Assert.NotNull(icons.GetKeyboardInputIconSprite("<Keyboard>/leftShift".Replace("leftShift", "shiftKey")));
        Assert.Null(icons.GetKeyboardInputIconSprite("<Keyboard>/Q"));
        Assert.Null(icons.GetGamepadInputIconSprite(GamepadIconType.Xbox, InputManager.InputType.None));
    }
}
