/*
 * Drives a headless game frame by frame to check how a full-screen movie and the thank-you screen
 * take input, finish and hand control back. The tests start from AtTitle, and the movie tests go
 * on to Play, which starts a movie and records its completion callbacks. Durations are given as
 * frame counts at 60 frames a second, so 54 frames stand for 0.9 s. The number of input layers is
 * compared before and after, because a layer left behind or removed twice shows up there.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.Movie;
using Vespal.Engine.UI;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class MovieAndDemoEndTests
{
    /// <summary>
    /// Waits until the fade's alpha is exactly 0, since the title can be booted while still
    /// covered. The default movie lasts 8 s, longer than the waits in the movie tests, so a movie
    /// that stops early there was skipped or failed. The caller disposes the harness.
    /// </summary>
    static GameHarness AtTitle(HeadlessMovieDecoder? movie = null)
    {
        var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Night)), movie: movie ?? new HeadlessMovieDecoder(length: 8));
        h.BootToTitle();
        h.RunUntil(() => h.Objects.Fade.Alpha == 0f, 200, "the title uncovered");
        return h;
    }

    /// <summary>Plays a movie and returns a counter of its completion callbacks and the layer count each saw.</summary>
    static List<int> Play(GameHarness h)
    {
        // The list's length tells how often the callback ran, and its values tell whether the
        // movie's layer was already gone by then.
        var calls = new List<int>();
        h.Objects.Movie.PlayMovie("/Movie/demo_jp.mp4", () => calls.Add(h.Objects.Input.Count));
        return calls;
    }

    /// <summary>Holds Enter (Cross) for whole frames; the press and release take a frame each.</summary>
    static void Hold(GameHarness h, int frames)
    {
        h.Devices.Press(Key.Enter);
        h.Step(frames);
        h.Devices.Release(Key.Enter);
        h.Step(1);
    }

    /// <summary>
    /// Even entries of the plan are idle frames and odd entries are held frames. The first 40 idle
    /// frames (0.67 s) get past the opening half second in which a hold does not count yet. Two
    /// holds of 54 frames add up to 1.8 s but must not skip, which proves that letting go resets
    /// the count; 62 frames (1.03 s) in one go must skip.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40, 54, 5, 54 }, false)] // two holds of 0.9 s with a let-go between them
    [InlineData(new[] { 40, 62 }, true)]         // one unbroken hold of just over 1 s
    public void A_skip_needs_an_unbroken_hold_of_more_than_a_second(int[] plan, bool skips)
    {
        using var h = AtTitle();
        var calls = Play(h);
        for (var i = 0; i < plan.Length; i++)
        {
            if (i % 2 == 0) h.Step(plan[i]);
            else Hold(h, plan[i]);
        }
        Assert.Equal(skips, !h.Objects.Movie.isMoviePlaying);
        Assert.Equal(skips ? 1 : 0, calls.Count);
    }

    [Fact]
    public void A_hold_from_the_start_counts_from_half_a_second_and_the_callback_runs_once_after_the_movie_layer_is_gone()
    {
        using var h = AtTitle();
        var before = h.Objects.Input.Count;
        var start = h.Time;
        var calls = Play(h);
        Assert.Equal(before + 1, h.Objects.Input.Count);
        h.Devices.Press(Key.Enter);
        h.RunUntil(() => !h.Objects.Movie.isMoviePlaying, 200, "the skip");
        // Half a second before the hold counts plus one second of holding gives 1.5 s; the extra
        // 0.08 s allows about five frames for input and clean-up.
        Assert.InRange(h.Time - start, 1.5, 1.58);
        h.Devices.Release(Key.Enter);
        h.Step(5);

        // One entry means one call, and its value equals the count from before the movie, so the
        // layer was popped before the callback ran.
        Assert.Equal([before], calls);
        Assert.False(h.Objects.Movie.canvas!.Enabled);
        Assert.Equal(0f, h.Objects.Movie.skipFillImage!.FillAmount);
        Assert.Null(h.Objects.Movie.rawImage!.Texture);
    }

    [Fact]
    public void Losing_the_focus_cancels_a_hold_and_a_second_movie_is_refused_with_a_warning()
    {
        using var log = Log.Capture();
        using var h = AtTitle();
        var calls = Play(h);
        var second = false;
        h.Objects.Movie.PlayMovie("/Movie/other.mp4", () => second = true);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "MoviePlayer is already playing a movie.");

        h.Step(40);
        h.Devices.Press(Key.Enter);
        // 30 frames are half the needed hold, so the hold is under way but cannot have skipped
        // yet.
        h.Step(30);
        Assert.True(h.Objects.Movie.IsHolding);
        h.Host.Focus(false);
        h.Host.Focus(true);
        Assert.False(h.Objects.Movie.IsHolding);
        // Enter is still down. Had the hold survived the focus loss, 30 + 50 = 80 frames would
        // have passed the one-second mark and skipped the movie.
        h.Step(50);
        Assert.True(h.Objects.Movie.isMoviePlaying);
        h.Devices.Release(Key.Enter);
        h.Step(2);
        Assert.Empty(calls);
        Assert.False(second);
    }

    /// <summary>
    /// The failure must still run the completion callback, or whoever waits for the movie would
    /// wait forever.
    /// </summary>
    [Fact]
    public void A_movie_that_cannot_play_counts_as_ended_and_its_end_leaves_a_layer_pushed_over_it()
    {
        using var log = Log.Capture();
        var decoder = new HeadlessMovieDecoder(length: 8) { FailWith = "damaged" };
        using var h = AtTitle(decoder);
        var before = h.Objects.Input.Count;
        var calls = Play(h);
        var over = InputManager.InputSettings.Create(null, InputManager.InputModuleType.Default, InputManager.KeyInputParam.Block, false);
        h.Objects.Input.PushSettings(over);

        h.RunUntil(() => calls.Count > 0, 60, "the end");
        Assert.Same(over, h.Objects.Input.Top);
        // One layer from the movie and one from the test: the movie's end pops nothing while
        // another layer is on top, so its own layer is still counted.
        Assert.Equal(before + 2, h.Objects.Input.Count);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void On_the_mobile_layout_the_skip_button_stays_shown_24_units_inside_the_safe_corner()
    {
        using var h = AtTitle();
        Play(h);
        // 200 frames (3.3 s) without input would be long enough for the desktop fade-out; here the
        // button must stay fully visible.
        h.Step(200);
        var movie = h.Objects.Movie;
        Assert.Equal(1f, movie.skipButtonCanvasGroup!.Alpha);
        Assert.Equal("長押しでスキップ", movie.SkipHint!.Text);
        var rect = movie.skipButton!.Owner.GetComponent<UiRect>()!;
        Assert.Equal(new Vector2(120), rect.SizeDelta);
        // The story's end leaves the screen covered: the movie is drawn over the cover.
        Assert.True(movie.canvas!.SortOrder > Canvas.FindNearest(h.Objects.Fade.imageFade!.Owner)!.SortOrder);
        var canvas = movie.canvas!;
        var safe = MobileUI.SafeRect(canvas);
        // Takes the button's lower right corner through world space into canvas space, so that it
        // can be compared with the safe rectangle.
        var corner = canvas.Rect.InverseTransformPoint(rect.TransformPoint(new Vector2(rect.Rect.XMax, rect.Rect.YMin)));
        Assert.Equal(safe.XMax - 24, corner.X, 1);
        Assert.Equal(safe.YMin + 24, corner.Y, 1);
    }

    [Fact]
    public void On_the_desktop_layout_the_skip_button_shows_on_input_and_fades_out_after_it()
    {
        // The layout is switched before the harness is built, so the screens are made for the
        // desktop. It is restored only after the harness is disposed, as using declarations unwind
        // in reverse order.
        using var layout = MobileUI.UseLayout(false);
        using var h = AtTitle();
        Play(h);
        var group = h.Objects.Movie.skipButtonCanvasGroup!;
        h.Step(5);
        Assert.Equal(0f, group.Alpha);
        Assert.Null(h.Objects.Movie.SkipHint);

        h.Tap(Key.DownArrow);
        Assert.Equal(1f, group.Alpha);
        h.Step(45); // the 0.5 s delay, then fading
        Assert.InRange(group.Alpha, 0.3f, 0.99f);
        h.Step(120);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void The_thank_you_screen_takes_no_key_until_both_voices_have_played_then_one_tap_returns_to_the_title()
    {
        using var h = AtTitle();
        var demo = h.Objects.DemoEnd;
        h.Objects.Title.Hide();
        // Counted after the title is hidden, so that the title's layer is not part of the
        // baseline.
        var before = h.Objects.Input.Count;
        demo.Open();
        h.Step(3);
        Assert.Equal("ご挨拶を再生しています…", demo.ReturnHint!.Text);
        h.Tap(Key.Enter);
        h.Tap(Key.Escape);
        Assert.True(demo.IsOpen);
        Assert.False(demo.buttonEnd!.Owner.ActiveSelf);

        h.RunUntil(() => demo.IsWaitingForTap, 400, "both voices");
        Assert.Equal("画面をタップしてタイトルへ", demo.ReturnHint.Text);
        // Gives the event system time to select the button, without which Enter would have no
        // target.
        h.Step(2);
        Assert.Equal(demo.buttonEnd.Owner, h.Objects.EventSystem.SelectedObject);
        h.Tap(Key.Enter);
        // The second tap must not trigger another return; the 120 frames after the title opens
        // give a duplicate time to show up in the layer count.
        h.Tap(Key.Enter);
        h.RunUntil(() => h.Objects.Title.IsOpen, 200, "the title");
        h.Step(120);

        Assert.False(demo.IsOpen);
        Assert.Equal(GameManager.ScreenMode.Title, h.Game.CurrentScreenMode);
        Assert.Equal(before + 1, h.Objects.Input.Count); // the screen's layer went, one title layer came
    }
}
