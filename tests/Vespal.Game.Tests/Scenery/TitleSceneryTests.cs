/*
 * Boots the real title screen in a drawn game harness and checks the scenery end to end. It waits
 * for the fade to clear, confirms that the noise shader runs on the sprite camera alone, then
 * compares flower angles, lantern intensities and screen pixels before and after 60 frames.
 * Finally it hides the title and expects the noise pass to stop with it.
 */
using Vespal.Engine;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI;
using Vespal.RenderPipeline;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class TitleSceneryTests
{
    [Fact]
    public void The_title_background_sways_flickers_and_gets_the_screen_noise_on_its_sprite_camera_only()
    {
        using var h = new GameHarness(Of(Day("D0", "End")), drawn: true);
        h.BootToTitle();
        h.RunUntil(() => h.Objects.Fade.Alpha == 0f, 200, "the cover is gone");
        var renderer = h.Render();
        // The blits and pixels read below come from a frame stepped after the renderer was
        // attached.
        h.Step(1);

        var title = h.Objects.Title;
        var camera = title.TitleCanvas!.WorldCamera!;
        Assert.Equal((TitleScenery.CameraName, true), (camera.Owner.Name, camera.PostProcessing));
        var noise = renderer.Blits.Where(b => b.Shader == ScreenNoiseRendererFeature.ShaderName).ToList();
        // Matching the whole list means exactly one noise blit; a pass on another camera would add
        // a second source.
        Assert.Equal(["SpriteCamera colour"], noise.Select(b => b.Source));
        Assert.Equal(TitleScenery.NoiseIntensity, noise[0].Uniform("_Intensity"), 4);

        var flowers = h.World.FindAll<FlowerWindSway>();
        var lights = h.World.FindAll<LanternFlicker>();
        Assert.True(flowers.Count >= 3 && lights.Count >= 2);
        var angles = flowers.Select(f => f.Owner.GetComponent<UiRect>()!.LocalRotation).ToArray();
        var intensities = lights.Select(l => l._lanternLight!.Intensity).ToArray();
        var before = renderer.Screen.GetPixels32();

        h.Step(60);
        Assert.NotEqual(angles, flowers.Select(f => f.Owner.GetComponent<UiRect>()!.LocalRotation));
        Assert.NotEqual(intensities, lights.Select(l => l._lanternLight!.Intensity));
        Assert.NotEqual(before, renderer.Screen.GetPixels32());

        // Once the title is hidden its camera draws nothing, and no pass runs.
        title.Hide();
        h.Step(1);
        Assert.DoesNotContain(renderer.Blits, b => b.Shader == ScreenNoiseRendererFeature.ShaderName);
    }
}
