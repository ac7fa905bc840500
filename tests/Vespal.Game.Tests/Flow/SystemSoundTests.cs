/*
 * Checks the sound service and the interface texts: which voice file an address names, when music
 * files are loaded and released, when completion callbacks arrive, and what a text lookup gives
 * when its key or the language service is missing. Nearly all tests build a GameHarness over a
 * one-day schedule, step it frame by frame and read the service's state. Where loads or releases
 * matter, an InstantSoundFiles replaces the file source so they can be counted, timed or made to
 * fail. The voice file test instead runs a HeadlessHost over the repository's content.
 */
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;
using Vespal.Scenario;
using static Vespal.Game.Tests.Schedules;
using Voice = Vespal.Game.SoundSystemManager.SystemVoiceType;

namespace Vespal.Game.Tests;

public sealed class SystemSoundTests
{
    /// <summary>
    /// The match is exact and case-sensitive: "chinese" and an empty setting both give the plain
    /// Voice folder, as Japanese does.
    /// </summary>
    [Theory]
    [InlineData(LanguageNames.Chinese, "VESPAL_ADV/Sound/VoiceChinese/DIVA_SY_000.wav")]
    [InlineData(LanguageNames.Japanese, "VESPAL_ADV/Sound/Voice/DIVA_SY_000.wav")]
    [InlineData("", "VESPAL_ADV/Sound/Voice/DIVA_SY_000.wav")]
    [InlineData("chinese", "VESPAL_ADV/Sound/Voice/DIVA_SY_000.wav")]
    public void The_voice_set_is_the_Chinese_one_only_for_exactly_Chinese(string voiceLanguage, string address)
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        h.Objects.SystemSave.GameSystemData.GameStatusParam.VoiceLanguage = voiceLanguage;

