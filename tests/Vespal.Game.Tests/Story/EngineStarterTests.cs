/*
 * These tests boot the engine through its starter, from a list of chapter keys or from a ready
 * ScenarioSet. Each adds a starter to a StoryRig, configures it in the callback, steps the host
 * until it is booted and then reads its Scenarios. One test replaces the files with HandFile
 * objects, so that it decides when and in which order the loads finish.
 */
using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

public sealed class EngineStarterTests
{
    static string Chapter(string label) => $"*{label}\ntext | {label}\n";

    [Fact]
    public void The_engine_boots_from_chapter_files_by_key_leaving_out_and_logging_those_that_fail()
    {
        using var log = Log.Capture();
        using var rig = new StoryRig();
        rig.AddAsset("Scenario/A.scenario", Chapter("A_Start"));
        // The quote is never closed, so this chapter fails in parsing, while Missing.scenario in
        // the key list has no asset at all. Both failures must be logged with the same wording.
        rig.AddAsset("Scenario/Broken.scenario", "*B_Start\ntext \"unclosed | x\n");
        rig.AddAsset("Scenario/C.scenario", Chapter("C_Start"));
        var starter = rig.AddStarter(s =>
        {
            s.chapterKeyList.AddRange(["Scenario/A.scenario", "Scenario/Missing.scenario", "Scenario/Broken.scenario", "Scenario/C.scenario"]);
            s.startScenario = "C_Start";
            s.rootResourceDir = "VESPAL_ADV";
        });

        rig.RunUntil(() => starter.IsBooted, "the engine boots");

        Assert.True(rig.Engine.IsBooted);
        // Four keys give two chapters: the failed ones leave no gap and the rest keep their key
        // order.
        Assert.Equal(["Scenario/A.scenario", "Scenario/C.scenario"], starter.Scenarios!.Chapters.Select(c => c.Name));
        Assert.Equal("C_Start", rig.Engine.StartLabel);
        Assert.Equal("VESPAL_ADV", rig.Engine.DataManager.RootResourceDir);
        Assert.False(rig.Engine.DataManager.BackgroundDownload);
        Assert.Equal(AssetLoadType.Local, rig.Files.LoadType);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Missing.scenario could not be loaded", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Broken.scenario could not be loaded", StringComparison.Ordinal));
        // The starter keeps its chapter files.
        Assert.True(rig.Files.TryGetFile("Scenario/A.scenario", out var kept) && kept.IsUsedBy(starter));
    }

    [Fact]
    public void Chapters_enter_the_set_in_key_order_whatever_order_their_loads_finish_in_and_a_file_without_a_chapter_is_skipped()
    {
        using var log = Log.Capture();
        // Filled by the factory below and keyed by file name, so each load can be finished by
        // hand.
        var files = new Dictionary<string, HandFile>();
        using var rig = new StoryRig((AssetFileManager manager, AssetFileInfo info, object? _, out AssetFile? asset) =>
            asset = files[info.FileName] = new HandFile(manager, info));
        var starter = rig.AddStarter(s => s.chapterKeyList.AddRange(["first", "second", "third"]));
        rig.Host.Step(2);
        Assert.Equal(3, files.Count); // every request goes out before the first wait

        // The loads finish as third, second, first, so a set built in order of completion would
        // fail the final comparison.
        files["third"].Finish(ScenarioParser.ParseOrLog(Chapter("Third"), "third")!);
        // This load succeeds but delivers a string, which must be skipped and logged.
        files["second"].Finish("not a chapter");
        rig.Host.Step(2);
        Assert.False(starter.IsBooted);
        files["first"].Finish(ScenarioParser.ParseOrLog(Chapter("First"), "first")!);
        rig.Host.Step(3);

        Assert.True(starter.IsBooted);
        Assert.Equal(["first", "third"], starter.Scenarios!.Chapters.Select(c => c.Name));
        // The message is compared whole, double space included.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "second is  not scenario file");
    }

    [Fact]
    public void A_scenario_set_of_the_scene_is_booted_without_requesting_a_file_and_no_keys_boot_an_empty_set()
    {
        using (var rig = new StoryRig())
        {
            var local = new ScenarioSet();
            local.AddChapter(ScenarioParser.ParseOrLog(Chapter("Local_Start"), "local")!);
            var starter = rig.AddStarter(s =>
            {
                s.localScenarios = local;
                // A key listed beside a local set must be ignored; a request for it would show up
                // in AllFiles.
                s.chapterKeyList.Add("Scenario/Unused.scenario");
            });
            rig.Host.Step(1);
            Assert.True(starter.IsBooted);
            Assert.Same(local, starter.Scenarios);
            Assert.Empty(rig.Files.AllFiles);
            Assert.True(rig.Engine.HasChapter("local"));
        }
        using (var rig = new StoryRig())
        {
            var starter = rig.AddStarter(_ => { });
            rig.Host.Step(2);
            Assert.True(starter.IsBooted);
            Assert.Equal(0, starter.Scenarios!.Count);
        }
    }
}
