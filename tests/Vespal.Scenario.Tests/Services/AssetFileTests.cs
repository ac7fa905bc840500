/*
 * Checks the engine's asset files: how they are shared, loaded over frames, refused, replaced by
 * hooks and used to bring in chapters. A test puts content into the rig, asks the file manager for
 * a name on behalf of a user object, then steps frames until the load has ended in success or
 * failure. Each Load adds a use and each Unuse takes one back; the last one unloads the file.
 * HookedFile and ThrowingFile stand in for custom loaders that the manager receives through its
 * FindAsset hooks.
 */
using System.Collections;
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

public sealed class AssetFileTests : IDisposable
{
    readonly ScenarioRig rig = new();

    public void Dispose() => rig.Dispose();

    AssetFileManager Files => rig.Engine.Files;

    [Fact]
    public void One_shared_file_per_name_loads_on_a_later_frame_and_unloads_with_its_last_user()
    {
        rig.AddAsset("VESPAL_ADV/notes.txt", "湯けむり");
        object a = new(), b = new();
        var first = Files.Load("VESPAL_ADV/notes.txt", a);
        var second = Files.Load("VESPAL_ADV/notes.txt", b);
        // The same user asks twice and both uses count, so the total is 3 for two objects and this
        // user has to let go twice.
        Files.Load("VESPAL_ADV/notes.txt", a);
        Assert.Same(first, second);
        Assert.Equal((AssetFileType.Text, 3), (first.FileInfo.FileType, first.UserCount));
        Assert.False(first.IsLoadEnd);
        Assert.True(first.CheckCacheOrLocal());

        // The content arrives on a stepped frame, even for a file that is already local.
        rig.Step();
        Assert.True(first.IsLoadEnd);
        Assert.Equal("湯けむり", first.Text);
        Assert.Single(Files.AllFiles);

        first.Unuse(a);
        first.Unuse(b);
        // b's use and one of a's are gone, so one use of a still keeps the file alive.
        Assert.True(first.IsAlive);
        first.Unuse(a);
        Assert.False(first.IsAlive);
        Assert.False(first.IsLoadEnd);
        Assert.Null(first.Text);
        Assert.Empty(Files.AllFiles);
        // The manager has forgotten the unloaded object, so the same name gives a new one; a
        // reference kept from before stays dead.
        Assert.NotSame(first, Files.Load("VESPAL_ADV/notes.txt", a));
    }

    [Theory]
    [InlineData("missing.txt", "there is no file")]
    [InlineData("../outside.txt", "no path below the assets folder")]
    [InlineData("/etc/hostname", "no path below the assets folder")]
    [InlineData("picture.png", "no reader for texture files is connected")]
    public void A_file_that_cannot_load_reports_failure_and_never_load_end(string name, string reason)
    {
        // This one exists, so its failure comes from the missing texture reader and not from a
        // missing file.
        rig.AddAsset("picture.png", "not really");
        using var log = Log.Capture();
        var file = Files.Load(name, this);
        rig.Step(2);
        Assert.True(file.IsLoadError);
        // A failed file is done without ever reaching load end, so a wait on IsLoadEnd alone would
        // hang on it.
        Assert.True(file.IsDone);
        Assert.False(file.IsLoadEnd);
        Assert.Contains(reason, file.LoadErrorMessage);
        Assert.True(log.Contains(LogLevel.Error, $"Could not load {name}"));
    }

    /// <summary>
    /// The extension decides without regard to case, as OGG shows, and the folder plays no part.
    /// </summary>
    [Theory]
    [InlineData("a/b.wav", AssetFileType.Sound)]
    [InlineData("a/b.OGG", AssetFileType.Sound)]
    [InlineData("a/b.png", AssetFileType.Texture)]
    [InlineData("a/b.jpg", AssetFileType.Texture)]
    [InlineData("Scenario/Day1.scenario", AssetFileType.Object)]
    [InlineData("Text/sheet.tsv", AssetFileType.Text)]
    public void The_extension_gives_the_file_type(string name, AssetFileType type) => Assert.Equal(type, AssetFileInfo.TypeOf(name));

