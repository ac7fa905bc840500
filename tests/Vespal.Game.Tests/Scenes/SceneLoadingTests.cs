/*
 * Tests scene and asset loading by address at two levels: the SceneLoader component reached
 * through the game director, and the Loader methods called on the type itself. SceneRig supplies a
 * world, fake scenes for the known addresses, and Await, which starts a task on the world's
 * synchronization context and steps frames until it ends. The tests follow which scenes are
 * loaded, which is active, and which handles are kept or released, on success, failure,
 * cancellation and destruction. Log capture separates failures that must be reported from endings
 * that must stay silent.
 */
using Vespal.Engine;
using Vespal.Engine.Assets;
using static Vespal.Game.ConstSceneList;

namespace Vespal.Game.Tests;

public sealed class SceneLoadingTests
{
    /// <summary>
    /// This helper hides System.IO.Path inside the class, so file paths here need the full name.
    /// </summary>
    static string Path(SceneType type) => ScenePaths[type];

    [Fact]
    public void The_scene_table_names_the_addresses_and_the_catalog_lists_every_built_address()
    {
        Assert.Equal("Assets/AssetsData/Scene/Boot", Path(SceneType.Boot));
        Assert.Equal("Assets/AssetsData/Scene/Title.scene", Path(SceneType.Title));
        Assert.Equal("Assets/AssetsData/Scene/Orbelin", Path(SceneType.Orbelin));
        // These two types have no address, which the test of failed lookups further down depends
        // on.
        Assert.False(ScenePaths.ContainsKey(SceneType.None) || ScenePaths.ContainsKey(SceneType.GameOver));
        Assert.Equal("Assets/AssetsData/Screen/TitleScreen.prefab", ConstScreenList.ScreenPaths[ConstScreenList.ScreenType.Title]);
        Assert.Equal("Assets/AssetsData/Screen/ConfigScreen.prefab", ConstScreenList.ScreenPaths[ConstScreenList.ScreenType.Config]);

        var catalog = AssetCatalog.Load(System.IO.Path.Combine(RepoPaths.Content(), AssetLoader.FolderName));
        // The address is passed as the failure message, so a broken entry is named.
        Assert.All(ScenePaths.Values.Concat(ConstScreenList.ScreenPaths.Values), a => Assert.True(catalog.IsBuilt(a), a));
    }

