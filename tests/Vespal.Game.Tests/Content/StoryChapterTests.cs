/*
 * Checks the real chapter files against the rest of the game's content. One test boots a scenario
 * engine with them in a headless host and looks up the schedule's labels and the declared
 * parameters. The other reads the parsed rows without an engine, for missing translations and for
 * scenes that do not open with a caption.
 */
using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

public sealed class StoryChapterTests
{
    static ScenarioListData Schedule() =>
        ScenarioListDataLoader.Load(RepoPaths.Content("data", ScenarioListDataLoader.FileName), GameManager.demoEndDayId);

    [Fact]
    public void The_chapter_files_boot_cleanly_with_every_label_of_the_schedule_and_the_inn_parameters_at_their_defaults()
    {
        // Captured before the host exists, so messages from the whole boot are seen. The host is
        // disposed before the temporary directory it uses, because using declarations unwind in
        // reverse order.
        using var log = Log.Capture();
        using var data = new TempDirectory();
        using var host = new HeadlessHost(new AppInfo { ContentRoot = RepoPaths.Content(), PersistentDataPath = data.Path });
        var engineObject = host.World.CreateObject("AdvEngine");
        var engine = engineObject.AddComponent<ScenarioEngine>();
        engineObject.AddComponent<CustomCommand>();
        var set = new ScenarioSet();
        foreach (var key in GameScene.ChapterKeys)
        {
            var text = File.ReadAllText(RepoPaths.Content("assets", key));
            // Fails on a file that does not parse, naming its key, and also when the set refuses
            // the chapter.
            Assert.True(set.AddChapter(ScenarioParser.ParseOrLog(text, key) ?? throw new Xunit.Sdk.XunitException($"{key} does not parse")));
        }
        engine.BootFromExportData(set, GameScene.ResourceRoot);

        Assert.Equal(GameScene.ChapterKeys.Count, engine.DataManager.Chapters.Count);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        var schedule = Schedule();
        // Labels of the day scenes and of the action events, the two places where the schedule
        // names a scene.
        var labels = schedule.ScenarioDayDatas.SelectMany(d => d.Scenarios.Select(s => s.ScenarioLabel))
            .Concat(schedule.ActionScenarioDatas.SelectMany(a => a.ScenarioDatas.Select(e => e.ScenarioLabel)));
        Assert.All(labels, label => Assert.True(engine.DataManager.TryFindLabel(label, out _), $"no chapter has the label {label}"));

        // No scenario has run yet, so these are the starting values.
        foreach (var (name, value) in (ReadOnlySpan<(string, int)>)[("Clean", 10), ("Service", 10), ("Quality", 10), ("Facility", 10), ("Cooking", 10), ("ActionPoint", 3), ("Stain", 0)])
        {
            Assert.True(engine.Parameters.TryGetInt(name, out var declared), name);
            Assert.Equal(value, declared);
        }
        Assert.True(engine.Parameters.TryGetBool("IsGameOver", out var over));
        Assert.False(over);
    }

    [Fact]
    public void Every_page_and_caption_is_written_in_all_three_languages_and_every_scene_opens_with_its_caption()
    {
        var chapters = GameScene.ChapterKeys.Select(key => ScenarioParser.ParseOrLog(File.ReadAllText(RepoPaths.Content("assets", key)), key)!).ToList();
        // A label that no jump or choice leads to is where a scene starts; the labels it branches to keep its caption.
        var targets = chapters.SelectMany(c => c.Rows).Where(r => r.CommandId is "jump" or "choice").Select(r => r.Argument(0).Text).ToHashSet();
        foreach (var chapter in chapters)
        {
            foreach (var row in chapter.Rows.Where(r => r.CommandId is "text" or "caption" or "choice"))
            {
                var text = row.Text!;
                // A text equal to the Japanese one counts as untranslated, so a line that really
                // reads the same in two languages would fail too.
                Assert.False(text.Chinese == text.Japanese || text.ChineseTraditional == text.Japanese, $"{row.Location}: a language is missing");
            }
            // Targets are gathered from all the chapters first, so a jump from another file also
            // exempts a label.
            foreach (var label in chapter.Labels.Where(l => !targets.Contains(l)))
            {
                Assert.True(chapter.TryGetLabelRow(label, out var at));
                // The caption must be the very next row; the bound covers a label on the last row.
                Assert.True(at + 1 < chapter.Rows.Count && chapter.Rows[at + 1].CommandId == "caption", $"{chapter.Name}: the scene {label} does not open with its caption");
            }
        }
    }
}
