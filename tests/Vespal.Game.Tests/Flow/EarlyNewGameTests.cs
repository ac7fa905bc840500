/*
 * Starts a new game while the real chapters are still loading and checks that the first scene
 * waits for them and then receives the game's status values as parameters.
 */
using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

public sealed class EarlyNewGameTests
{
    [Fact]
    public void A_new_game_begun_before_the_chapters_have_loaded_hands_the_scene_its_values_once_they_have()
    {
        using var log = Log.Capture();
        using var h = new GameHarness(sounds: GameHarness.RealFiles);
        var starter = h.World.FindFirst<AddressableAdvEngineStarter>(includeInactive: true)!;
        h.Step();
        Assert.False(starter.IsBooted);

        h.Game.NewGame();
        h.RunUntilDecoded(() => h.Engine.IsPlaying, "the first scene");

        // An attempt to start the scene too early would have logged an error.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(h.Engine.Parameters.TryGetInt("Clean", out var clean));
        Assert.Equal(h.Status.Clean, clean);
    }
}
