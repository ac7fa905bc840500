/*
 * Checks how queued mouse button events and the held state turn into action callbacks. Rig wires a
 * QueuedMouse into an InputSystem, enables a Click and a Cancel action on it and logs their
 * callbacks with the frame number. Tests then fill the queue or the held array and call Update,
 * which polls the source and lets one queued change per button through. Rig spends frame 1 itself,
 * so the first update in a test is frame 2.
 */
using Vespal.Engine.Desktop.Input;
using Vespal.Engine.Input;

namespace Vespal.Engine.Desktop.Tests.Input;

/// <summary>The desktop mouse's press and release queue, fed as the window's button events would feed it.</summary>
public class MouseButtonQueueTests
{
    /// <summary>A mouse whose buttons the desktop source's writer fills from a queue and a held state.</summary>
    sealed class QueuedMouse : IInputDeviceSource
    {
        public readonly Mouse Mouse = new();
        public readonly ButtonPressQueue Queue = new(RaylibInputSource.MouseButtons.Length);
        public readonly bool[] Held = new bool[RaylibInputSource.MouseButtons.Length];

        /// <summary>
        /// The mouse is added on the first poll only. The button writer runs on every poll, as it
        /// is what takes changes off the queue.
        /// </summary>
        public void Poll(InputDeviceList devices)
        {
            if (!Mouse.IsAdded) devices.Add(Mouse);
            RaylibInputSource.WriteMouseButtons(Mouse, Queue, Held);
        }
    }

    static (InputSystem, QueuedMouse, List<string>) Rig()
    {
        var source = new QueuedMouse();
        var input = new InputSystem(source);
        var asset = InputActionAsset.FromJson(
            """{"name":"T","maps":[{"name":"UI","actions":[{"name":"Click","type":"Button","bindings":[{"id":"00000000-0000-0000-0000-000000000001","path":"<Mouse>/leftButton","groups":"Keyboard&Mouse"}]},{"name":"Cancel","type":"Button","bindings":[{"id":"00000000-0000-0000-0000-000000000002","path":"<Mouse>/rightButton","groups":"Keyboard&Mouse"}]}]}]}""",
            "test asset");
        input.AddAsset(asset);
        asset.Enable();
        var log = new List<string>();
        foreach (var name in new[] { "Click", "Cancel" })
        {
            var action = asset.FindAction(name)!;
            action.Performed += _ => log.Add($"{name} pressed in frame {input.FrameCount}");
            action.Canceled += _ => log.Add($"{name} released in frame {input.FrameCount}");
        }
        // Lets the mouse join before a test queues anything, and fixes the frame numbers the
        // expected logs rely on.
        input.Update();
        return (input, source, log);
    }

    [Fact]
    public void A_click_inside_one_frame_reads_as_a_press_then_a_release_and_no_click_is_lost()
    {
        var (input, mouse, log) = Rig();

        // Two left clicks and one right click between frames 1 and 2; the window's held state says "up" throughout.
        mouse.Queue.Add(0, true); mouse.Queue.Add(0, false);
        mouse.Queue.Add(1, true); mouse.Queue.Add(1, false);
        mouse.Queue.Add(0, true); mouse.Queue.Add(0, false);
        // The left button's four changes take frames 2 to 5. The right button has its own line, so
        // its press lands in frame 2 although it was queued after a whole left click. The fifth
        // update, frame 6, would expose an extra event.
        for (var i = 0; i < 5; i++) input.Update();

        Assert.Equal(
        [
            "Click pressed in frame 2", "Cancel pressed in frame 2",
            "Click released in frame 3", "Cancel released in frame 3",
            "Click pressed in frame 4", "Click released in frame 5",
        ], log);
    }

    [Fact]
    public void Without_queued_events_the_buttons_follow_the_held_state()
    {
        var (input, mouse, log) = Rig();

        mouse.Held[0] = true; input.Update();
        // Holding the button through frame 3 must not log a second press.
        input.Update();
        // A release the window reported as an event while the held state already says up counts once.
        mouse.Queue.Add(0, false); mouse.Held[0] = false; input.Update();
        input.Update();

        Assert.Equal(["Click pressed in frame 2", "Click released in frame 4"], log);
    }

    [Fact]
    public void A_flood_of_clicks_is_cut_at_the_queue_capacity_and_ends_released()
    {
        var (input, mouse, log) = Rig();

        for (var i = 0; i < 100; i++) { mouse.Queue.Add(0, true); mouse.Queue.Add(0, false); }
        // At one change per update, 40 updates can show at most 20 presses, so a capacity whose
        // half exceeds 20 needs a longer loop here.
        for (var i = 0; i < 40; i++) input.Update();

        Assert.Equal(ButtonPressQueue.Capacity / 2, log.Count(l => l.StartsWith("Click pressed", StringComparison.Ordinal)));
        Assert.False(mouse.Mouse.LeftButton.IsPressed);
    }
}
