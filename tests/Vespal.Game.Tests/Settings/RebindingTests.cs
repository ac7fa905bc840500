/*
 * Runs key and pad rebindings on a live action map and checks the bindings, the callbacks, the
 * input blocker and the stored form. StartRebind switches actions off and opens an Operation, and
 * the following frames feed it input until it completes, is cancelled, or refuses a key and
 * listens on. Completion swaps controls with the button that held the new one, and Submit follows
 * Cross. The storage tests carry a ConfigSave as bytes into a second rig and check what is
 * applied. Frame steps matter, since some states last for a single frame.
 */
using Vespal.Engine.Input;
using Vespal.Scenario;
using InputType = Vespal.Game.InputManager.InputType;

namespace Vespal.Game.Tests;

public sealed class RebindingTests
{
    /// <summary>
    /// Joins an input rig to a ConfigSave whose overrides act on that rig's own action asset, so a
    /// rebind made through Config shows at once in Map.
    /// </summary>
    sealed class Rebind : IDisposable
    {
        public readonly InputRig Rig = new();
        public readonly ConfigSave Config;
        public readonly List<string> Log = [];

        public Rebind()
        {
            Config = new ConfigSave(new ActionAssetBindingOverrides(Rig.Map.Asset)) { AdvConfig = new ScenarioConfig() };
            // Two frames let the input settle before a test starts a rebinding.
            Rig.Step(2);
        }

        public InputActionMap Map => Rig.Map;
        /// <summary>
        /// The index picks one binding of an action: Cross has its key at 0 and its pad button at
        /// 2, Triangle has its pad button at 1.
        /// </summary>
        public string Path(string action, int index) => Map.FindAction(action)!.Bindings[index].EffectivePath;
        public bool Blocked => Rig.Objects.Blocker.IsEnabled;

        /// <summary>
        /// Each callback writes one tagged line to Log, so a test can check both which callback ran
        /// and how often.
        /// </summary>
        public void Start(BindingOverridesSave save, InputType type) =>
            save.StartRebind(type, text => Log.Add("complete " + text), path => Log.Add("invalid " + path), () => Log.Add("cancel"));

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_key_rebind_swaps_keys_with_the_button_that_had_it_and_Submit_follows_Cross()
    {
        using var r = new Rebind();
        r.Start(r.Config.ConfigKeyboardSave, InputType.Cross);
        Assert.False(r.Map.FindAction("Cross")!.Enabled);
        Assert.False(r.Map.FindAction("Submit")!.Enabled);
        Assert.True(r.Blocked);

        // Press and release are sent apart, because the test has to look at the frame in which the
        // key is still down.
        r.Rig.Devices.Press(Key.B);
        r.Rig.Step();
        Assert.Equal(["complete B"], r.Log);
        Assert.Equal("<Keyboard>/b", r.Path("Cross", 0));
        // Triangle held B before, so it receives Enter, the key that Cross gave up; no key ends up
        // on two buttons.
        Assert.Equal("<Keyboard>/enter", r.Path("Triangle", 0));
        Assert.Equal("<Keyboard>/b", r.Path("Submit", 0));
        // Submit takes over the changed key at index 0 and keeps Space at index 1.
        Assert.Equal("<Keyboard>/space", r.Path("Submit", 1));
        Assert.Equal("<Keyboard>/escape", r.Path("Cancel", 0));
        Assert.False(r.Blocked);
        // The key that ended the rebinding does not act: the map comes back a frame later.
        Assert.False(r.Map.FindAction("Submit")!.Enabled);
        r.Rig.Devices.Release(Key.B);
        r.Rig.Step();
        Assert.True(r.Map.FindAction("Submit")!.Enabled);
        Assert.Null(r.Config.ConfigKeyboardSave.Operation);
    }

