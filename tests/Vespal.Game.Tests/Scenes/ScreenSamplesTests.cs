/*
 * Plays the sample screens from start to end by keys alone: title, settings, a tab page, back out,
 * then on to the inn scene. Scripted input feeds the focus system, and each step waits for the
 * expected focus or screen state before the next key is pressed. The steps form one chain, so each
 * depends on the focus left by the one before it. The log is captured before the samples start, so
 * that errors and warnings from the whole run are seen at the end.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game.Tests;

public sealed class ScreenSamplesTests
{
    /// <summary>
    /// Drives the interface as a keyboard user would. It reads the focus from the current event
    /// system at each call, and yields null when there is none.
    /// </summary>
    sealed class Player(SceneRig rig, ScriptedUiInput input)
    {
        public SceneObject? Selected => EventSystem.Current(rig.World)?.SelectedObject;

        /// <summary>
        /// The press needs frames to be read and acted on, so the checks after a submit see its
        /// result.
        /// </summary>
        public void Submit()
        {
            input.PressSubmit();
            rig.Host.Step(2);
        }

        /// <summary>
        /// The direction is held for one frame and released for another. Without the release, the
        /// next move would follow on from a direction still held.
        /// </summary>
        public void Move(float x, float y)
        {
            input.Move = new Vector2(x, y);
            rig.Host.Step();
            input.Move = Vector2.Zero;
            rig.Host.Step();
        }

        public void WaitFor(Func<bool> condition, string what) => rig.Host.RunUntil(condition, 120, what);
    }

    [Fact]
    public void The_sample_title_opens_its_settings_switches_tabs_goes_back_and_moves_to_the_inn_scene_by_keys()
    {
        using var rig = new SceneRig();
        var input = new ScriptedUiInput();
        using var log = Log.Capture();
        var director = ScreenSamples.Start(rig.World, input);
        var transitions = director.TransitionManager!;
        var player = new Player(rig, input);

        player.WaitFor(() => rig.World.FindFirst<TitleScreen>() is { IsBlocked: false }, "the title screen opens");
        var title = rig.World.FindFirst<TitleScreen>()!;
        var scene = (SceneBase)transitions.CurrentScene!;
        Assert.Equal("TitleScene", scene.Owner.Name);
        Assert.Equal([100], title.canvasList.Select(c => c.SortOrder));
        player.WaitFor(() => player.Selected == title.config!.Owner, "the settings button has the focus");

        player.Submit();
        player.WaitFor(() => rig.World.FindFirst<ConfigScreen>() is { IsBlocked: false }, "the settings screen opens");
        var config = rig.World.FindFirst<ConfigScreen>()!;
        // Settings has two canvases and sits above the title at 100, so it starts at 200 and its
        // second canvas follows at 210.
        Assert.Equal([200, 210], config.canvasList.Select(c => c.SortOrder));
        Assert.True(title.IsBlocked);
        Assert.Equal(3, config.Pages.Pages.Count);
        Assert.All(config.data, d => Assert.False(d.page!.Owner.ActiveSelf));
        player.WaitFor(() => player.Selected == config.buttonTab1!.Owner, "the first tab has the focus");

        player.Move(1, 0);
        Assert.Same(config.buttonTab2!.Owner, player.Selected);
        player.Submit();
        var page2 = (ConfigPage)config.data[1].page!;
        Assert.Equal([false, true, false], config.data.Select(d => d.page!.Owner.ActiveSelf));
        // While a page is open the tab bar takes no pointer input. It gets it back when the page
        // closes, as checked after the next submit.
        Assert.False(config.mainCanvas!.canvasGroup!.BlocksPointer);
        player.WaitFor(() => player.Selected == page2.back!.Owner, "the page's back button has the focus");

        player.Submit();
        Assert.All(config.data, d => Assert.False(d.page!.Owner.ActiveSelf));
        Assert.True(config.mainCanvas.canvasGroup.BlocksPointer);
        player.WaitFor(() => player.Selected == config.buttonTab2.Owner, "the tab bar has its focus back");

        player.Move(0, -1);
        Assert.Same(config.back!.Owner, player.Selected);
        player.Submit();
        player.WaitFor(() => !config.IsAlive && !title.IsBlocked, "the settings screen closes");
        Assert.Single(scene.ScreenManager.Screens);

        player.WaitFor(() => player.Selected == title.config!.Owner, "the title has its focus back");
        // One move down from the settings button reaches the button that starts the scene change.
        // The cover must be up as soon as that submit returns.
        player.Move(0, -1);
        player.Submit();
        Assert.True(transitions.IsCovering);
        // The name and the lifted cover are both needed: the new scene becomes current while it is
        // still hidden.
        player.WaitFor(() => transitions.CurrentScene is { IsAlive: true } s && s.Owner.Name == "OrbelinScene" && !transitions.IsCovering,
            "the inn scene is shown");
        Assert.Contains("OnActive :from the title", log.Messages(LogLevel.Info));
        Assert.False(title.IsAlive);
        Assert.Empty(log.Messages(LogLevel.Error).Concat(log.Messages(LogLevel.Warning)));
    }
}
