using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Benchmarks;

/// <summary>
/// The player goes on from a waiting voiced page: the next page starts its voice, enters the
/// backlog and runs the save point, and the frames run until it waits. Every voice file is held
/// loaded beforehand, so only the main-thread work is measured, not the asset load.
/// Goal: below 0.1 ms per advance.
/// </summary>
/// <remarks>
/// Text shows at once (message speed 1): the reveal frames of a slower speed are the page being
/// read, not the advance.
/// </remarks>
[MemoryDiagnoser]
public class ScenarioPageAdvanceBenchmarks
{
    const int PagesPerLoop = 50;
    const int MaxFramesPerAdvance = 10;

    readonly object voiceHolder = new();
    string contentRoot = "";
    HeadlessHost host = null!;
    ScenarioEngine engine = null!;
    BenchUiManager ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        contentRoot = Path.Combine(Path.GetTempPath(), $"vespal-bench-{Guid.NewGuid():N}");
        var assets = Path.Combine(contentRoot, "assets");
        host = new HeadlessHost(new AppInfo
        {
            Platform = AppPlatform.Linux,
            Locale = "ja_JP.UTF-8",
            PersistentDataPath = Path.Combine(contentRoot, "data"),
            ContentRoot = contentRoot,
        });

        var root = host.World.CreateObject("ScenarioEngine");
        engine = root.AddComponent<ScenarioEngine>();
        engine.Sound = new HeadlessSoundService { DefaultLength = 5f };
        engine.Files.RegisterReader(AssetFileType.Sound, _ => new HeadlessSound(5f));
        var windows = root.CreateChild("Windows").AddComponent<ScenarioMessageWindowManager>();
        windows.Owner.CreateChild("MessageWindow").AddComponent<ScenarioMessageWindow>().Owner.SetActive(false);
        root.CreateChild("Choices").AddComponent<ScenarioSelectionManager>();
        root.CreateChild("Backlog").AddComponent<ScenarioBacklogView>().Owner.SetActive(false);
        ui = root.CreateChild("Ui").AddComponent<BenchUiManager>();
        ui.Owner.SetActive(false);

        var chapter = ScenarioParser.ParseOrLog(MakeChapter(PagesPerLoop), "Bench.scenario") ?? throw new InvalidOperationException("the chapter does not parse");
        var set = new ScenarioSet();
        set.AddChapter(chapter);
        engine.BootFromExportData(set, "VESPAL_ADV");
        if (engine.DataManager.Chapters.Count != 1) throw new InvalidOperationException("the chapter did not boot");
        engine.Config.MessageSpeed = 1f;

        // Every voice file loaded and held, so no advance waits for a load.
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

        engine.JumpScenario("Bench_Loop");
        host.RunUntil(() => engine.Page.IsWaitInput, 60, "the first page waits");
        CheckAdvance();
        // A full backlog and a warm read history: the state a long session plays in.
        for (var i = 0; i < engine.Backlog.MaxEntries + PagesPerLoop; i++) Advance();
        CheckAdvance();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(contentRoot, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One "next" on a waiting page, and the frames until the next page waits.</summary>
    [Benchmark]
    public int Advance()
    {
        ui.Next = true;
        host.Step();
        var frames = 1;
        while (!engine.Page.IsWaitInput)
        {
            if (frames++ >= MaxFramesPerAdvance) throw new InvalidOperationException("the next page did not wait");
            host.Step();
        }
        return frames;
    }

    /// <summary>An advance moves exactly one page on, adds its backlog entry, starts its voice and logs nothing.</summary>
    void CheckAdvance()
    {
        using var log = Log.Capture();
        var page = engine.Page.PageIndex;
        var newest = engine.Backlog.NewestFirst(0);
        var count = engine.Backlog.Count;
        Advance();
        var expected = (page + 1) % PagesPerLoop;
        var entry = engine.Backlog.NewestFirst(0);
        if (engine.Page.PageIndex != expected || engine.Page.Label != "Bench_Loop")
            throw new InvalidOperationException($"the advance went from page {page} to {engine.Page.Label} {engine.Page.PageIndex}");
        if (ReferenceEquals(entry, newest) || entry.Page != expected || entry.VoiceFile != VoiceFile(expected)
            || engine.Backlog.Count != Math.Min(count + 1, engine.Backlog.MaxEntries))
            throw new InvalidOperationException("the advance did not add one backlog entry for the new page");
        if (engine.Page.Voice is not { Status: ScenarioSoundStatus.Playing } voice || !voice.FileName.EndsWith(VoiceFile(expected), StringComparison.Ordinal))
            throw new InvalidOperationException("the new page's voice does not play");
        var problem = log.Entries.FirstOrDefault(e => e.Level != LogLevel.Info);
        if (problem.Message is not null) throw new InvalidOperationException($"the advance logged: {problem.Message}");
    }

    static string VoiceFile(int page) => $"DIVA_{page:000}.wav";

    /// <summary>A loop of voiced pages with a speaker, ending in a jump back to its start.</summary>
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

/// <summary>The base interface manager with a "next" the benchmark presses for one frame.</summary>
public sealed class BenchUiManager : ScenarioUiManager
{
    readonly BenchInput input = new();

    public bool Next { get => input.Next; set => input.Next = value; }

    public override void Open()
    {
        Owner.SetActive(true);
        ChangeStatus(ScenarioUiStatus.Default);
    }

    public override void SetInputKey() => Engine!.Input.SetStrategy(input);

    public override void Close()
    {
        Owner.SetActive(false);
        MessageWindowManager?.Close();
        Engine?.SelectionManager?.Close();
        Engine?.BacklogView?.Close();
    }

    public override void ChangeStatus(ScenarioUiStatus newStatus)
    {
        if (newStatus == ScenarioUiStatus.Default)
        {
            MessageWindowManager?.Open();
            Engine?.SelectionManager?.Open();
        }
        status = newStatus;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        input.Next = false;
    }

    sealed class BenchInput : IAdvInputStrategy
    {
        public bool Next { get; set; }
        public bool IsInputNextButton() => Next;
        public bool IsInputNexByMouse() => false;
        public bool IsInputOpenBackLog() => false;
        public float GetMouseWheelAxis() => 0f;
        public Vector2 GetMousePosition() => Vector2.Zero;
        public bool IsInputGuiClose() => false;
        public bool IsInputForceSkip() => false;
        public bool IsInputCloseBackLog() => false;
        public bool IsInputExit() => false;
        public bool IsInputDebugPause0() => false;
        public bool IsInputDebugPause1() => false;
        public void SetIsNextButton(bool value) => Next = value;
        public void Reset() => Next = false;
    }
}
