/*
 * Checks that scenes registered by address are built, added, replaced and unloaded through the
 * asset loader. Requests return a handle that is not done yet; stepping the rig's host carries
 * them out, so the tests wait on the handle before they look at the world. The first test follows
 * the successful path and the second the failures, which end in a Failed status and a logged
 * error.
 */
using Vespal.Engine.Assets;

namespace Vespal.Engine.Tests.Assets;

public class SceneLoadingTests
{
    const string Title = "Assets/AssetsData/Scene/Title.scene";
    const string Boot = "Assets/AssetsData/Scene/Boot";

    /// <summary>
    /// The caller owns the rig and must dispose it. The scene names checked later are the last part
    /// of the address without its extension, so Title becomes "Title".
    /// </summary>
    static AssetRig Rig()
    {
        var rig = new AssetRig();
        rig.Loader.RegisterScene(Title, s => s.CreateObject("TitleRoot"));
        rig.Loader.RegisterScene(Boot, s => s.CreateObject("BootRoot"));
        return rig;
    }

    [Fact]
    public void Scenes_load_by_address_alone_or_beside_others_in_a_later_frame_and_unload_through_their_handles()
    {
        using var rig = Rig();
        var kept = rig.World.CreateObject("Director");
        // Marked before the first load, because the loads in single mode below clear away what is
        // not kept.
        rig.World.KeepAcrossLoads(kept);

        var boot = rig.Loader.LoadSceneAsync(Boot);
        Assert.False(boot.IsDone);
        rig.StepUntilDone(boot);
        Assert.Equal("Boot", boot.Result!.Name);
        Assert.Same(boot.Result, rig.World.ActiveScene);
        Assert.NotNull(rig.World.FindObject("BootRoot"));

        var title = rig.Loader.LoadSceneAsync(Title, SceneLoadMode.Additive);
        rig.StepUntilDone(title);
        Assert.Equal(["Boot", "Title"], rig.World.LoadedScenes.Select(s => s.Name));
        // An additive load leaves the active scene as it was.
        Assert.Same(boot.Result, rig.World.ActiveScene);

        var unload = rig.Loader.UnloadSceneAsync(title);
        Assert.False(unload.IsDone);
        rig.StepUntilDone(unload);
        Assert.Equal((AssetStatus.Succeeded, true), (unload.Status, unload.Result));
        // A successful unload also ends the validity of the handle that loaded the scene.
        Assert.False(title.IsValid);
        Assert.Equal(["Boot"], rig.World.LoadedScenes.Select(s => s.Name));

        var single = rig.Loader.LoadSceneAsync(Title);
        rig.StepUntilDone(single);
        // The old scene's removal is checked one frame after the handle is done, so the test does
        // not demand both in the same frame.
        rig.Host.Step();
        Assert.Equal(["Title"], rig.World.LoadedScenes.Select(s => s.Name));
        Assert.Null(rig.World.FindObject("BootRoot"));
        Assert.True(kept.IsAlive);
    }

    [Fact]
    public void Unknown_scenes_failing_builds_and_unloads_of_scenes_already_gone_fail_with_an_error()
    {
        using var rig = Rig();
        rig.Loader.RegisterScene("Broken", s =>
        {
            // The object is made before the throw, so the build fails with a half-filled scene
            // that must not stay among the loaded ones.
            s.CreateObject("Half");
            throw new InvalidOperationException("missing reference");
        });
        using var log = Log.Capture();

        var unknown = rig.Loader.LoadSceneAsync("Assets/AssetsData/Scene/GameOver");
        var broken = rig.Loader.LoadSceneAsync("Broken", SceneLoadMode.Additive);
        rig.StepUntil(() => unknown.IsDone && broken.IsDone, "the two loads");
        Assert.Equal((AssetStatus.Failed, AssetStatus.Failed), (unknown.Status, broken.Status));
        Assert.True(log.Contains(LogLevel.Error, "\"Assets/AssetsData/Scene/GameOver\": no scene is registered"));
        Assert.True(log.Contains(LogLevel.Error, "missing reference"));
        Assert.DoesNotContain(rig.World.LoadedScenes, s => s.Name == "Broken");

        var boot = rig.Loader.LoadSceneAsync(Boot, SceneLoadMode.Additive);
        rig.StepUntilDone(boot);
        // This load replaces Boot, so the unload below asks for a scene that is already gone. That
        // unload fails and leaves Boot's handle valid.
        var replaced = rig.Loader.LoadSceneAsync(Title);
        rig.StepUntilDone(replaced);
        var unload = rig.Loader.UnloadSceneAsync(boot);
        rig.StepUntilDone(unload);
        Assert.Equal(AssetStatus.Failed, unload.Status);
        Assert.True(boot.IsValid);
        Assert.True(log.Contains(LogLevel.Error, "it is not loaded"));
    }
}
