/*
 * Starts the built game once per scene with ALSA and PulseAudio both pointed at things that do not
 * exist, and checks that it still exits with 0 and logs a single sound warning. The test method
 * checks for a display, then hands each scene name to RunSilent, which writes the ALSA
 * configuration, runs the game and reads its log.
 */
using Vespal.Desktop.Scenes;

namespace Vespal.Desktop.Tests;

/// <summary>The real executable on a machine where no sound device opens.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SoundDeviceTests(DisplayServer display) : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("vespal-sound-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    [DisplayFact]
    public void Without_a_sound_device_each_scene_warns_once_and_runs()
    {
        Assert.True(display.Display is not null, display.Problem);
        foreach (var scene in new[] { GameStartScene.SceneName, ScenarioSampleScene.SceneName }) RunSilent(scene);
    }

    void RunSilent(string scene)
    {
        // An ALSA configuration whose only device is a card that is not there; no sound server either.
        var alsa = Path.Combine(temp, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw; card 97 }\nctl.!default { type hw; card 97 }\n");
        // Each scene gets its own state folder, and so its own log; in a shared one the warnings
        // of both runs could be counted together.
        var state = Path.Combine(temp, "state-" + scene);

        var run = GameRun.Start(["--scene", scene, "--frames", "20", "--data-dir", Path.Combine(temp, "data")], new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display,
            ["XDG_STATE_HOME"] = state,
            ["ALSA_CONFIG_PATH"] = alsa,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(temp, "no-sound-server"),
        });

        Assert.True(run.ExitCode == 0, scene + ": " + run);
        var log = File.ReadAllLines(Path.Combine(state, "vespal", "vespal.log"));
        // The match is case-sensitive and takes either word, so no warning at all fails the count
        // just as two do.
        var warnings = log.Where(l => l.Contains(" warn ") && (l.Contains("sound") || l.Contains("audio"))).ToList();
        Assert.True(warnings.Count == 1, scene + ", sound warnings:\n" + string.Join("\n", warnings));
        Assert.Contains("without sound", warnings[0]);
    }
}
