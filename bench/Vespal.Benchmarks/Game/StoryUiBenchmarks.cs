using System.Text;
using BenchmarkDotNet.Attributes;
using Vespal.Benchmarks.Text;
using Vespal.Engine;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI;
using Vespal.Game;
using Vespal.Scenario;

namespace Vespal.Benchmarks;

/// <summary>
/// The game's story interface over the scenario engine, with real fonts, drawn into the frame's
/// list (no rasteriser): a voiced page advance through the game's message window (the key's request,
/// the page's end, the next page's reveal, backlog entry, save point and voice start, and the
/// window's late step), against a still frame; and opening the backlog with 500 entries to its first
/// drawn frame, and closing it, again and for the first time in a session. Goals: an advance below
/// 0.1 ms over a still frame and 2 KB; the backlog's first frame below 5 ms. The game's save manager
/// takes every page's save point, as in play.
/// </summary>
[MemoryDiagnoser]
public class StoryUiBenchmarks
{
    const int PagesPerLoop = 50;
    const int BacklogEntries = 500;

    readonly object voiceHolder = new();
    string contentRoot = "";
    HeadlessHost host = null!;
    ScenarioEngine engine = null!;
    StoryUiParts story = null!;

    [GlobalSetup]
    public void Setup()
    {
        var fonts = BenchFonts.Provider();
        contentRoot = Path.Combine(Path.GetTempPath(), $"vespal-bench-story-{Guid.NewGuid():N}");
        var assets = Path.Combine(contentRoot, "assets");
        host = new HeadlessHost(new AppInfo
        {
            Platform = AppPlatform.Linux,
            Locale = "ja_JP.UTF-8",
            PersistentDataPath = Path.Combine(contentRoot, "data"),
            ContentRoot = AppPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder beside the benchmarks"),
        });
        var frame = new FrameDrawList(1920, 1080);
        host.World.AddSystem(frame);
        UiSystem.Install(host.World, frame, fonts);

        var root = host.World.CreateObject("AdvEngine");
        engine = root.AddComponent<ScenarioEngine>();
        engine.Sound = new HeadlessSoundService { DefaultLength = 5f };
        engine.Files.RegisterReader(AssetFileType.Sound, _ => new HeadlessSound(5f));
        story = StoryUi.Build(engine);
        // The game's save manager, so every page's save point refreshes the current auto-save as in play.
        var save = host.World.CreateObject("Save").AddComponent<SaveManager>(s => s.advSaveManager = engine.SaveManager);

        var chapter = ScenarioParser.ParseOrLog(MakeChapter(PagesPerLoop), "Bench.scenario") ?? throw new InvalidOperationException("the chapter does not parse");
        var set = new ScenarioSet();
        set.AddChapter(chapter);
        engine.BootFromExportData(set, "VESPAL_ADV");
        engine.Config.MessageSpeed = 1f;

        // Every voice file loaded and held, so no advance waits for a load. The voices are files of
        // the benchmark's own (the engine reads them from there); the interface's art is the game's.
        engine.Files.AssetsRoot = assets;
        var voiceFolder = engine.DataManager.SettingData.VoiceDirectoryFor(engine.VoiceLanguage);
        var voices = new List<AssetFile>();
        for (var i = 0; i < PagesPerLoop; i++)
        {
            var address = engine.DataManager.ResourcePath(voiceFolder, VoiceFile(i));
            var path = Path.Combine(assets, address.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "5");
            voices.Add(engine.Files.Load(address, voiceHolder, AssetFileType.Sound));
        }
        host.RunUntil(() => voices.TrueForAll(v => v.IsDone), 60, "the voices load");
        if (voices.Exists(v => v.IsLoadError)) throw new InvalidOperationException("a voice file failed to load");

        if (!engine.SaveManager.IsRegistered) throw new InvalidOperationException("the game's save manager did not register");
        engine.Backlog.MaxEntries = BacklogEntries;
        engine.JumpScenario("Bench_Loop");
        host.RunUntil(() => engine.Page.IsWaitInput, 60, "the first page waits");
        for (var i = 0; i < BacklogEntries + PagesPerLoop; i++) Advance();
        if (engine.Backlog.Count != BacklogEntries || !story.Window.Body!.Text.StartsWith("いらっしゃいませ", StringComparison.Ordinal))
            throw new InvalidOperationException("the pages do not go through the game's message window");
        if (engine.Page.Voice is not { Status: ScenarioSoundStatus.Playing })
            throw new InvalidOperationException("the page's voice does not play");
        OpenAndCloseBacklog();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(contentRoot, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void StillFrame() => host.Step();

    /// <summary>The Cross key's request on a waiting page, and the frame that turns it and shows the next in full.</summary>
    [Benchmark]
    public void Advance()
    {
        story.Manager.KeyActionNextMessage();
        host.Step();
        if (!engine.Page.IsWaitInput) host.Step();
    }

    /// <summary>The backlog opened over 500 entries and its first drawn frame, then closed again with its frame.</summary>
    [Benchmark]
    public void OpenAndCloseBacklog()
    {
        story.Manager.Status = ScenarioUiStatus.Backlog;
        host.Step();
        if (story.Backlog.ListView!.Count != BacklogEntries) throw new InvalidOperationException("the backlog does not list every entry");
        story.Manager.Status = ScenarioUiStatus.Default;
        host.Step();
    }

    /// <summary>
    /// The backlog's first opening in a session: the items kept from the last opening are dropped
    /// first, so it makes every item it shows (the pages' heights were measured as they came).
    /// </summary>
    [Benchmark]
    public void FirstOpenAndCloseBacklog() => OpenAndCloseBacklog();

    [IterationSetup(Target = nameof(FirstOpenAndCloseBacklog))]
    public void DropKeptBacklogItems()
    {
        story.Backlog.ListView!.DropSpareItems();
        host.Step();
    }

    static string VoiceFile(int page) => $"DIVA_{page:000}.wav";

    static string MakeChapter(int pages)
    {
        var text = new StringBuilder();
        text.AppendLine("speaker Diva | ディーバ | 蒂娃 | 蒂娃");
        text.AppendLine("*Bench_Loop");
        for (var page = 0; page < pages; page++)
            text.AppendLine($"text Diva voice={VoiceFile(page)} | いらっしゃいませ、湯けむりの宿へようこそ。{page}番目のお話です。 | 欢迎光临，欢迎来到汤雾之宿。这是第{page}个故事。 | 歡迎光臨，歡迎來到湯霧之宿。這是第{page}個故事。");
        text.AppendLine("jump Bench_Loop");
        return text.ToString();
    }
}

