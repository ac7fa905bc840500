/*
 * Checks how story files load through the addressable file manager of a StoryRig. A test registers
 * assets under full addresses, asks rig.Files for a file on behalf of a user object, and steps the
 * rig until the file is done. IsDone also covers failure, so the tests then look at IsLoadEnd for
 * contents or IsLoadError for a refusal. Releasing the user with Unuse gives the asset back to the
 * loader.
 */
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

public sealed class AddressableFileTests
{
    /// <summary>
    /// The address is the root and the name simply joined, so a root has to bring its own trailing
    /// slash.
    /// </summary>
    [Theory]
    [InlineData("", "VESPAL_ADV/notes.txt", "VESPAL_ADV/notes.txt")]
    [InlineData("VESPAL_ADV/", "notes.txt", "VESPAL_ADV/notes.txt")]
    public void A_file_loads_at_its_root_address_followed_by_its_name_and_gives_the_asset_back_when_unloaded(string root, string name, string address)
    {
        using var log = Log.Capture();
        using var rig = new StoryRig();
        rig.AddAsset("VESPAL_ADV/notes.txt", "湯けむり");
        rig.Addressable.RootAddress = root;
        // Stands for the holder of the file; the same object must be passed to Unuse to release
        // it.
        var user = new object();

        var file = Assert.IsType<AddressableCustomFile>(rig.Files.Load(name, user));
        Assert.Equal(address, file.GetAdress());
        Assert.Same(rig.Addressable, file.CustomFileManager);
        Assert.False(file.CheckCacheOrLocal());
        rig.RunUntil(() => file.IsDone, "the text loads");

        Assert.True(file.IsLoadEnd);
        Assert.Equal("湯けむり", file.Text);
        // The loader counts references by type and address: one while the file is in use, none
        // after Unuse.
        Assert.Equal(1, rig.Loader.ReferenceCount<string>(address));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message == "Load" + address);

        file.Unuse(user);
        Assert.False(file.IsLoadEnd);
        Assert.Null(file.Text);
        Assert.Equal(0, rig.Loader.ReferenceCount<string>(address));
    }

    [Fact]
    public void Sounds_load_as_clips_and_chapter_files_as_chapter_data()
    {
        using var rig = new StoryRig();
        rig.AddAsset("VESPAL_ADV/Sound/SE/bell.wav", StoryRig.Wav());
        rig.AddAsset("VESPAL_ADV/Scenario/One.scenario", "*One_Start\ntext | いらっしゃいませ。 | 欢迎光临。 | 歡迎光臨。\n");
        // No file type is passed, so the kind of content is settled from the path.
        var sound = rig.Files.Load("VESPAL_ADV/Sound/SE/bell.wav", this);
        var chapter = rig.Files.Load("VESPAL_ADV/Scenario/One.scenario", this);
        rig.RunUntil(() => sound.IsDone && chapter.IsDone, "both load");

        Assert.InRange(Assert.IsType<AudioClip>(sound.Sound).Length, 0.99f, 1.01f);
        var data = Assert.IsType<ChapterData>(chapter.Object);
        Assert.Equal("VESPAL_ADV/Scenario/One.scenario", data.Name);
        // The label is the text after the star on the first line of the chapter.
        Assert.Contains("One_Start", data.Labels);
    }

    [Fact]
    public void A_missing_file_and_a_broken_chapter_fail_with_the_reason_and_never_reach_load_end()
    {
        using var log = Log.Capture();
        using var rig = new StoryRig();
        // The quote is never closed, so the file is found but cannot be parsed.
        rig.AddAsset("VESPAL_ADV/Scenario/Broken.scenario", "*Broken\ntext \"unclosed | x\n");
        var missing = rig.Files.Load("VESPAL_ADV/nothing.txt", this);
        var broken = rig.Files.Load("VESPAL_ADV/Scenario/Broken.scenario", this);
        rig.RunUntil(() => missing.IsDone && broken.IsDone, "both fail");

        Assert.True(missing.IsLoadError && !missing.IsLoadEnd);
        // The message names the file, so a failed load can be traced to its path.
        Assert.Contains("nothing.txt", missing.LoadErrorMessage);
        Assert.True(broken.IsLoadError && !broken.IsLoadEnd);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Broken.scenario is refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_download_only_file_only_fetches_its_dependencies_and_is_done_without_contents()
    {
        using var log = Log.Capture();
        using var rig = new StoryRig();
        rig.AddAsset("VESPAL_ADV/notes.txt", "x");
        var file = rig.Files.Load("VESPAL_ADV/notes.txt", this, AssetFileType.Text, AssetLoadPriority.DownloadOnly);
        // A path that climbs out with two dots ends in an error even when only a download is asked
        // for.
        var refused = rig.Files.Load("../outside.txt", this, AssetFileType.Text, AssetLoadPriority.DownloadOnly);
        rig.Host.Step(3);

        // The asset exists, yet neither the load-end nor the error flag is set and Text stays
        // null, so callers must not wait for contents here.
        Assert.False(file.IsLoadEnd);
        Assert.False(file.IsLoadError);
        Assert.Null(file.Text);
        Assert.Contains(log.Entries, e => e.Message == "DownLoadVESPAL_ADV/notes.txt");
        Assert.True(refused.IsLoadError);
    }
}
