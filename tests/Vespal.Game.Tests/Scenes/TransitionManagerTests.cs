/*
 * Checks the full-screen cover and the scene and screen changes that happen behind it. A
 * transition raises the cover, loads and swaps the target, then fades the cover out and hands over
 * input. The cover is opaque at once when there is nothing to hide yet, and fades in otherwise.
 * Tests step the host by frames and read the opacity, the current scene or screen and the log.
 * Failed loads are included, since a cover that stayed up would leave the game unusable.
 */
using Vespal.Engine;
using Vespal.Engine.UI;
using static Vespal.Game.ConstSceneList;

namespace Vespal.Game.Tests;

public sealed class TransitionManagerTests
{
    /// <summary>
    /// The cover's opacity is the alpha of its image, from 0 for clear to 1 for opaque.
    /// </summary>
    static float Opacity(TransitionManager t) => t.fadeImage!.Color.A;

    [Fact]
    public void The_cover_fades_over_game_time_catching_the_pointer_from_the_fade_in_to_the_end_of_the_fade_out()
    {
        using var rig = new SceneRig();
        var transitions = rig.Director().TransitionManager!;
        Assert.Equal((0f, false), (Opacity(transitions), transitions.IsCovering));

        // A duration of 0 covers and calls back within the call.
        var covered = false;
        // The callback must have run when StartRoutine returns, so the zero-length fade may not
        // wait even one frame.
        transitions.StartRoutine(transitions.FadeIn(0f, () => covered = true));
        Assert.True(covered);
        Assert.Equal((1f, true), (Opacity(transitions), transitions.IsCovering));
        Assert.Equal(Color.White with { A = 1f }, transitions.fadeImage!.Color);

        var uncovered = false;
        var coveringAtCallback = false;
        // Records the covering state from inside the callback. It is still true there and false
        // once the routine has ended, so code run by the callback cannot rely on the pointer being
        // free.
        transitions.StartRoutine(transitions.FadeOut(0.5f, () => { uncovered = true; coveringAtCallback = transitions.IsCovering; }));
        Assert.Equal(1f, Opacity(transitions));
        rig.Host.Step(15); // a quarter second at 60 frames a second
        Assert.Equal(0.5f, Opacity(transitions), 2);
        Assert.True(transitions.IsCovering);
        rig.Host.RunUntil(() => uncovered, 20);
        Assert.True(coveringAtCallback);
        Assert.Equal((0f, false), (Opacity(transitions), transitions.IsCovering));

        // A colour other than the default white shows that a new fade takes its colour from the
        // property. The red channel, checked below, is 1 for white and 0 for this black.
        transitions.FadeColor = new Color(0, 0, 0, 1);
        transitions.StartRoutine(transitions.FadeIn(0.5f, null));
        Assert.True(transitions.IsCovering);
        rig.Host.Step(15);
        Assert.Equal(0.5f, Opacity(transitions), 2);
        Assert.Equal(0f, transitions.fadeImage.Color.R);
    }

    [Fact]
    public void A_scene_transition_covers_at_once_from_boot_initialises_the_root_then_activates_it_after_a_half_second_fade_out()
    {
        using var rig = new SceneRig();
        rig.RegisterRecordingScenes();
        var transitions = rig.Director().TransitionManager!;
        Assert.True(transitions.IsBoot);

        transitions.TransitionScene(SceneType.Title, "hello");
        Assert.Equal(1f, Opacity(transitions));
        // Waits for two calls, the self-test and the initialisation, and not just for a current
        // scene. That stops it before activation, which comes only after the fade-out.
        rig.Host.RunUntil(() => transitions.CurrentScene is RecordingScene { Calls.Count: >= 2 }, 10, "the scene loads");
        var root = (RecordingScene)transitions.CurrentScene!;
        // The new root started while no scene was current: it tested itself first.
        Assert.Equal(["test", "init hello"], root.Calls);
        Assert.False(transitions.IsBoot);

        var frames = rig.Host.RunUntil(() => root.Calls.Count == 3, 60, "the root is activated");
        // Half a second at 60 frames a second is 30 frames. The range allows a frame or two for
        // where the load and the fade start and end.
        Assert.InRange(frames, 29, 32);
        Assert.Equal("active hello", root.Calls[^1]);
        Assert.False(transitions.IsCovering);

        // Once a scene is current the cover fades in too.
        transitions.TransitionScene(SceneType.Orbelin, null);
        // Still almost clear right after the call, unlike the first transition, which was opaque
        // at this point.
        Assert.True(Opacity(transitions) < 0.1f);
        rig.Host.Step(15);
        Assert.Equal(0.5f, Opacity(transitions), 2);
        // The old root has three calls too, so without the comparison with it the wait would end
        // at once on the scene being left.
        rig.Host.RunUntil(() => transitions.CurrentScene is RecordingScene { Calls.Count: 3 } next && next != root, 60);
        // The load took the old scene, and its root with it, before the new root was made: it tests itself too.
        Assert.Equal(["test", "init ", "active "], ((RecordingScene)transitions.CurrentScene!).Calls);
    }

