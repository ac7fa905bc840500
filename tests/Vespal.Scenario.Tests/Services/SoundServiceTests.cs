/*
 * Checks which sounds replace, stop or outlive each other, how fades and volumes move, and how
 * long files are held. Tests call the rig's headless service directly or boot a short scenario,
 * then step frames, sixty to a second, and read status and volume from the handles. A sound waits
 * for its file before it starts, so it needs a few frames to be heard. Music is at full at 0.7
 * under the default settings, the figure behind most of the volume checks.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

/// <summary>The sound service's rules, on the headless service and the rig's files (whose text is their length).</summary>
public sealed class SoundServiceTests : IDisposable
{
    readonly ScenarioRig rig = new();

    public SoundServiceTests()
    {
        // Invariant culture keeps 0.5 written with a point whatever the machine's locale, since
        // this text is read back as the length.
        foreach (var (name, seconds) in new[] { ("a.wav", 2f), ("b.wav", 2f), ("c.wav", 0.5f) }) rig.AddAsset(name, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose() => rig.Dispose();

    HeadlessSoundService Sound => rig.Sound;

    /// <summary>The test keeps a use of every file it asks for; the service holds its own besides.</summary>
    AssetFile File(string name) => rig.Engine.Files.Load(name, this);

    [Fact]
    public void Music_replaces_music_with_a_cross_fade_and_stops_with_a_fade_out()
    {
        var first = Sound.PlayBgm(File("a.wav"));
        rig.Step(2);
        Assert.Equal(ScenarioSoundStatus.Playing, first.Status);
        Assert.True(first.Loop);

        // The new music is current at once, while the old one stays in Stopping until its fade has
        // run out.
        var second = Sound.PlayBgm(File("b.wav"), fadeInSeconds: 1f);
        Assert.Equal(ScenarioSoundStatus.Stopping, first.Status);
        Assert.Same(second, Sound.CurrentBgm);
        // About two frames go to loading, which leaves some 30 of the fade's 60: half of 0.7 is
        // 0.35.
        rig.Step(32);
        Assert.InRange(Sound.VolumeOf(second), 0.3f, 0.4f); // half way up to 0.7
        Assert.Equal(ScenarioSoundStatus.Stopping, first.Status);
        rig.Step(30);
        Assert.Equal(ScenarioSoundStatus.Stopped, first.Status);
        Assert.Equal(0.7f, Sound.VolumeOf(second), 3);

        // Three seconds, against a length of two.
        rig.Step(180); // music loops past its length
        Assert.True(second.IsPlaying);
        Sound.StopBgm(0.5f);
        rig.Step(31);
        Assert.Equal(ScenarioSoundStatus.Stopped, second.Status);
        Assert.Null(Sound.CurrentBgm);
    }

    [Fact]
    public void Music_that_already_plays_goes_on_without_a_restart_and_takes_the_new_fade()
    {
        rig.AddSound("Sound/BGM", "story.wav", 60f);
        rig.AddSound("Sound/BGM", "other.wav", 60f);
        rig.Config.MessageSpeed = 1f;
        // Scene S names the same music three times, with fades of 1 and 2 seconds and then none; T
        // names it once more before changing to another.
        rig.Boot("*S\nbgm story.wav fade=1\ntext | あ\nbgm story.wav fade=2\ntext | い\nbgm story.wav\ntext | う\nend\n*T\nbgm story.wav\ntext | え\nbgm other.wav\ntext | お");
        rig.Engine.JumpScenario("S");
        rig.RunUntil(() => rig.Page.IsActive);
        rig.Step(15);
        var story = Sound.CurrentBgm!;
        var level = Sound.VolumeOf(story);
        // 15 of 60 frames into the fade: 0.7 / 4 is about 0.18.
        Assert.InRange(level, 0.1f, 0.3f); // a quarter of the way up to 0.7

        rig.FinishPage();
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.Same(story, Sound.CurrentBgm);
        Assert.Equal(ScenarioSoundStatus.Playing, story.Status);
        // A restart would have put the time back near zero.
        Assert.True(story.Time > 0.2f);
        rig.Step(30);
        // A quarter of the new two-second fade, begun at the level reached before, so the volume
        // may not fall below that level.
        Assert.InRange(Sound.VolumeOf(story), level, 0.6f); // rising over the new fade, from where it was

        rig.FinishPage();
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.Same(story, Sound.CurrentBgm);
        rig.Step();
        Assert.Equal(0.7f, Sound.VolumeOf(story), 3); // no fade: at once at full

        // The next scene shares the music while the last one's fades out.
        rig.Engine.JumpScenario("T");
        // The jump ends scene S, whose music would normally stop. T asks for the same file, so the
        // same handle must keep playing at full.
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.Same(story, Sound.CurrentBgm);
        rig.Step(30);
        Assert.Equal(ScenarioSoundStatus.Playing, story.Status);
        Assert.Equal(0.7f, Sound.VolumeOf(story), 3);

        rig.FinishPage();
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.NotSame(story, Sound.CurrentBgm);
        Assert.EndsWith("other.wav", Sound.CurrentBgm!.FileName);
    }

    [Fact]
    public void A_voice_replaces_its_speakers_voice_only_and_the_last_one_can_be_replayed()
    {
        var diva = Sound.PlayVoice("Diva", File("a.wav"));
        var guest = Sound.PlayVoice("Guest", File("b.wav"));
        rig.Step(2);
        // Replaces by speaker: Diva's first voice stops at once, and Guest's goes on.
        var again = Sound.PlayVoice("Diva", File("c.wav"));
        Assert.Equal(ScenarioSoundStatus.Stopped, diva.Status);
        Assert.True(guest.IsPlaying);
        // 40 frames are about 0.67 seconds, enough for the half-second c.wav but not for Guest's
        // two-second voice.
        rig.Step(40);
        Assert.Equal(ScenarioSoundStatus.Completed, again.Status);
        Assert.True(Sound.IsVoicePlaying);

        // Plays the most recently started voice again under its speaker, though that voice has
        // already ended.
        var replay = Sound.ReplayLastVoice()!;
        Assert.Equal(("Diva", "c.wav"), (replay.Label, replay.FileName));
        // Takes no speaker and ends the voices of all of them, Guest's included.
        Sound.StopVoice();
        Assert.False(Sound.IsVoicePlaying);
        Assert.Equal(ScenarioSoundStatus.Stopped, guest.Status);
    }

    [Fact]
    public void System_sounds_add_up_unless_told_to_replace_their_label_and_stop_all_se_spares_music_and_ambience()
    {
        var one = Sound.PlaySystemSe(File("a.wav"));
        var two = Sound.PlaySystemSe(File("a.wav"));
        var labelled = Sound.PlaySystemSe(File("b.wav"), "click", add: true);
        // With add: false the sound stops others that carry its own label; the two without a label
        // are left alone.
        var replacing = Sound.PlaySystemSe(File("c.wav"), "click", add: false);
        // No frame has been stepped, so the files are still loading: IsPlaying already counts a
        // sound that waits for its file.
        Assert.True(one.IsPlaying && two.IsPlaying && replacing.IsPlaying);
        Assert.Equal(ScenarioSoundStatus.Stopped, labelled.Status);

        var music = Sound.PlayBgm(File("b.wav"));
        var ambience = Sound.PlayAmbience(File("b.wav"));
        var se = Sound.PlaySe(File("a.wav"), loop: true);
        // Covers system sounds and a looping effect as well as one-shots.
        Sound.StopAllSe();
        Assert.All(new[] { one, two, replacing, se }, h => Assert.Equal(ScenarioSoundStatus.Stopped, h.Status));
        Assert.True(music.IsPlaying && ambience.IsPlaying);
        Sound.StopAll();
        Assert.Empty(Sound.Playing);
    }

    [Fact]
    public void Volumes_follow_the_configuration_live()
    {
        var voice = Sound.PlayVoice("Diva", File("a.wav"));
        var ambience = Sound.PlayAmbience(File("b.wav"));
        rig.Step(2);
        Assert.Equal(1f, Sound.VolumeOf(voice));
        Assert.Equal(0.8f, Sound.VolumeOf(ambience));
        // Playing sounds pick up new settings on the next frame: voice 0.5 * 1, ambience 0.5 *
        // 0.2. The music group gives 0.5 * 0.7 = 0.35 although no music plays.
        rig.Config.MasterVolume = 0.5f;
        rig.Config.AmbienceVolume = 0.2f;
        rig.Step();
        Assert.Equal(0.5f, Sound.VolumeOf(voice));
        Assert.Equal(0.1f, Sound.VolumeOf(ambience), 4);
        Assert.Equal(0.35f, Sound.GroupVolume(ScenarioSoundGroup.Bgm), 4);
    }

    [Fact]
    public void A_sound_whose_file_fails_to_load_reports_failure_and_is_logged()
    {
        using var log = Log.Capture();
        var missing = Sound.PlayBgm(File("missing.wav"));
        Assert.Equal(ScenarioSoundStatus.Loading, missing.Status);
        var ended = new List<ScenarioSoundHandle>();
        // Subscribing after the Play call is early enough, because a file that cannot load fails
        // on a later frame. The list also shows that the event fires just once.
        missing.Ended += ended.Add;
        rig.Step(3);
        Assert.True(missing.Failed);
        Assert.True(missing.IsDone);
        Assert.Contains("there is no file", missing.Error);
        Assert.Equal([missing], ended);
        Assert.Null(Sound.CurrentBgm);
        Assert.True(log.Contains(LogLevel.Error, "The music missing.wav could not be played"));

        rig.AddAsset("notes.txt", "not a sound");
        // This file loads without error but as text, so the refusal comes from the service and not
        // from the file manager.
        var text = Sound.PlaySe(rig.Engine.Files.Load("notes.txt", this));
        rig.Step(3);
        Assert.Equal("the file holds no sound", text.Error);
    }

    [Fact]
    public void The_scenarios_music_that_fails_to_load_does_not_stop_the_story()
    {
        using var log = Log.Capture();
        rig.Config.MessageSpeed = 1f;
        rig.Boot("*M\nbgm nothing_here.wav fade=1\ntext | 音楽なしで続く\nend");
        rig.Engine.JumpScenario("M");
        // The page must reach its wait for input without any music; the fade in the script must
        // not hold it up.
        rig.RunUntil(() => rig.Page.IsWaitInput);
        rig.Step(3);
        Assert.True(log.Contains(LogLevel.Error, "The music VESPAL_ADV/Sound/BGM/nothing_here.wav could not be played"));
        rig.Next();
        Assert.False(rig.Engine.IsPlaying);
    }

    [Fact]
    public void The_service_holds_each_file_while_it_plays_and_lets_go_after()
    {
        var file = rig.Engine.Files.Load("c.wav", this);
        var handle = Sound.PlaySe(file);
        // Drops the test's own use, so what keeps the file alive from here on is the service's.
        file.Unuse(this);
        Assert.True(file.IsAlive);
        // Long enough for the half-second sound to end. The service then lets go of the last use,
        // and the manager forgets the file.
        rig.Step(40);
        Assert.Equal(ScenarioSoundStatus.Completed, handle.Status);
        Assert.False(file.IsAlive);
        Assert.False(rig.Engine.Files.TryGetFile("c.wav", out _));
    }

    [Fact]
    public void Clearing_a_scene_stops_only_the_sounds_the_scenario_started()
    {
        rig.AddSound("Sound/BGM", "story.wav", 60f);
        rig.AddSound("Sound/SE", "loop.wav", 60f);
        rig.Config.MessageSpeed = 1f;
        rig.Boot("*S\nbgm story.wav\nse loop.wav\ntext | あ\nend");
        rig.Engine.JumpScenario("S");
        rig.RunUntil(() => rig.Page.IsActive);
        rig.Step(2);
        var story = Sound.CurrentBgm!;
        // Started by the test and not by a script command, so ending the scenario must leave it
        // running.
        var system = Sound.PlaySystemSe(File("a.wav"), loop: true);

        rig.Engine.EndScenario();
        rig.Step(30);
        Assert.Equal(ScenarioSoundStatus.Stopped, story.Status);
        // The looping effect from the script is gone; the system sound does not count here because
        // it belongs to another group.
        Assert.DoesNotContain(Sound.Playing, h => h.Group == ScenarioSoundGroup.Se);
        Assert.True(system.IsPlaying);
    }
}

/// <summary>
/// Covers a caller that gives the sound service a file whose last use is already gone. Such a file
/// will not finish loading any more, so the service has to fail the handle inside the Play call and
/// log a warning, or the sound would wait without end.
/// </summary>
public sealed class SoundServiceMisuseTests : IDisposable
{
    readonly ScenarioRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_file_let_go_before_it_was_handed_over_fails_instead_of_waiting_for_ever()
    {
        rig.AddAsset("a.wav", "1");
        var file = rig.Engine.Files.Load("a.wav", this);
        // This was the single use, so the file is unloaded before any frame could load it.
        file.Unuse(this);
        using var log = Log.Capture();
        var handle = rig.Sound.PlaySe(file);
        Assert.True(handle.Failed);
        Assert.True(log.Contains(LogLevel.Warning, "a.wav was already unloaded"));
    }
}