    /// <summary>
    /// Right Shift and Left Ctrl are stored under the side-neutral path, so the key on the other
    /// side works too. A digit is stored by its bare number: Digit7 becomes "7".
    /// </summary>
    [Theory]
    [InlineData(Key.RightShift, "<Keyboard>/shiftKey")]
    [InlineData(Key.LeftCtrl, "<Keyboard>/ctrlKey")]
    [InlineData(Key.Digit7, "<Keyboard>/7")]
    public void Either_side_modifiers_are_stored_as_one_key(Key key, string stored)
    {
        using var r = new Rebind();
        r.Start(r.Config.ConfigKeyboardSave, InputType.Square);
        r.Rig.Tap(key);
        Assert.Equal(stored, r.Map.FindAction("Square")!.Bindings[0].OverridePath);
    }

    [Fact]
    public void A_direction_rebinds_its_part_of_Navigate_and_swaps_with_another_direction()
    {
        using var r = new Rebind();
        r.Start(r.Config.ConfigKeyboardSave, InputType.Up);
        r.Rig.Tap(Key.DownArrow);
        // Navigate keeps Up at index 1 and Down at index 2, so one tap of the down arrow exchanges
        // these two parts.
        Assert.Equal("<Keyboard>/downArrow", r.Path("Navigate", 1));
        Assert.Equal("<Keyboard>/upArrow", r.Path("Navigate", 2));
    }

    [Fact]
    public void Escape_cancels_a_keyboard_or_pad_rebind_and_leaves_the_bindings()
    {
        using var r = new Rebind();
        var pad = r.Rig.Devices.ConnectGamepad();
        r.Rig.Step();
        // Both schemes go through the same steps; the log is cleared on each pass so that one
        // "cancel" is expected each time.
        foreach (BindingOverridesSave save in new BindingOverridesSave[] { r.Config.ConfigKeyboardSave, r.Config.ConfigGamepadSave })
        {
            r.Log.Clear();
            r.Start(save, InputType.Cross);
            r.Rig.Tap(Key.Escape);
            Assert.Equal(["cancel"], r.Log);
            Assert.False(r.Blocked);
            Assert.True(r.Map.FindAction("Cross")!.Enabled);
        }
        Assert.Equal("<Keyboard>/enter", r.Path("Cross", 0));
        Assert.Equal("<Gamepad>/buttonSouth", r.Path("Cross", 2));
        // An empty list shows that cancelling leaves no override behind, not even one equal to the
        // default.
        Assert.Equal("{\"bindings\":[]}", r.Map.Asset.SaveBindingOverridesAsJson());
    }

    [Fact]
    public void A_pad_rebind_ignores_the_dpad_and_left_stick_and_swaps_with_the_button_it_takes()
    {
        using var r = new Rebind();
        var pad = r.Rig.Devices.ConnectGamepad();
        r.Rig.Step();
        r.Start(r.Config.ConfigGamepadSave, InputType.Cross);
        r.Rig.Tap(pad, GamepadButton.DpadUp);
        // The stick stays pushed up for the rest of the test, so it must not win over the North
        // press later either.
        r.Rig.Devices.MoveStick(pad, GamepadStick.Left, new System.Numerics.Vector2(0, 1));
        r.Rig.Step();
        // A letter key does not end a pad rebinding, whereas Escape would cancel it.
        r.Rig.Tap(Key.A);
        Assert.Empty(r.Log);
        Assert.NotNull(r.Config.ConfigGamepadSave.Operation);

        r.Rig.Tap(pad, GamepadButton.North);
        Assert.Single(r.Log);
        Assert.Equal("<Gamepad>/buttonNorth", r.Path("Cross", 2));
        // Triangle held North and gets South from Cross, the same swap as with keys.
        Assert.Equal("<Gamepad>/buttonSouth", r.Path("Triangle", 1));
        Assert.Equal("<Gamepad>/buttonNorth", r.Path("Submit", 2));
        Assert.True(r.Map.FindAction("Triangle")!.Enabled);
    }