    [Fact]
    public void A_root_without_a_scene_base_is_named_in_an_error_after_the_fade_out_and_a_failed_load_still_uncovers()
    {
        using var rig = new SceneRig();
        // The scene is given two roots, with the one that has no scene base created last. The
        // transition looks at that last one, so the valid root before it does not count.
        rig.Assets.RegisterScene(ScenePaths[SceneType.Title], _ =>
        {
            rig.World.CreateObject("Root").AddComponent<RecordingScene>();
            rig.World.CreateObject("Stray");
        });
        var transitions = rig.Director().TransitionManager!;
        using var log = Log.Capture();

        transitions.TransitionScene(SceneType.Title, null);
        rig.Host.RunUntil(() => !transitions.IsCovering, 60, "the cover lifts");
        Assert.Equal(["SceneBase is null :Title"], log.Messages(LogLevel.Error));
        Assert.Null(transitions.CurrentScene); // the last root has none

        // No scene is registered for GameOver, so the load fails. The cover must still lift, and
        // the error must name the scene.
        transitions.TransitionScene(SceneType.GameOver, null);
        rig.Host.RunUntil(() => !transitions.IsCovering, 60, "the cover lifts after a failed load");
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("GameOver"));
    }

    sealed class PlainScreen : ScreenBase;

    /// <summary>
    /// Registers a one-canvas screen template under the path for the type. A type that is not
    /// registered here makes its load fail, which the failure test relies on.
    /// </summary>
    static void RegisterScreen(SceneRig rig, ConstScreenList.ScreenType type)
    {
        rig.Assets.RegisterBuiltAsset(ConstScreenList.ScreenPaths[type], () => new Prefab(type + "Screen", root =>
        {
            var canvas = root.CreateChild("Canvas").AddComponent<Canvas>();
            canvas.Owner.AddComponent<CanvasGroup>();
            canvas.Owner.AddComponent<UICanvasGroup>();
            root.AddComponent<PlainScreen>(s => s.canvasList.Add(canvas));
        }));
    }

    /// <summary>
    /// True when the screen takes the pointer. Single also fails the test if the screen does not
    /// have exactly one canvas group.
    /// </summary>
    static bool Blocks(ScreenBase screen) => screen.canvasGroupList.Single().canvasGroup!.BlocksPointer;

    [Fact]
    public void A_screen_transition_swaps_the_screen_and_keeps_it_blocked_until_the_cover_lifts()
    {
        using var rig = new SceneRig();
        RegisterScreen(rig, ConstScreenList.ScreenType.Title);
        RegisterScreen(rig, ConstScreenList.ScreenType.Config);
        var transitions = rig.Director().TransitionManager!;

        transitions.TransitionScreen(ConstScreenList.ScreenType.Title);
        Assert.Equal(1f, Opacity(transitions)); // no screen yet: covered at once
        // The new screen becomes current while the cover is still up, which gives the test a
        // moment to see it blocked.
        rig.Host.RunUntil(() => transitions.CurrentScreen is not null, 10);
        var first = transitions.CurrentScreen!;
        Assert.False(Blocks(first));
        Assert.True(first.IsBlocked);
        rig.Host.RunUntil(() => !transitions.IsCovering, 40);
        Assert.False(first.IsBlocked);
        Assert.True(Blocks(first));

        transitions.TransitionScreen(ConstScreenList.ScreenType.Config);
        Assert.True(first.IsBlocked);
        // The old screen stays current until the cover has faded in, so the change of current
        // screen marks the swap; by then the old one is destroyed.
        rig.Host.RunUntil(() => transitions.CurrentScreen != first, 60);
        Assert.False(first.IsAlive);
        rig.Host.RunUntil(() => !transitions.IsCovering, 40);
        Assert.Equal(ConstScreenList.ScreenType.Config, transitions.CurrentScreen!.ScreenType);
        Assert.False(transitions.CurrentScreen.IsBlocked);
    }

    [Fact]
    public void A_screen_template_that_fails_to_load_uncovers_the_screen_unblocks_the_old_one_and_logs_the_address()
    {
        using var rig = new SceneRig();
        RegisterScreen(rig, ConstScreenList.ScreenType.Title);
        var transitions = rig.Director().TransitionManager!;
        transitions.TransitionScreen(ConstScreenList.ScreenType.Title);
        rig.Host.RunUntil(() => transitions.CurrentScreen is { IsBlocked: false }, 60);
        var old = transitions.CurrentScreen!;
        using var log = Log.Capture();

        transitions.TransitionScreen(ConstScreenList.ScreenType.Config); // no template registered
        rig.Host.RunUntil(() => !transitions.IsCovering, 120, "the cover lifts");
        Assert.Equal(0f, Opacity(transitions));
        // A failed load must leave the old screen in place and usable, so it may be removed only
        // once the new one is known to exist.
        Assert.Same(old, transitions.CurrentScreen);
        Assert.False(old.IsBlocked);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(ConstScreenList.ScreenPaths[ConstScreenList.ScreenType.Config]));
    }

    [Fact]
    public void The_director_lives_across_scene_loads()
    {
        using var rig = new SceneRig();
        rig.RegisterRecordingScenes();
        var director = rig.Director();
        // Loading another scene would destroy an ordinary object. The director survives because it
        // belongs to the kept scene, and the static instance still points to it.
        rig.Await(() => director.SceneLoader!.LoadScene(SceneType.Boot));
        Assert.True(director.IsAlive);
        Assert.Same(director, GameDirector.Instance);
        Assert.True(director.Owner.Scene.IsKeptScene);
    }
}