    [Fact]
    public void Scenes_load_alone_or_beside_the_others_by_address_and_keep_their_handles()
    {
        using var rig = new SceneRig();
        rig.RegisterRecordingScenes();
        var loader = rig.Director().SceneLoader!;
        using var log = Log.Capture();

        var title = rig.Await(() => loader.LoadScene(SceneType.Title))!;
        Assert.Contains("scene path :" + Path(SceneType.Title), log.Messages(LogLevel.Info));
        Assert.Equal(("Title", true), (title.Name, rig.World.ActiveScene == title));
        Assert.Same(title, loader.GetLoadedScene(SceneType.Title));

        var inn = rig.Await(() => loader.LoadAddScene(SceneType.Orbelin))!;
        Assert.True(title.IsLoaded && inn.IsLoaded);
        Assert.Same(inn, rig.World.ActiveScene);

        // A scene loaded already is made active again, not loaded twice.
        rig.World.SetActiveScene(title);
        var again = rig.Await(() => loader.LoadAddScene(SceneType.Orbelin));
        Assert.Same(inn, again);
        Assert.Same(inn, rig.World.ActiveScene);
        Assert.Equal(2, rig.World.LoadedScenes.Count);

        // A single load replaces them all, and only its handle is kept.
        var boot = rig.Await(() => loader.LoadScene(SceneType.Boot))!;
        Assert.False(title.IsLoaded || inn.IsLoaded);
        // The exact list shows that the handles of both replaced scenes are gone, not just that
        // Boot was added.
        Assert.Equal([SceneType.Boot], loader.LoadedTypes);
        Assert.Same(boot, loader.GetLoadedScene(SceneType.Boot));
        Assert.Null(loader.GetLoadedScene(SceneType.Title));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Unloading_every_scene_empties_the_handles_and_a_failed_unload_keeps_its_handle()
    {
        using var rig = new SceneRig();
        rig.RegisterRecordingScenes();
        var loader = rig.Director().SceneLoader!;
        // ToArray makes the lazy query run now, loading the three scenes one after another. Left
        // lazy, nothing would be loaded before the unload below.
        var scenes = new[] { SceneType.Boot, SceneType.Title, SceneType.Orbelin }
            .Select(t => rig.Await(() => loader.LoadAddScene(t))!).ToArray();

        rig.Await(() => loader.UnloadScenes());
        Assert.Empty(loader.LoadedTypes);
        Assert.All(scenes, s => Assert.False(s.IsLoaded));

        var inn = rig.Await(() => loader.LoadAddScene(SceneType.Orbelin))!;
        rig.World.UnloadScene(inn); // gone behind the loader's back
        using var log = Log.Capture();
        // The loader still holds a handle to a scene the world has already dropped, so the unload
        // fails: the error names the type and the entry stays in LoadedTypes.
        rig.Await(() => loader.UnloadScene(SceneType.Orbelin));
        Assert.Equal([SceneType.Orbelin], loader.LoadedTypes);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Orbelin"));

        // Unloading a type it never loaded does nothing.
        rig.Await(() => loader.UnloadScene(SceneType.Title));
    }

    [Theory]
    [InlineData(SceneType.None)]
    [InlineData(SceneType.GameOver)]
    public void A_scene_type_without_an_address_is_logged_and_gives_no_scene(SceneType type)
    {
        using var rig = new SceneRig();
        var loader = rig.Director().SceneLoader!;
        using var log = Log.Capture();
        Assert.Null(rig.Await(() => loader.LoadScene(type)));
        Assert.Null(rig.Await(() => loader.LoadAddScene(type)));
        // One error for each of the two calls, each naming the type.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains(type.ToString())));
    }

    [Fact]
    public void Destroying_the_loader_during_a_load_ends_it_silently()
    {
        using var rig = new SceneRig();
        rig.RegisterRecordingScenes();
        // The loader gets an object of its own, so destroying that object removes the loader
        // without a director being involved.
        var loader = rig.World.CreateObject("Loader").AddComponent<SceneLoader>();
        using var log = Log.Capture();
        // Start returns once the load first waits, and no frame is stepped before Destroy, so the
        // loader goes while its task is still pending. The task must then end with null instead of
        // throwing.
        var task = rig.Start(() => loader.LoadAddScene(SceneType.Title));
        loader.Owner.Destroy();
        Assert.Null(rig.Finish(task));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_asset_load_hands_the_asset_over_and_releases_the_load_and_a_cancelled_one_calls_nothing_and_logs_nothing()
    {
        using var rig = new SceneRig();
        const string address = "Test/Template.prefab";
        rig.Assets.RegisterBuiltAsset(address, () => new Prefab("Template", _ => { }));
        Prefab? got = null;
        Assert.True(rig.Await(() => Loader.LoadAssetAsync<Prefab>(address, p => got = p)));
        Assert.Equal("Template", got!.Name);
        // The load holds a reference only while it runs; once the callback has received the prefab
        // the count is back to 0.
        Assert.Equal(0, rig.Assets.ReferenceCount<Prefab>(address));

        using var log = Log.Capture();
        using var cancel = new CancellationTokenSource();
        var called = false;
        var task = rig.Start(() => Loader.LoadAssetAsync<Prefab>(address, _ => called = true, cancel.Token));
        // The count of 1 proves the load is really under way when it is cancelled, so the 0
        // further down shows a release.
        Assert.Equal(1, rig.Assets.ReferenceCount<Prefab>(address));
        cancel.Cancel();
        // The order of the operands matters: Finish steps the task to its end first, and only then
        // is the callback flag read.
        Assert.False(rig.Finish(task) || called);
        Assert.Equal(0, rig.Assets.ReferenceCount<Prefab>(address));
        Assert.Empty(log.Messages(LogLevel.Error).Concat(log.Messages(LogLevel.Warning)));

        // Unlike a cancellation, a missing address is a failure: it also returns false without
        // calling back, but it logs an error with the address.
        Assert.False(rig.Await(() => Loader.LoadAssetAsync<Prefab>("Test/Missing.prefab", _ => called = true)));
        Assert.False(called);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Test/Missing.prefab"));
    }

    [Fact]
    public void A_scene_loaded_alone_by_the_address_loader_keeps_its_handle_while_it_stays_loaded()
    {
        using var rig = new SceneRig();
        rig.RegisterRecordingScenes();
        Scene? title = null;
        Assert.True(rig.Await(() => Loader.LoaSceneAsync(Path(SceneType.Title), s => title = s)));
        // The kept handles are read from the Loader type, not from an instance, so Single also
        // fails if a handle from any other load is still kept.
        var kept = Assert.Single(Loader.KeptSceneHandles);
        Assert.True(kept.IsValid);
        Assert.Same(title, kept.Result);
        Assert.True(title!.IsLoaded);

        // The next load replaces the scene; the handle of the one gone is let go.
        Assert.True(rig.Await(() => Loader.LoaSceneAsync(Path(SceneType.Boot), _ => { })));
        // Both sides are checked: the scene is unloaded, and the handle taken earlier has turned
        // invalid.
        Assert.False(title.IsLoaded || kept.IsValid);
        Assert.Equal("Boot", Assert.Single(Loader.KeptSceneHandles).Result!.Name);
    }
}