    [Fact]
    public void A_second_rebind_drops_the_first_without_its_callbacks_and_a_button_without_a_binding_starts_nothing()
    {
        using var r = new Rebind();
        var first = new List<string>();
        // The first rebinding logs to its own list, so an empty list proves that neither its
        // completion nor its cancel callback ran when the second replaced it.
        r.Config.ConfigKeyboardSave.StartRebind(InputType.Square, _ => first.Add("complete"), null, () => first.Add("cancel"));
        r.Start(r.Config.ConfigKeyboardSave, InputType.Triangle);
        r.Rig.Tap(Key.Z);
        Assert.Empty(first);
        // Square keeps O: the Z that followed went to the second rebinding.
        Assert.Equal("<Keyboard>/o", r.Path("Square", 0));
        Assert.Equal("<Keyboard>/z", r.Path("Triangle", 0));

        r.Log.Clear();
        // LStickLeft has no pad binding to change, so no Operation opens and the blocker stays
        // off, which leaves the input usable.
        r.Start(r.Config.ConfigGamepadSave, InputType.LStickLeft);
        Assert.Null(r.Config.ConfigGamepadSave.Operation);
        Assert.False(r.Blocked);
    }

    [Fact]
    public void Stored_overrides_apply_when_the_settings_are_read_and_Reset_removes_both_schemes()
    {
        using var r = new Rebind();
        var cross = r.Map.FindAction("Cross")!;
        // One override for each scheme, so both the reading and the Reset below are checked for
        // key and pad.
        cross.ApplyBindingOverride(0, "<Keyboard>/x");
        cross.ApplyBindingOverride(2, "<Gamepad>/buttonWest");
        var bytes = Write(r.Config);

        // A second rig starts with default bindings, so overrides found there must have come from
        // the bytes.
        using var next = new Rebind();
        Read(next.Config, bytes);
        Assert.Equal("<Keyboard>/x", next.Path("Cross", 0));
        Assert.Equal("<Gamepad>/buttonWest", next.Path("Cross", 2));

        next.Config.AdvConfig!.MasterVolume = 0.3f;
        next.Config.Reset();
        Assert.Equal("<Keyboard>/enter", next.Path("Cross", 0));
        Assert.Equal("<Gamepad>/buttonSouth", next.Path("Cross", 2));
        // Reset restores the scenario settings along with the bindings.
        Assert.Equal(ScenarioConfig.DefaultMasterVolume, next.Config.AdvConfig.MasterVolume);
    }

    public static TheoryData<string, string> BadBlocks => new()
    {
        { "malformed text", "{\"bindings\":[{\"id\":" },
        { "bindings not an array", "{\"bindings\":3}" },
    };

    [Theory]
    [MemberData(nameof(BadBlocks))]
    public void An_unreadable_overrides_text_applies_nothing_and_the_rest_of_the_settings_still_reads(string _, string json)
    {
        using var r = new Rebind();
        // The override is set in the writing rig to show that the reader depends on the stream's
        // text, which does not contain it.
        r.Map.FindAction("Cross")!.ApplyBindingOverride(0, "<Keyboard>/x");
        r.Config.AdvConfig!.MasterVolume = 0.4f;
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // Written by hand in the order OnRead expects: screen block, version number 1,
            // overrides text, scenario settings.
            r.Config.ConfigScreenSave.Write(w);
            w.Write(1);
            w.Write(json);
            r.Config.AdvConfig.Write(w);
        }

        using var next = new Rebind();
        Read(next.Config, stream.ToArray());
        Assert.Equal("<Keyboard>/enter", next.Path("Cross", 0));
        // 0.4 arrives, so the reader passed over the whole bad text and continued at the right
        // position.
        Assert.Equal(0.4f, next.Config.AdvConfig!.MasterVolume);
    }

