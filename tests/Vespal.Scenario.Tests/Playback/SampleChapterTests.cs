/*
 * Runs the shipped sample chapter from the content folder through the parser, the compiler and the
 * whole engine. SampleSource supplies the text to both tests. The first checks the chapter itself:
 * no refusals, no warnings, full command coverage and complete translations. The second plays it
 * once per language, taking a given choice, and compares texts, sounds, characters, parameters and
 * the log with fixed expectations. Editing the sample therefore usually means updating the numbers
 * and texts here.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

/// <summary>The sample chapter in content/assets/Scenario plays in every language, down both branches.</summary>
public sealed class SampleChapterTests
{
    static string SampleSource()
    {
        var content = AppPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder found");
        return File.ReadAllText(Path.Combine(content, "assets", "Scenario", "Sample.scenario"));
    }

    [Fact]
    public void The_sample_compiles_cleanly_and_uses_every_built_in_command()
    {
        Assert.True(ScenarioParser.TryParse(SampleSource(), "Scenario/Sample.scenario", out var chapter, out var errors), string.Join("\n", errors));
        var result = ScenarioCompiler.Compile([chapter!]);
        Assert.Empty(result.Refused);
        Assert.Empty(result.Warnings);
        var used = chapter!.Rows.Where(r => !r.IsLabel).Select(r => r.CommandId).ToHashSet();
        // Built-in commands that no row uses are left over here, so a new built-in command fails
        // this test until the sample shows it.
        Assert.Empty(CommandBuilders.BuiltIn.Except(used));
        // Speaker rows are exempt from the translation rule. Other rows with text need both
        // Chinese columns, since an empty one would quietly fall back to Japanese in play.
        Assert.All(chapter.Rows.Where(r => r.Text is not null && r.CommandId != "speaker"), r =>
        {
            Assert.NotEqual("", r.Text!.Chinese);
            Assert.NotEqual("", r.Text.ChineseTraditional);
        });
    }

    /// <summary>
    /// Choice 0 ends with Clean at 9 and choice 1 with 13, whatever the language, so the three
    /// cases cover both branches.
    /// </summary>
    [Theory]
    [InlineData("Japanese", 0, "お荷物、お部屋までお運びしますね。", "今日もお客様が笑顔になってくれました。", 9)]
    [InlineData("Chinese", 1, "请在本馆引以为傲的露天温泉里好好放松。", "把浴场打扫得闪闪发亮吧！", 13)]
    [InlineData("ChineseTraditional", 0, "行李我幫您送到房間吧。", "今天客人也露出了笑容。", 9)]
    public void The_sample_plays_to_its_end(string language, int pick, string branchText, string lastText, int clean)
    {
        using var rig = new ScenarioRig();
        rig.AddSound("Sound/BGM", "BGM_01.wav", 90f);
        rig.AddSound("Sound/Voice", "DIVA_S001.wav", 2f);
        rig.AddSound("Sound/VoiceChinese", "DIVA_S001.wav", 2f);
        // Voices have no ChineseTraditional variant, so that text language is paired with the
        // Chinese voice. Both voice files are registered above, and the file name checked later
        // shows which one was chosen.
        var languages = new LanguageService { CurrentLanguage = language, VoiceLanguage = language == "Japanese" ? "Japanese" : "Chinese" };
        rig.Engine.Language = languages;
        rig.Config.MessageSpeed = 0.9f;
        var ends = new List<ScenarioEndReason>();
        rig.Engine.ScenarioPlayer.OnEndScenario += ends.Add;
        var set = new ScenarioSet();
        set.AddChapter(ScenarioParser.ParseOrLog(SampleSource(), "Scenario/Sample.scenario")!);
        using var log = Log.Capture();
        rig.Engine.BootFromExportData(set, "VESPAL_ADV");

        rig.Engine.JumpScenario("Sample_Start");
        var texts = new List<string>();
        while (!rig.Choices.IsWaitInput)
        {
            rig.RunUntil(() => rig.Page.IsWaitInput || rig.Choices.IsWaitInput, 600, "a page or the choice");
            // The wait ends on a page or on the choice. Without this check the window's old text
            // would be added a second time when the choice appears.
            if (rig.Choices.IsWaitInput) break;
            texts.Add(rig.Window.Text);
            rig.Next();
        }
        Assert.Equal(4, texts.Count);
        // The name of the last speaker is still in the window while the choice is open.
        Assert.Equal(languages.CurrentLanguage == "Japanese" ? "ディーバ" : "蒂娃", rig.Window.NameText);
        var voice = Assert.Single(rig.Sound.Records, r => r.Group == ScenarioSoundGroup.Voice && r.Action == "start");
        Assert.Equal(language == "Japanese" ? "VESPAL_ADV/Sound/Voice/DIVA_S001.wav" : "VESPAL_ADV/Sound/VoiceChinese/DIVA_S001.wav", voice.FileName);
        Assert.Equal("VESPAL_ADV/Sound/BGM/BGM_01.wav", rig.Sound.Records.First(r => r.Group == ScenarioSoundGroup.Bgm).FileName);
        Assert.Equal(["Diva", "Guest"], rig.Engine.GraphicManager.Characters.Select(c => c.Id));

        rig.Choices.OnTap(rig.Choices.Items[pick]);
        rig.RunUntil(() => rig.Page.IsWaitInput);
        Assert.Equal(branchText, rig.Window.Text);
        rig.Next();
        rig.RunUntil(() => rig.Page.IsWaitInput);
        Assert.Equal(lastText, rig.Window.Text);
        rig.Next();
        rig.RunUntil(() => ends.Count > 0, 600, "the end");

        // Comparing the whole list proves that the end was announced once, and by the script's own
        // end command.
        Assert.Equal([ScenarioEndReason.Scripted], ends);
        Assert.True(rig.Engine.Parameters.TryGetInt("Clean", out var value));
        Assert.Equal(clean, value);
        Assert.True(rig.Engine.Parameters.TryGetInt("SampleVisits", out var visits));
        Assert.Equal(1, visits);
        // Four pages before the choice and two after it make six entries, so the choice itself
        // adds none.
        Assert.Equal(6, rig.Engine.Backlog.Count);
        // The sample's pictures, ambience and sound effects are not drawn yet: only their loads are reported.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && !e.Message.Contains("could not be played", StringComparison.Ordinal) && !e.Message.StartsWith("Could not load", StringComparison.Ordinal));
    }
}
