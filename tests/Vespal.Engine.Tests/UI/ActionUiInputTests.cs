/*
 * Drives the UI event system with scripted mouse, keyboard and touch input. Rig connects the
 * chain: the devices feed the input system, InputPhase updates it in the world's Input phase, and
 * ActionUiInput hands the actions to the event system. A test changes a device and then calls
 * Step, because the change is read when the world next runs.
 */
using System.Numerics;
using Vespal.Engine.Input;
using Vespal.Engine.Tests.Input;
using Vespal.Engine.UI;

namespace Vespal.Engine.Tests.UI;

/// <summary>The event system on the game's own input asset, through the input system's UI actions and scripted devices.</summary>
public class ActionUiInputTests
{
    sealed class InputPhase(InputSystem input) : IWorldSystem
    {
        void IWorldSystem.Input(World world) => input.Update();
    }

    static (UiRig Rig, ScriptedInputSource Devices, UiInputActions Actions) Rig()
    {
        var rig = new UiRig();
        var devices = new ScriptedInputSource();
        var input = new InputSystem(devices);
        var asset = InputActionAsset.Load(TestContent.GameAssetPath);
        input.AddAsset(asset);
        asset.Enable();
        var actions = UiInputActions.FromMap(asset.FindActionMap("UI")!);
        rig.World.AddSystem(new InputPhase(input));
        rig.Events.Input = new ActionUiInput(input, actions);
        // Parks the mouse away from the boxes, so that none of them gets a pointer event before
        // the test moves it there.
        devices.MoveMouse(new Vector2(-100, -100));
        return (rig, devices, actions);
    }

    [Fact]
    public void The_mouse_keys_and_touch_of_the_game_asset_drive_the_event_system()
    {
        var (rig, devices, _) = Rig();
        // The tuple cannot be declared with using, so this second variable takes care of disposing
        // the rig.
        using var __ = rig;
        var a = rig.Box("A", 100, 100, 200, 100).Owner.AddComponent<Button>();
        var b = rig.Box("B", 400, 100, 200, 100).Owner.AddComponent<Button>();
        a.Navigation = Navigation.Explicit(right: b);
        var clicks = new List<string>();
        a.OnClick.AddListener(() => clicks.Add("A"));
        b.OnClick.AddListener(() => clicks.Add("B"));
        rig.Step();

        devices.MoveMouse(new Vector2(150, 150));
        rig.Step();
        // Press and release get a step each, so that the event system sees the button down in one
        // frame and up in the next.
        devices.Press(MouseButton.Left);
        rig.Step();
        devices.Release(MouseButton.Left);
        rig.Step();
        Assert.Equal(["A"], clicks);
        // The click also selects A, which gives the arrow key below a place to start from.
        Assert.Same(a.Owner, rig.Events.SelectedObject);

        devices.Press(Key.RightArrow);
        rig.Step();
        devices.Release(Key.RightArrow);
        rig.Step();
        Assert.Same(b.Owner, rig.Events.SelectedObject);
        devices.Press(Key.Enter);
        rig.Step();
        devices.Release(Key.Enter);
        rig.Step();
        Assert.Equal(["A", "B"], clicks);

        devices.Touch(3, new Vector2(450, 150));
        rig.Step();
        devices.LiftFinger(3);
        rig.Step();
        Assert.Equal(["A", "B", "B"], clicks);
    }

    [Fact]
    public void Removing_the_pointer_actions_stops_every_pointer_event_until_they_are_given_back()
    {
        var (rig, devices, actions) = Rig();
        using var _ = rig;
        var log = new List<string>();
        rig.Box("Target", 100, 100, 200, 100).Owner.AddComponent<EventProbe>().Log = log;
        rig.Step();

        var removed = actions.RemovePointerActions();
        devices.MoveMouse(new Vector2(150, 150));
        rig.Step();
        devices.Press(MouseButton.Left);
        rig.Step();
        devices.Release(MouseButton.Left);
        devices.Touch(1, new Vector2(150, 150));
        rig.Step();
        devices.LiftFinger(1);
        rig.Step();
        Assert.Empty(log);

        actions.PointerActions = removed;
        rig.Step();
        // The mouse still rests on the target, so entering it is reported now; the press and the
        // touch made in the meantime are not replayed.
        Assert.Equal(["Target:enter"], log);
    }
}
