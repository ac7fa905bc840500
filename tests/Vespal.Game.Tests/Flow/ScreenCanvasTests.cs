using Vespal.Engine;
using Vespal.Engine.UI;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

/// <summary>The screens on the UI toolkit: what shows, and what takes the pointer.</summary>
public sealed class ScreenCanvasTests
{
    static UiRaycastHit? HitAtCentre(GameHarness h)
    {
        var ui = h.World.GetSystem<UiSystem>()!;
        return ui.Raycast(ui.ScreenSize / 2);
    }

    [Fact]
    public void Queued_dialogs_show_their_own_buttons_whose_press_runs_the_handler_and_the_dim_takes_the_pointer()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        h.Step(2);
        var dialog = h.Objects.Dialog;
        var answers = new List<string>();
        dialog.OpenYesNoDialog("", "first", id => { answers.Add($"first {id}"); dialog.Close(); });
        dialog.OpenOKDialog("", "second", id => { answers.Add($"second {id}"); dialog.Close(); });
        h.Step(1);

        Assert.True(dialog.Canvas.Enabled);
        Assert.Equal(2, dialog.Buttons.Count);
        Assert.Equal(dialog.Canvas, HitAtCentre(h)?.Canvas);

        dialog.Buttons[1].OnSubmit(new BaseEventData(null));
        h.Step(1);
        Assert.Equal(["first 1"], answers);
        Assert.Single(dialog.Buttons);
        Assert.Equal("second", dialog.Current!.Message);

        Assert.True(dialog.ClickId((int)Dialog.OKDialogId.Ok));
        h.Step(1);
        Assert.Equal(["first 1", "second 0"], answers);
        Assert.Empty(dialog.Buttons);
        Assert.False(dialog.Canvas.Enabled);
    }

    [Fact]
    public void The_fade_cover_follows_its_alpha_and_blocks_the_pointer_only_while_it_shows()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        h.BootToTitle();
        var fade = h.Objects.Fade;
        h.RunUntil(() => fade.Alpha == 0f, 600, "the title fades in");
        Assert.Equal(0f, fade.Cover.Color.A);
        Assert.NotEqual(fade.Cover, HitAtCentre(h)?.Graphic);

        fade.SetAlpha(0.4f);
        Assert.Equal(0.4f, fade.Cover.Color.A, 3);
        Assert.Equal(fade.Cover, HitAtCentre(h)?.Graphic);

        h.Objects.Title.StartRoutine(fade.FadeIn(GlobalFade.FadeSpeed.Fast, coverColor: Color.White));
        h.RunUntil(() => fade.Alpha == 1f, 600, "the cover is up");
        Assert.Equal(Color.White, fade.Cover.Color);
    }

    [Fact]
    public void The_title_canvas_shows_while_the_title_is_open_and_the_splash_group_carries_the_boot_fade()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        Assert.False(h.Objects.Title.Canvas.Enabled);
        h.RunUntil(() => h.Objects.SplashRoot.ActiveInHierarchy, 100, "the splash shows");
        h.Step(1);
        Assert.Equal(h.Objects.Splash.Alpha, h.Objects.Splash.Content.Alpha);
        Assert.True(h.Objects.Splash.HasShown);

        h.BootToTitle();
        Assert.True(h.Objects.Title.Canvas.Enabled);
        h.Objects.Title.Hide();
        Assert.False(h.Objects.Title.Canvas.Enabled);
    }
}