    /// <summary>
    /// Accepted names use forward slashes and may contain spaces. Refused are the empty name, a
    /// leading or trailing slash, an empty part, the parts "." and "..", and a colon, backslash or
    /// null character. No file needs to exist, since the path text alone is judged.
    /// </summary>
    [Theory]
    [InlineData("a.wav", true)]
    [InlineData("Sound/BGM/a b.wav", true)]
    [InlineData("", false)]
    [InlineData("/a.wav", false)]
    [InlineData("a/", false)]
    [InlineData("a//b", false)]
    [InlineData("./a", false)]
    [InlineData("a/../../b", false)]
    [InlineData("C:/a", false)]
    [InlineData("a\\b", false)]
    [InlineData("a\u0000b", false)]
    public void Only_relative_paths_below_the_root_are_file_names(string path, bool safe) => Assert.Equal(safe, AssetPaths.IsSafeRelative(path));

    sealed class HookedFile(AssetFileManager manager, AssetFileInfo info, object? setting, List<string> events) : AssetFile(manager, info, setting)
    {
        /// <summary>
        /// Waits one frame, then fails names that start with "bad" and serves the rest. Message,
        /// content and IsLoadEnd are set before the callback, so whoever is called back finds them
        /// in place.
        /// </summary>
        public override IEnumerator LoadAsync(Action onComplete, Action onFailed)
        {
            events.Add("load " + FileName);
            yield return null;
            if (FileName.StartsWith("bad", StringComparison.Ordinal))
            {
                FailureMessage = "the address is unknown";
                onFailed();
                yield break;
            }
            Object = "hooked " + FileName;
            IsLoadEnd = true;
            onComplete();
        }

        public override bool CheckCacheOrLocal() => false;

        /// <summary>
        /// Records the call first and leaves the release itself to the base class, which must still
        /// run.
        /// </summary>
        public override void Unload()
        {
            events.Add("unload " + FileName);
            base.Unload();
        }
    }

    [Fact]
    public void The_find_asset_hooks_are_asked_in_order_before_the_built_in_file()
    {
        var events = new List<string>();
        // Setting null means "not mine" and lets the next hook answer.
        FindAssetHandler decline = (AssetFileManager m, AssetFileInfo info, object? s, out AssetFile? asset) =>
        {
            events.Add("declined " + info.FileName);
            asset = null;
        };
        // Serves .bin names and declines the rest, which then fall to the built-in file.
        FindAssetHandler serve = (AssetFileManager m, AssetFileInfo info, object? s, out AssetFile? asset) =>
            asset = info.FileName.EndsWith(".bin", StringComparison.Ordinal) ? new HookedFile(m, info, s, events) : null;
        Files.CustomLoadManager.FindAsset += decline;
        Files.CustomLoadManager.FindAsset += serve;

        var setting = new object();
        var hooked = Files.Load("thing.bin", this, AssetFileType.Object, settingData: setting);
        Assert.IsType<HookedFile>(hooked);
        Assert.Same(setting, hooked.SettingData);
        Assert.Same(Files, hooked.Manager);
        rig.AddAsset("plain.txt", "x");
        Assert.IsNotType<HookedFile>(Files.Load("plain.txt", this));
        using var log = Log.Capture();
        var bad = Files.Load("bad.bin", this, AssetFileType.Object);
        rig.Step(2);

        Assert.Equal("hooked thing.bin", hooked.Object);
        Assert.True(bad.IsLoadError);
        Assert.True(log.Contains(LogLevel.Error, "Could not load bad.bin: the address is unknown"));
        hooked.Unuse(this);
        // "load thing.bin" stands before "declined plain.txt" although no frame was stepped in
        // between: Load runs the loader up to its first yield at once. Nothing unloads bad.bin,
        // because its use is still held here.
        Assert.Equal(["declined thing.bin", "load thing.bin", "declined plain.txt", "declined bad.bin", "load bad.bin", "unload thing.bin"], events);
    }

