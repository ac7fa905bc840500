/*
 * Exercises two debugging components in an InputRig: the panel that resets achievements and the
 * component that logs focus changes of two buttons. Each test builds the component in the rig's
 * world, acts on its buttons and reads the captured log.
 */
using Vespal.Engine;
using Vespal.Engine.UI;
using static Vespal.Game.Tests.InputRig;

namespace Vespal.Game.Tests;

public sealed class DebugComponentTests
{
    [Fact]
    public void The_debug_panel_resets_the_achievements_from_its_button_and_shows_the_message()
    {
        using var log = Log.Capture();
        using var rig = new InputRig();
        var debug = rig.World.CreateObject("DebugManager").AddComponent<DebugManager>();
        debug.BuildDebugPanel(rig.Frame);
        rig.Step();
        var labels = new List<Label>();
        // The message starts hidden, so the search has to include inactive objects to find it.
        rig.Frame.Owner.GetComponentsInChildren(includeInactive: true, labels);
        var message = labels.Single(l => l.Owner.Name == "Message");
        Assert.False(message.Owner.ActiveSelf);

        // The key press needs an input layer on the stack and the panel's one button in focus
        // before it can reach that button.
        rig.Manager.PushSettings(Layer());
        rig.Manager.SetFocus(rig.Frame.Owner.GetComponentsInChildren<UIButton>(includeInactive: true).Single().Selectable!, true);
        rig.Step(2);
        rig.Tap(Vespal.Engine.Input.Key.Enter);

        Assert.True(message.Owner.ActiveSelf);
        Assert.Equal("Steamworks is disabled on this platform.", message.Text);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == message.Text);
    }

    [Fact]
    public void The_test_component_logs_the_focus_and_exit_of_its_two_buttons()
    {
        using var log = Log.Capture();
        using var rig = new InputRig();
        var first = rig.Button("First", new Rect(0, 0, 200, 80));
        var second = rig.Button("Second", new Rect(0, 100, 200, 80));
        rig.World.CreateObject("Test").AddComponent<Test>(t => (t.button, t.button2) = (first, second));
        rig.Step();

        rig.Events.SetSelected(first.Owner);
        rig.Events.SetSelected(second.Owner);
        // Going back to the first button shows that the handlers fire again. The exit of the old
        // button is logged before the selection of the new one, without a step in between.
        rig.Events.SetSelected(first.Owner);

        Assert.Equal(["Selected button1", "Exit button1", "Selected button2", "Exit button2", "Selected button1"],
            log.Entries.Where(e => e.Message.Contains("button")).Select(e => e.Message));
    }
}