        Assert.Equal(address, h.Objects.SoundSystem.VoiceAddress(Voice.Title));
    }

    [Fact]
    public void Every_voice_address_is_served_by_a_file_of_one_to_three_seconds_in_both_sets()
    {
        using var data = new TempDirectory();
        // Clips come from the repository's content, while the persistent data path points at a
        // temporary folder.
        using var host = new HeadlessHost(new AppInfo { ContentRoot = RepoPaths.Content(), PersistentDataPath = data.Path });
        using var loader = new AssetLoader(host.World);
        var handles = new List<AssetHandle<AudioClip>>();
        // The file number is the enum value padded to three digits, so value 2 asks for
        // DIVA_SY_002.wav. A new voice type therefore needs a file in both folders before this
        // test passes.
        foreach (var root in (string[])["VESPAL_ADV/Sound/Voice/", "VESPAL_ADV/Sound/VoiceChinese/"])
            foreach (var voice in Enum.GetValues<Voice>())
                handles.Add(loader.LoadAsync<AudioClip>($"{root}DIVA_SY_{(int)voice:000}.wav"));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The host has to be stepped while the loads run. After 20 seconds the loop gives up
        // instead of hanging, and an unfinished handle then fails the status check below with its
        // address.
        while (!handles.TrueForAll(h => h.IsDone) && watch.Elapsed.TotalSeconds < 20)
        {
            host.Step();
            Thread.Sleep(1);
        }
        foreach (var handle in handles)
        {
            Assert.True(handle.Status == AssetStatus.Succeeded, $"{handle.Address}: {handle.Error}");
            Assert.InRange(handle.Result!.Length, 1f, 3f);
            // Each handle is given back here so that the final count can reach zero; a clip the
            // loader still held would show there.
            handle.Release();
        }
        Assert.Equal(0, loader.LoadedCount);
    }

    [Fact]
    public void Reserved_music_is_kept_while_unreserved_music_is_released_after_it_starts_and_destruction_releases_each_file_once()
    {
        var sounds = new InstantSoundFiles();
        using var h = new GameHarness(Of(Day("D0", "End")), sounds);
        var sound = h.Objects.SoundSystem;
        h.Step(1); // boot reserves the title music and voice
        var played = 0;

        sound.PlayBgm(SoundSystemManager.BGMType.Title, () => played++);
        sound.PlayBgm(SoundSystemManager.BGMType.Simulation, () => played++);
        // The title music is already reserved by the boot, so this call asks for a file the
        // service holds.
        sound.ReserveBgm(SoundSystemManager.BGMType.Title, null);
        h.Step(1);

        Assert.Equal(2, played);
        // The three loads are the title music, the title voice and the simulation music. Neither
        // playing nor reserving the title music again loads it anew.
        Assert.Equal(3, sounds.Loaded.Count);
        var title = sounds.Files.Single(f => f.FileName.EndsWith("BGM_01.wav", StringComparison.Ordinal));
        var simulation = sounds.Files.Single(f => f.FileName.EndsWith("BGM_09.wav", StringComparison.Ordinal));
        Assert.True(title.IsUsedBy(sound));
        Assert.False(simulation.IsUsedBy(sound)); // the sound service holds it while it plays
        Assert.Equal(0, sounds.Released);

        h.Objects.GameManager.Owner.Destroy();
        h.Step(1);
        // The title music was reserved twice but is given back once, which is why the count below
        // is 2 and not 3.
        Assert.All(sounds.Files, f => Assert.False(f.IsUsedBy(sound)));
        Assert.Equal(2, sounds.Released); // the title music and voice; the simulation music still plays
    }

    [Fact]
    public void A_voice_calls_back_after_its_length_and_a_sound_of_None_never_does()
    {
        // Clips of exactly one second let the callback time be checked against a known length.
        using var h = new GameHarness(Of(Day("D0", "End")), new InstantSoundFiles(seconds: 1f));
        h.Step(1);
        var voiceDone = -1.0;
        var seDone = false;
        var start = h.Time;

        h.Objects.SoundSystem.PlaySystemVoice(Voice.GoodJob, () => voiceDone = h.Time);
        // Stopping the voice neither cancels its callback nor brings it forward: it still comes
        // after the full second.
        h.Objects.SoundSystem.StopVoice();
        h.Objects.SoundSystem.PlaySystemSE(SoundSystemManager.SystemSEType.None, () => seDone = true);
        h.RunUntil(() => voiceDone >= 0, 200);

        // The upper bound allows three frames at 60 a second, so the callback must come between
        // 1.0 and 1.05 seconds after the start.
        Assert.InRange(voiceDone - start, 1.0, 1.0 + 3 / 60.0);
        Assert.False(seDone);
    }

    [Fact]
    public void Sounds_that_failed_to_load_complete_at_once_with_a_log_line()
    {
        // Both the simulation music (BGM_09) and the title music (BGM_01) fail, so the reserve and
        // the play below each meet a failed load.
        var sounds = new InstantSoundFiles { Fails = name => name.EndsWith("BGM_09.wav", StringComparison.Ordinal) || name.EndsWith("BGM_01.wav", StringComparison.Ordinal) };
        using var h = new GameHarness(Of(Day("D0", "End")), sounds);
        var sound = h.Objects.SoundSystem;
        h.Step(1);
        sound.systemSeData.move = null; // its clip failed when the scene was built
        var done = new List<string>();
        // Capturing starts after the boot, so the BGM_01 error found below must come from the play
        // request and not from the boot's own reservation.
        using var log = Log.Capture();

        sound.PlaySystemSE(SoundSystemManager.SystemSEType.Move, () => done.Add("effect"));
        sound.ReserveBgm(SoundSystemManager.BGMType.Simulation, () => done.Add("reserve"));
        sound.PlayBgm(SoundSystemManager.BGMType.Title, () => done.Add("music"));
        h.Step(2);

        // A failed sound still runs its callback, so a caller waiting on it can go on. The
        // callbacks arrive in the order of the requests.
        Assert.Equal(["effect", "reserve", "music"], done);
        Assert.True(log.Contains(LogLevel.Error, "System SE type Move is not found"));
        Assert.True(log.Contains(LogLevel.Error, "BGM_01.wav could not be loaded"));
        Assert.Null(h.Engine.Sound.CurrentBgm);
    }

    [Fact]
    public void The_nine_interface_sounds_are_set_from_the_content()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        var data = h.Objects.SoundSystem.systemSeData;

        // A type added to the enum fails here until the content gives it a clip; None is left out
        // because it plays nothing.
        foreach (var type in Enum.GetValues<SoundSystemManager.SystemSEType>().Where(t => t != SoundSystemManager.SystemSEType.None))
            Assert.NotNull(data.Get(type));
    }

    [Fact]
    public void Interface_texts_follow_the_text_language_and_fall_back_to_the_key_without_a_language_service()
    {
        using var h = new GameHarness(Of(Day("D0", "End")), locale: "ja_JP.UTF-8");
        h.Step(1);
        Assert.True(LanguageProjectSystemText.TryGetLocalizeText("GameEndMessage", out var japanese));
        // The next lookup already uses the new language, with no frame stepped in between.
        h.Engine.Language!.CurrentLanguage = LanguageNames.Chinese;
        Assert.True(LanguageProjectSystemText.TryGetLocalizeText("GameEndMessage", out var chinese));
        Assert.NotEqual(japanese, chinese);

        using var log = Log.Capture();
        var bare = new World();
        // The static lookups find their service through World.Current, so swapping in an empty
        // world takes the language service away from them.
        World.Current = bare;
        Assert.Equal("Yes", LanguageProjectSystemText.LocalizeText(ProjectSystemText.Yes));
        // On failure the out value is the key itself, so a caller that ignores the result still
        // has something to show.
        Assert.False(LanguageProjectSystemText.TryGetLocalizeText("NoFix", out var key));
        Assert.Equal("NoFix", key);
        // Two lookups ran without the service, yet the message may be logged just once.
        Assert.Single(log.Entries, e => e.Message == "LanguageManager is NULL");
    }

    [Fact]
    public void A_localised_text_shows_its_key_and_leaves_the_text_when_the_key_is_missing()
    {
        using var log = Log.Capture();
        using var h = new GameHarness(Of(Day("D0", "End")), locale: "ja_JP.UTF-8");
        h.Step(1);
        var obj = h.World.CreateObject("Label");
        var label = obj.AddComponent<Vespal.Engine.UI.Label>();
        label.Text = "before";
        var text = obj.AddComponent<UILocalizeProjectSystemText>();

        // Setting the key rewrites the label at once; no step is needed before reading it.
        text.Key = "YesFix";
        Assert.Equal(LanguageProjectSystemText.LocalizeText("YesFix"), label.Text);
        // An unknown key logs an error line and leaves the label with the text of the last good
        // key, not with "before" or the key's name.
        text.Key = "NoSuchKey";
        Assert.Equal(LanguageProjectSystemText.LocalizeText("YesFix"), label.Text);
        Assert.Contains(log.Entries, e => e.Message == "NoSuchKey is not found in localize key");
    }
}