    sealed class ThrowingFile(AssetFileManager manager, AssetFileInfo info) : AssetFile(manager, info, null)
    {
        /// <summary>
        /// Throws after its first yield, so neither callback is reached and the manager has to
        /// notice by itself that the load ended without a result.
        /// </summary>
        public override IEnumerator LoadAsync(Action onComplete, Action onFailed)
        {
            yield return null;
            throw new InvalidOperationException("the loader broke");
        }

        public override bool CheckCacheOrLocal() => false;
    }

    [Fact]
    public void A_load_that_throws_still_fails_the_file()
    {
        FindAssetHandler serve = (AssetFileManager m, AssetFileInfo info, object? s, out AssetFile? asset) => asset = new ThrowingFile(m, info);
        Files.CustomLoadManager.FindAsset += serve;
        using var log = Log.Capture();
        var file = Files.Load("x.bin", this);
        rig.Step(2);
        Assert.True(file.IsLoadError);
        Assert.Equal("the load ended without a result", file.LoadErrorMessage);
    }

    [Fact]
    public void A_chapter_loads_on_demand_by_key_and_boots_into_the_engine()
    {
        // The jump names a label that no loaded chapter has yet; booting accepts that, and the
        // label is found once its chapter is in.
        rig.Boot("param Clean int 10\n*First\ntext | 一\njump Later");
        rig.AddAsset("Scenario/Later.scenario", "*Later\nset Clean += 1\ntext | 後から\nend");
        // Broken and Garbled fail at different stages. "what" is a well-formed command id, so this
        // chapter parses and is refused as an unknown command; the Japanese line in Garbled
        // already fails in the parser, which makes the file load itself fail.
        rig.AddAsset("Scenario/Broken.scenario", "*Broken\nwhat is this");
        rig.AddAsset("Scenario/Garbled.scenario", "*Garbled\n壊れた行");
        Assert.False(rig.Engine.HasChapter("Scenario/Later.scenario"));

        var load = rig.Engine.StartRoutine(rig.Engine.LoadChapterAsync("Scenario/Later.scenario"));
        rig.RunUntil(() => load.IsDone, 10);
        Assert.True(rig.Engine.HasChapter("Scenario/Later.scenario"));
        Assert.Empty(rig.Engine.Files.AllFiles); // the chapter's file is let go once booted

        using var log = Log.Capture();
        var broken = rig.Engine.StartRoutine(rig.Engine.LoadChapterAsync("Scenario/Broken.scenario"));
        // A refused chapter still ends its routine, so a caller learns of the failure from
        // HasChapter and the log.
        rig.RunUntil(() => broken.IsDone, 10);
        Assert.False(rig.Engine.HasChapter("Scenario/Broken.scenario"));
        var garbled = rig.Engine.StartRoutine(rig.Engine.LoadChapterAsync("Scenario/Garbled.scenario"));
        rig.RunUntil(() => garbled.IsDone, 10);
        Assert.True(log.Contains(LogLevel.Error, "Scenario/Garbled.scenario:2:1: a line must start with a command id"));
        Assert.True(log.Contains(LogLevel.Error, "Could not load Scenario/Garbled.scenario: the chapter has errors"));
        Assert.True(log.Contains(LogLevel.Error, "Scenario/Broken.scenario:2:1: unknown command \"what\""));

        rig.Config.MessageSpeed = 1f;
        // Finishing the page of First runs its jump, so the text shown next must come from the
        // chapter loaded later.
        rig.Engine.JumpScenario("First");
        rig.FinishPage();
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.Equal("後から", rig.Window.Text);
    }
}
