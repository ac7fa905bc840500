/*
 * Starts the whole game through GameHarness and checks what the first scene sets up: the kept
 * ZantiRec object, logging, the platform and the saved launch count.
 */
using Vespal.Engine;
using Vespal.Game.Sdk;

namespace Vespal.Game.Tests.Sdk;

public sealed class GameSceneSdkTests
{
    [Fact]
    public void The_first_scene_starts_the_sdk_keeps_the_log_on_and_counts_the_launch_into_the_data_folder()
    {
        using var game = new GameHarness();
        var rec = ZantiRec.Instance!;
        Assert.True(rec.LogON);
        Assert.True(rec.Owner.Scene.IsKeptScene);
        Assert.True(Log.Enabled);
        Assert.False(game.Host.App.IsMobilePlatform);
        Assert.Equal(SdkPlatform.Android, SdkEnvironment.Current.Platform);

        // The files are read only after these 180 steps, which give the game time to write them.
        game.Host.Step(180);
        var data = game.Host.App.PersistentDataPath;
        Assert.True(File.Exists(Path.Combine(data, XPlayerPrefs.SaveFileName)));
        Assert.Contains("xplayerprefs.sav_bkdata", File.ReadAllText(Path.Combine(data, EnginePrefs.DefaultFileName)));
        Assert.Equal(1, XPlayerPrefs.GetInt(ZantiRec.LaunchCountKey));
    }
}
