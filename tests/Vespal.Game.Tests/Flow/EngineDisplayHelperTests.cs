/*
 * Runs the small display components against real engine objects in a bare world, without the game
 * scene. Most tests call Screen for a world whose UI has a fixed size, add a component beside the
 * camera, rectangle or image it drives, and read that object back. Some components act as soon as
 * they are added and others on a world step, so whether a test steps before its asserts is part of
 * what it checks.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

/// <summary>The display helpers, the localised label and the pulses on the engine's own camera, rectangles, images, groups and labels.</summary>
public sealed class EngineDisplayHelperTests
{
    /// <summary>
    /// The size is set before the world is handed out, because the camera helpers work from it as
    /// soon as they are added.
    /// </summary>
    static (World World, UiSystem Ui) Screen(int width, int height)
    {
        var world = new World();
        var ui = UiSystem.Install(world);
        ui.SetScreenSize(new Vector2(width, height));
        return (world, ui);
    }

    [Theory]
    [InlineData(1920, 1080, 0.34f, 0f, 0.32f, 1f)]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]
    public void The_portrait_camera_helper_narrows_a_real_cameras_viewport_once_and_removes_itself(int w, int h, float x, float y, float width, float height)
    {
        var (world, _) = Screen(w, h);
        var obj = world.CreateObject("Camera");
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<CameraAspectComponents>();

        // No frame has run yet: the viewport is set, and the helper gone, by the time AddComponent
        // returns.
        Assert.Equal(new Rect(x, y, width, height), camera.Viewport);
        Assert.Null(obj.GetComponent<CameraAspectComponents>());
    }

    [Fact]
    public void A_localised_label_made_before_the_language_service_shows_its_text_and_follows_language_changes()
    {
        var world = new World();
        UiSystem.Install(world);
        var label = world.CreateObject("Label").AddComponent<Label>();
        label.Text = "before";
        var text = label.Owner.AddComponent<UILocalizeProjectSystemText>();
        text.Key = "YesFix";
        // Without an engine in the world there is no language service to ask, so the key alone
        // must not blank or change the label.
        Assert.Equal("before", label.Text);

        var language = new LanguageService();
        language.AddSheet(LocalizationSheet.Load(RepoPaths.Content("assets", "Text", "ProjectSystemText.tsv"))!);
        world.CreateObject("AdvEngine").AddComponent<ScenarioEngine>(e => e.Language = language);
        // The label looks up its text during this frame, now that an engine with a language
        // service exists.
        world.Step(1 / 60f);
        Assert.Equal(language.Localize("ProjectSystemText", "YesFix"), label.Text);
        Assert.Equal(label.Text, text.GetText());

        language.CurrentLanguage = LanguageNames.ChineseTraditional;
        // No step comes between the change and this check, so the label has to react to the
        // language change itself.
        Assert.Equal(language.Localize("ProjectSystemText", "YesFix"), label.Text);
        text.SetText("after");
        Assert.Equal("after", label.Text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public async Task A_pulse_without_a_positive_duration_changes_at_once_each_frame_and_says_so_once(float duration)
    {
        using var log = Log.Capture();
        var (world, _) = Screen(1920, 1080);
        var group = world.CreateObject("Group").AddComponent<CanvasGroup>();
        var pulse = group.Owner.AddComponent<SimpleFadeLoopCanvasGroup>(p => p.fadeDuration = duration);

        // The frame loop must go on; a pulse that never yields would hang this thread.
        var run = Task.Run(() =>
        {
            // The frames run on a pool thread, so the current world is set there before the pulse
            // starts.
            World.Current = world;
            pulse.Play();
            for (var i = 0; i < 4; i++) world.Step(1 / 60f);
        });
        // The delay only bounds the wait to five seconds; it does not stop a run that hangs.
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(5)));
        Assert.True(finished == run, "the pulse froze the frame loop");
        // Four frames ran with the bad duration, yet only one warning may appear.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("fade duration", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1080, 1920, 5f, 0f)]
    [InlineData(1080, 2400, 711.1111f, 0.1f)]
    public void The_narrow_screen_helper_widens_a_real_cameras_view_on_screens_narrower_than_nine_by_sixteen(int w, int h, float size, float alpha)
    {
        var (world, _) = Screen(w, h);
        var obj = world.CreateObject("Camera");
        var camera = obj.AddComponent<Camera>(c => c.BackgroundColor = Color.Clear);
        obj.AddComponent<CameraAspectComponents2>();

        // A 9:16 screen keeps the camera's size of 5. At 1080 x 2400 the size is 320 * 2400 / 1080
        // = 711.11, which keeps 320 units visible on each side of the centre.
        Assert.Equal(size, camera.OrthographicSize, 3);
        Assert.Equal(alpha, camera.BackgroundColor.A, 3);
    }

    [Fact]
    public void The_fixed_size_helper_scales_a_real_rectangle_with_the_main_camera()
    {
        var (world, _) = Screen(1920, 1080);
        world.CreateObject("Main").AddComponent<Camera>(c => { c.IsMain = true; c.OrthographicSize = 10.8f; });
        var rect = world.CreateObject("Picture").AddComponent<UiRect>();
        rect.Owner.AddComponent<SpriteFixedResizer>();
        world.Step(1 / 60f);

        Assert.Equal(new Vector2(2f), rect.LocalScale);
    }

    [Fact]
    public void The_safe_area_helper_anchors_a_real_panel_once_per_change_and_leaves_it_while_the_screen_has_no_size()
    {
        var screen = new TestScreen { Width = 1920, Height = 1080, SafeArea = new Rect(100, 0, 1720, 1080) };
        var world = new World();
        world.AddSystem(screen);
        var panel = world.CreateObject("Panel").AddComponent<UiRect>();
        var safe = panel.Owner.AddComponent<SafeArea>();

        world.Step(1 / 60f);
        // The second frame sees the same safe area, so the count below must stay at 1.
        world.Step(1 / 60f);
        Assert.Equal(new Vector2(100 / 1920f, 0), panel.AnchorMin);
        // The right edge is 100 + 1720 = 1820 pixels, given as a fraction of the 1920 pixel width.
        Assert.Equal(new Vector2(1820 / 1920f, 1), panel.AnchorMax);
        Assert.Equal(1, safe.AppliedCount);

        screen.SafeArea = new Rect(0, 0, 1920, 1000);
        world.Step(1 / 60f);
        Assert.Equal(new Vector2(1, 1000 / 1080f), panel.AnchorMax);
        Assert.Equal(2, safe.AppliedCount);

        // A screen without a size would mean dividing by zero, so the call must leave the anchors
        // alone and not be counted.
        safe.ApplySafeArea(new Rect(0, 0, 0, 0), 0, 0);
        Assert.Equal(2, safe.AppliedCount);
    }

    [Fact]
    public void The_pulses_rise_and_fall_on_a_real_image_colour_and_group_opacity_and_stop_restores_them()
    {
        var (world, _) = Screen(1920, 1080);
        // Red, green and blue differ from each other, so a pulse that touched more than the
        // opacity would show.
        var image = world.CreateObject("Image").AddComponent<Image>(i => i.Color = new Color(1f, 0.5f, 0.25f, 0.8f));
        var imagePulse = image.Owner.AddComponent<SimpleFadeLoop>(p => { p.fadeDuration = 0.5f; p.isPlayingOnStart = true; });
        var group = world.CreateObject("Group").AddComponent<CanvasGroup>(g => g.Alpha = 0.6f);
        var groupPulse = group.Owner.AddComponent<SimpleFadeLoopCanvasGroup>(p => { p.fadeDuration = 0.5f; p.isPlayingOnStart = true; });

        var imageAlphas = new List<float>();
        var groupAlphas = new List<float>();
        // Sixty frames are one second: one rise and one fall of 0.5 s each.
        for (var i = 0; i < 60; i++)
        {
            world.Step(1 / 60f);
            imageAlphas.Add(image.Color.A);
            groupAlphas.Add(group.Alpha);
        }
        Assert.Equal((1f, 0.5f, 0.25f), (image.Color.R, image.Color.G, image.Color.B));
        Assert.Equal(1f, imageAlphas.Max(), 2);
        Assert.Equal(0f, imageAlphas.Min(), 2);
        Assert.Equal(1f, groupAlphas.Max(), 2);
        // The opacity moves about 1/30 per frame, so the last frame is compared to one decimal
        // only.
        Assert.Equal(0f, groupAlphas[^1], 1);

        imagePulse.Stop();
        groupPulse.Stop();
        // Stop returns to the opacity from before the pulse, 0.8 here and 0.6 for the group, not
        // to 0 or 1.
        Assert.Equal(0.8f, image.Color.A, 3);
        Assert.Equal(0.6f, group.Alpha, 3);
    }

    /// <summary>
    /// A screen whose size and safe area a test can change between frames; the safe-area helper
    /// finds it as a system of the world.
    /// </summary>
    sealed class TestScreen : IWorldSystem, IScreenInfo
    {
        public int Width { get; set; }
        public int Height { get; set; }
        public Rect SafeArea { get; set; }
    }
}
