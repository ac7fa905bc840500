/*
 * Checks the dialogs, the fade cover and the title through what is active on the UI and what a ray
 * at the screen's centre hits. HitAtCentre tells whether something covers the middle of the
 * screen, and ScreenPoint turns a rectangle into the point that a click needs.
 */
using Vespal.Engine;
using Vespal.Engine.UI;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

/// <summary>The screens on the UI toolkit: what shows, and what takes the pointer.</summary>
public sealed class ScreenCanvasTests
{
    /// <summary>
    /// Null when nothing is hit, which the tests count as not blocked.
    /// </summary>
    static UiRaycastHit? HitAtCentre(GameHarness h)
    {
        var ui = h.World.GetSystem<UiSystem>()!;
        return ui.Raycast(ui.ScreenSize / 2);
    }

    [Fact]
    public void Queued_dialogs_show_one_at_a_time_answered_by_a_click_and_the_dim_takes_the_pointer()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        h.BootToTitle();
        h.RunUntil(() => !h.Objects.Fade.IsFadeIn, 200, "the title is uncovered");
        var dialog = h.Objects.Dialog;
        var answers = new List<string>();
        // The callback closes the dialog itself, and that close is what lets the queued one show.
        dialog.OpenYesNoDialog("", "first", id => { answers.Add($"first {id}"); dialog.Close(); });
        dialog.OpenOKDialog("", "second", id => { answers.Add($"second {id}"); dialog.Close(); });
        h.Step(2);

        Assert.True(dialog.IsShown);
        // The dialog on show is not counted: two were opened and one is waiting.
        Assert.Equal(1, dialog.QueuedCount);
        var body = dialog.Current!;
        Assert.Equal(2, body.Buttons.Count);
        Assert.Equal("first", body.Message);

        // A click on "Yes" (the second button of the row) answers it; the queued one shows next.
        h.Click(ScreenPoint(h, body.Buttons[1].SelectableRect!));
        Assert.Equal(["first Yes"], answers);
        Assert.Equal("second", dialog.Current!.Message);

        h.Click(ScreenPoint(h, dialog.Current!.Buttons[0].SelectableRect!));
        Assert.Equal(["first Yes", "second Ok"], answers);
        Assert.Null(dialog.Current);
        Assert.False(dialog.IsShown);
        // With the queue empty the dim must be gone as well, or it would go on taking clicks meant
        // for the title.
        Assert.NotEqual("Backdrop", HitAtCentre(h)?.Object.Name);
    }

    /// <summary>The window point (origin top-left) of a rectangle's centre.</summary>
    internal static System.Numerics.Vector2 ScreenPoint(GameHarness h, UiRect rect)
    {
        // Brings the layout up to date first; otherwise the rectangle could still have its size
        // and place from before the last change.
        Canvas.ForceUpdateCanvases(h.World);
        var ui = h.World.GetSystem<UiSystem>()!;
        var p = System.Numerics.Vector2.Transform(rect.Rect.Center, rect.LocalToScreen);
        // The UI counts y from the bottom and the window from the top, so y is flipped: at a
        // height of 1080, 1000 becomes 80.
        return new System.Numerics.Vector2(p.X, ui.ScreenSize.Y - p.Y);
    }

    [Fact]
    public void The_fade_cover_blocks_the_pointer_only_while_it_shows_and_takes_the_colour_asked_for()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        h.BootToTitle();
        var fade = h.Objects.Fade;
        h.RunUntil(() => !fade.IsFadeIn, 600, "the title fades in");
        Assert.NotEqual(fade.imageFade, HitAtCentre(h)?.Graphic);

        // FadeIn raises the cover and FadeIn's end is full alpha. The cover has to block from the
        // start of the routine, which is why the hit is checked before any step.
        h.Objects.Title.StartRoutine(fade.FadeIn(GlobalFade.FadeSpeed.Fast, color: Color.White));
        Assert.Equal(fade.imageFade, HitAtCentre(h)?.Graphic);
        h.RunUntil(() => fade.Alpha == 1f, 600, "the cover is up");
        Assert.Equal(Color.White, fade.imageFade!.Color);
    }

    [Fact]
    public void The_title_canvas_shows_while_the_title_is_open_and_the_splash_group_carries_the_boot_fade()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        Assert.False(h.Objects.Title.root!.ActiveInHierarchy);
        h.RunUntil(() => h.Objects.SplashRoot.ActiveInHierarchy, 100, "the splash shows");
        // One more step lets the splash content take over the current alpha before the two are
        // compared.
        h.Step(1);
        Assert.Equal(h.Objects.Splash.Alpha, h.Objects.Splash.Content.Alpha);
        Assert.True(h.Objects.Splash.HasShown);

        h.BootToTitle();
        Assert.True(h.Objects.Title.root!.ActiveInHierarchy);
        h.Objects.Title.Hide();
        Assert.False(h.Objects.Title.root!.ActiveInHierarchy);
    }
}