    [Fact]
    public void An_unknown_sub_block_version_applies_nothing_and_keeps_the_later_settings_at_their_values()
    {
        using var r = new Rebind();
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            r.Config.ConfigScreenSave.Write(w);
            // The JSON after it is well formed, so the version number 2 is the reason that nothing
            // is applied.
            w.Write(2);
            w.Write("{\"bindings\":[{\"action\":\"UI/Cross\",\"id\":\"ac6c4ff7-15bc-48a0-8398-a541f07d2ffd\",\"path\":\"<Keyboard>/x\"}]}");
            new ScenarioConfig { MasterVolume = 0.1f }.Write(w);
        }
        using var next = new Rebind();
        Read(next.Config, stream.ToArray());
        Assert.Equal("<Keyboard>/enter", next.Path("Cross", 0));
        // The default and not the 0.1 in the stream: after an unknown version the reader does not
        // go on to the later settings.
        Assert.Equal(ScenarioConfig.DefaultMasterVolume, next.Config.AdvConfig!.MasterVolume);
    }

    static byte[] Write(ConfigSave config)
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream)) config.OnWrite(w);
        // The writer has closed the stream by now, but MemoryStream still hands out its bytes
        // after that.
        return stream.ToArray();
    }

    static void Read(ConfigSave config, byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        config.OnRead(reader);
    }
}

/// <summary>A second keyboard with one key that the game has no icon for.</summary>
sealed class ExtraKeyboard : InputDevice
{
    readonly int slot;

    public ExtraKeyboard() : base(InputDeviceKind.Keyboard, "Keyboard", null)
    {
        // The slot comes first because the control reads its state from it; the layout is sealed
        // last, after the control is added.
        slot = AddSlot();
        AddControl(new ButtonControl(this, "f13", "F13", StateReader.Slot(slot)));
        SealLayout();
    }

    /// <summary>
    /// The control reads 1 as down and 0 as up; the change is seen at the next rig step.
    /// </summary>
    public void Write(bool down) => WriteSlot(slot, down ? 1f : 0f);
}

public sealed class RefusedKeyTests
{
    [Fact]
    public void A_key_without_an_icon_is_refused_and_the_map_stays_off_while_the_rebinding_listens_again()
    {
        using var rig = new InputRig();
        var config = new ConfigSave(new ActionAssetBindingOverrides(rig.Map.Asset)) { AdvConfig = new Vespal.Scenario.ScenarioConfig() };
        var extra = new ExtraKeyboard();
        // The device has to be in the list before the rebinding starts, or its key could not be
        // heard.
        rig.Input.Devices.Add(extra);
        rig.Step(2);
        var log = new List<string>();
        config.ConfigKeyboardSave.StartRebind(InputManager.InputType.Square, t => log.Add("complete " + t), p => log.Add("invalid " + p), () => log.Add("cancel"));

        extra.Write(true);
        rig.Step();
        extra.Write(false);
        // Extra frames give the refused rebinding time to listen again.
        rig.Step(3);
        Assert.Equal(["invalid <Keyboard>/f13"], log);
        Assert.Equal("<Keyboard>/o", rig.Map.FindAction("Square")!.Bindings[0].EffectivePath);
        // The effective path alone could hide an override equal to the default, so the override
        // itself is checked as well.
        Assert.Null(rig.Map.FindAction("Square")!.Bindings[0].OverridePath);
        Assert.NotNull(config.ConfigKeyboardSave.Operation);
        // Listening again: Submit and the rest stay off, so the next key is only captured.
        Assert.False(rig.Map.FindAction("Submit")!.Enabled);
        Assert.True(rig.Objects.Blocker.IsEnabled);

        rig.Tap(Key.Escape);
        // The refusal was logged once and the same rebinding then took Escape as a normal cancel.
        Assert.Equal(["invalid <Keyboard>/f13", "cancel"], log);
        Assert.True(rig.Map.FindAction("Submit")!.Enabled);
    }
}
