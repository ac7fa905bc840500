/*
 * A story engine boots with no chapters listed, and one chapter is then fetched through
 * AddressableChapterLoad by its position in chapterKeyList. The test waits for the boot, requests
 * index 0 and looks up the chapter's label.
 */
using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

public sealed class ChapterLoadTests
{
    [Fact]
    public void A_chapter_loads_on_demand_by_its_index_and_the_download_size_of_local_files_is_zero()
    {
        using var log = Log.Capture();
        using var rig = new StoryRig();
        rig.AddAsset("Scenario/Late.scenario", "*Late_Start\ntext | 後から | 后来 | 後來\n");
        var starter = rig.AddStarter(_ => { });
        var load = rig.Engine.Owner.AddComponent<AddressableChapterLoad>(l => l.chapterKeyList.Add("Scenario/Late.scenario"));
        rig.RunUntil(() => starter.IsBooted, "the engine boots");
        // Checked before the request, so the later success can only come from the load.
        Assert.False(rig.Engine.HasChapter("Scenario/Late.scenario"));

        load.LoadChpater(0);
        rig.RunUntil(() => rig.Engine.HasChapter("Scenario/Late.scenario"), "the chapter on demand");
        rig.Host.Step(3);

        Assert.True(rig.Engine.DataManager.TryFindLabel("Late_Start", out _));
        Assert.Equal(0, load.DownloadSize);
        // The list holds one key, so index 5 must end in a logged error.
        load.LoadChpater(5);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no chapter key at index 5", StringComparison.Ordinal));
    }
}
