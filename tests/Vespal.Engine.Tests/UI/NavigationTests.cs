/*
 * Checks how direction, submit and cancel input reaches the selected object. The tests set the
 * rig's scripted input, step frames, and then look either at the current selection or at a log
 * that probe components write to. A direction stays held until the input is changed, so single
 * moves go through Press, which also releases it. The timing test instead holds the direction on
 * purpose and counts frames.
 */
using System.Numerics;
using Vespal.Engine.UI;

namespace Vespal.Engine.Tests.UI;

public class NavigationTests
{
    /// <summary>
    /// Builds three buttons in a row with hand-made links, A to B to C and back, and no vertical
    /// links. The caller owns the returned rig and has to dispose it.
    /// </summary>
    static (UiRig Rig, Button A, Button B, Button C) Row()
    {
        var rig = new UiRig();
        var a = rig.Box("A", 0, 0, 100, 50).Owner.AddComponent<Button>();
        var b = rig.Box("B", 200, 0, 100, 50).Owner.AddComponent<Button>();
        var c = rig.Box("C", 400, 0, 100, 50).Owner.AddComponent<Button>();
        a.Navigation = Navigation.Explicit(right: b);
        b.Navigation = Navigation.Explicit(left: a, right: c);
        c.Navigation = Navigation.Explicit(left: b);
        return (rig, a, b, c);
    }

    [Fact]
    public void Moves_follow_the_explicit_links_and_stop_where_there_is_none()
    {
        var (rig, a, b, c) = Row();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the rig when the test ends.
        using var _ = rig;
        a.Select();
        Press(rig, new Vector2(1, 0));
        Assert.Same(b.Owner, rig.Events.SelectedObject);
        Press(rig, new Vector2(1, 0));
        Assert.Same(c.Owner, rig.Events.SelectedObject);
        Press(rig, new Vector2(1, 0)); // no link to the right of C
        Assert.Same(c.Owner, rig.Events.SelectedObject);
        Press(rig, new Vector2(0, 1)); // nor above
        Assert.Same(c.Owner, rig.Events.SelectedObject);
        Press(rig, new Vector2(-1, 0));
        Assert.Same(b.Owner, rig.Events.SelectedObject);
    }

    [Fact]
    public void A_link_to_an_inactive_or_disabled_selectable_moves_nothing_but_a_non_interactable_one_is_reached()
    {
        var (rig, a, b, _) = Row();
        using var __ = rig;
        // A's link still points at B, so the test covers a link whose target cannot be reached,
        // not a missing link.
        b.Owner.SetActive(false);
        a.Select();
        Press(rig, new Vector2(1, 0));
        Assert.Same(a.Owner, rig.Events.SelectedObject);

        b.Owner.SetActive(true);
        b.Enabled = false;
        Press(rig, new Vector2(1, 0));
        Assert.Same(a.Owner, rig.Events.SelectedObject);

        b.Enabled = true;
        b.Interactable = false;
        Press(rig, new Vector2(1, 0));
        Assert.Same(b.Owner, rig.Events.SelectedObject);

        // Mode None ignores its links.
        b.Navigation = b.Navigation with { Mode = NavigationMode.None };
        // B's link to C is still stored, since the with expression changed the mode alone; the
        // mode is therefore what stops the move.
        Press(rig, new Vector2(1, 0));
        Assert.Same(b.Owner, rig.Events.SelectedObject);
    }

    [Fact]
    public void A_held_direction_moves_at_once_then_repeats_after_the_delay_and_a_weak_push_moves_nothing()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var target = rig.Box("T", 0, 0, 100, 100).Owner;
        target.AddComponent<EventProbe>().Log = log;
        rig.Events.SetSelected(target);
        // Selecting the target is itself logged by the probe, so the log is emptied before moves
        // are counted.
        log.Clear();

        rig.Input.Move = new Vector2(0.3f, -0.5f); // under the 0.6 dead zone
        // Ten frames show that a weak push does not build up into a move over time.
        rig.Step(10);
        Assert.Empty(log);

        // 60 frames a second: at once, then after 0.5 s, then every 0.1 s.
        rig.Input.Move = new Vector2(0.2f, -0.9f);
        var frames = new List<int>();
        // The loop ends just before frame 48, when the next repeat would be due.
        for (var f = 0; f < 48; f++)
        {
            var before = log.Count;
            rig.Step();
            if (log.Count > before) frames.Add(f);
        }
        // At 60 frames a second the delay of 0.5 s is 30 frames and the interval of 0.1 s is 6, so
        // the moves fall on 0, 30, 36 and 42.
        Assert.Equal([0, 30, 36, 42], frames);
        Assert.All(log, l => Assert.Equal("T:move(Down)", l));

        // Changing the direction moves at once.
        log.Clear();
        rig.Input.Move = new Vector2(-1, 0);
        // One frame is enough: the new direction does not wait for the repeat interval of the old
        // one.
        rig.Step();
        Assert.Equal(["T:move(Left)"], log);
    }

    [Fact]
    public void Submit_and_cancel_go_to_the_selected_object_only()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var a = rig.Box("A", 0, 0, 100, 100).Owner;
        var b = rig.Box("B", 200, 0, 100, 100).Owner;
        a.AddComponent<EventProbe>().Log = log;
        b.AddComponent<EventProbe>().Log = log;
        rig.Input.PressSubmit();
        rig.Step(); // nothing selected: nothing gets it
        rig.Events.SetSelected(b);
        log.Clear();

        rig.Input.PressSubmit();
        rig.Step();
        rig.Input.PressCancel();
        rig.Step();
        // Sends straight to the object it is given, so A receives it although B is still the
        // selected one.
        rig.Events.SendSubmit(a);

        Assert.Equal(["B:submit", "B:cancel", "A:submit"], log);
    }

    /// <summary>
    /// The cases sit on the edges: 0.6 exactly counts and 0.59 does not, -0.7 beats 0.69 by a hair,
    /// and a tie of 0.707 on both axes goes to the vertical one.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, MoveDirection.Up)]
    [InlineData(0f, -0.6f, MoveDirection.Down)]
    [InlineData(-0.7f, 0.69f, MoveDirection.Left)]
    [InlineData(0.707f, 0.707f, MoveDirection.Up)]
    [InlineData(0.59f, 0f, MoveDirection.None)]
    public void The_stronger_axis_past_the_dead_zone_gives_the_direction(float x, float y, MoveDirection expected) =>
        Assert.Equal(expected, EventSystem.DirectionOf(new Vector2(x, y), 0.6f));

    /// <summary>
    /// One frame with the direction and one at rest, so that two presses the same way make two
    /// moves without waiting for the repeat delay.
    /// </summary>
    static void Press(UiRig rig, Vector2 direction)
    {
        rig.Input.Move = direction;
        rig.Step();
        rig.Input.Move = Vector2.Zero;
        rig.Step();
    }
}
