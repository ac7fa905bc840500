/*
 * Plays sounds through AudioScenarioSoundService on a headless audio backend and looks at the
 * AudioSource behind each handle. The service, the audio system and the config are the test's own;
 * the rig only supplies the file manager that an AssetFile needs. Clip builds a file that is
 * already loaded, a Play call returns a handle, and Run moves service and audio system on in small
 * steps. A handle gives up its source when the sound ends.
 */
using System.Collections;
using Vespal.Engine;
using Vespal.Engine.Audio;

namespace Vespal.Scenario.Tests;

/// <summary>The sound service over the engine's audio system: its sources, their volumes and their ends.</summary>
public sealed class AudioSoundServiceTests : IDisposable
{
    readonly ScenarioRig rig = new();
    readonly AudioSystem audio = new(new HeadlessAudioBackend(8000));
    readonly ScenarioConfig config = new();
    readonly AudioScenarioSoundService sound;

    /// <summary>
    /// Built here because a field initializer cannot refer to the other instance fields.
    /// </summary>
    public AudioSoundServiceTests() => sound = new AudioScenarioSoundService(audio, config);

    public void Dispose()
    {
        rig.Dispose();
        audio.Dispose();
    }

    /// <summary>
    /// Loaded from the moment it is built, so it goes straight to the service without the manager's
    /// Load and without waiting for a frame.
    /// </summary>
    sealed class LoadedFile : AssetFile
    {
        public LoadedFile(AssetFileManager manager, string name, object content) : base(manager, new AssetFileInfo(name, AssetFileType.Sound), null)
        {
            Sound = content;
            IsLoadEnd = true;
        }

        public override IEnumerator LoadAsync(Action onComplete, Action onFailed) { yield break; }
        public override bool CheckCacheOrLocal() => true;
    }

    /// <summary>
    /// Silence of the wanted length: 0.25 seconds are 2000 samples at 8000 a second.
    /// </summary>
    AssetFile Clip(string name, float seconds) =>
        new LoadedFile(rig.Engine.Files, name, new AudioClip(name, new float[(int)(seconds * 8000)], 1, 8000));

    void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            sound.Update(1f / 60f);
            audio.Update(1f / 60f);
        }
    }

    /// <summary>
    /// Works while the sound has a source; on null, as after its end, the type check fails the
    /// test.
    /// </summary>
    static AudioSource Source(ScenarioSoundHandle handle) => Assert.IsType<AudioSource>(handle.PlaybackState);

    [Fact]
    public void Each_sound_plays_in_the_group_of_its_kind_at_the_configured_volume_which_follows_the_settings_live()
    {
        config.MasterVolume = 0.5f;
        config.BgmVolume = 0.8f;
        var music = sound.PlayBgm(Clip("bgm.wav", 2f));
        var voice = sound.PlayVoice("Diva", Clip("voice.wav", 2f));
        var ambience = sound.PlayAmbience(Clip("river.wav", 2f));

        Assert.Equal(("BGM", true), (Source(music).Group.Name, Source(music).Loop));
        Assert.Equal(("Voice", false), (Source(voice).Group.Name, Source(voice).Loop));
        Assert.Equal("Ambience", Source(ambience).Group.Name);
        // Master times group: 0.5 * 0.8 is 0.4. After the change below it is 0.5 * 0.2, or 0.1,
        // once an update has run.
        Assert.Equal(0.4f, Source(music).Volume, 3);
        Assert.Same(voice, sound.Current(ScenarioSoundGroup.Voice));

        config.BgmVolume = 0.2f;
        Run(0.1f);
        Assert.Equal(0.1f, Source(music).Volume, 3);
        Assert.True(Source(music).IsPlaying);
    }

    [Fact]
    public void A_sound_that_does_not_loop_completes_at_its_end_and_its_source_goes_while_music_loops_on()
    {
        var se = sound.PlaySe(Clip("bell.wav", 0.25f));
        var music = sound.PlayBgm(Clip("bgm.wav", 0.25f));
        // Taken now, because the handle's PlaybackState is null once the sound has completed.
        var source = Source(se);

        // More than twice the clip length, so the music must have started over at least once.
        Run(0.6f);

        Assert.Equal(ScenarioSoundStatus.Completed, se.Status);
        Assert.Null(se.PlaybackState);
        Assert.False(source.IsPlaying);
        Assert.Equal(ScenarioSoundStatus.Playing, music.Status);
        Assert.True(Source(music).IsPlaying);

        sound.StopBgm();
        // Without a fade the stop takes effect inside the call. Stopped marks a sound cut off,
        // Completed one that reached its end.
        Assert.Equal(ScenarioSoundStatus.Stopped, music.Status);
        Assert.Empty(sound.Playing);
    }

    [Fact]
    public void A_file_that_holds_no_clip_fails_with_a_log_line_and_plays_nothing()
    {
        using var log = Log.Capture();
        // The file counts as loaded, but its content is not an AudioClip, so the failure comes
        // within the call and no step is needed.
        var handle = sound.PlayVoice("Diva", new LoadedFile(rig.Engine.Files, "voice.wav", new HeadlessSound(1f)));

        Assert.True(handle.Failed);
        Assert.Null(handle.PlaybackState);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("voice.wav could not be played", StringComparison.Ordinal));
    }
}
