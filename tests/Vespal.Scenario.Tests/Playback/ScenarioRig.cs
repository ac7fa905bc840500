/*
 * Builds a complete scenario engine on a headless host for the tests, with scripted input, a
 * recording interface and sound files that are only text. Boot parses script strings into chapters
 * and hands them to the engine; Step, RunUntil and the helpers on top of them move the frames. A
 * press travels from Next through the TestStrategy flag, which the engine can read once
 * TestUiManager.SetInputKey has installed the strategy, and it is cleared in the late update of
 * the same frame. Next and FinishPage therefore need a rig with an interface and a started
 * scenario.
 */
using System.Globalization;
using System.Numerics;
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

/// <summary>An input strategy whose requests a test sets; they last for one frame.</summary>
sealed class TestStrategy : IAdvInputStrategy
{
    public bool IsNextButton { get; set; }
    public bool IsOpenBacklog { get; set; }
    public float Wheel { get; set; }

    public bool IsInputNextButton() => IsNextButton;
    /// <summary>
    /// Wheel values between -0.1 and 0.1 ask for nothing: -0.2 means next, 0.2 opens the backlog,
    /// 0.05 does neither.
    /// </summary>
    public bool IsInputNexByMouse() => Wheel <= -0.1f;
    public bool IsInputOpenBackLog() => Wheel >= 0.1f || IsOpenBacklog;
    public float GetMouseWheelAxis() => Wheel;
    public Vector2 GetMousePosition() => Vector2.Zero;
    public bool IsInputGuiClose() => false;
    public bool IsInputForceSkip() => false;
    public bool IsInputCloseBackLog() => false;
    public bool IsInputExit() => false;
    public bool IsInputDebugPause0() => false;
    public bool IsInputDebugPause1() => false;
    public void SetIsNextButton(bool value) => IsNextButton = value;

    public void Reset()
    {
        IsNextButton = IsOpenBacklog = false;
        Wheel = 0;
    }
}

/// <summary>A plain interface manager on the engine's base, recording what the engine calls.</summary>
sealed class TestUiManager : ScenarioUiManager
{
    public List<string> Calls { get; } = [];
    public TestStrategy Strategy { get; } = new();

    public override void Open()
    {
        Calls.Add("Open");
        Owner.SetActive(true);
        // Calls ChangeStatus directly and not through Status, whose setter ignores an unchanged
        // value, so the windows open and the call is recorded every time.
        ChangeStatus(ScenarioUiStatus.Default);
    }

    public override void SetInputKey()
    {
        Calls.Add("SetInputKey");
        Engine!.Input.SetStrategy(Strategy);
    }

    public override void Close()
    {
        Calls.Add("Close");
        Owner.SetActive(false);
        // The null checks let Close run with parts or the engine missing, unlike SetInputKey and
        // ChangeStatus, which need the engine.
        MessageWindowManager?.Close();
        Engine?.SelectionManager?.Close();
        Engine?.BacklogView?.Close();
    }

    public override void ChangeStatus(ScenarioUiStatus newStatus)
    {
        Calls.Add($"ChangeStatus {newStatus}");
        var engine = Engine!;
        switch (newStatus)
        {
            case ScenarioUiStatus.Default:
                MessageWindowManager?.Open();
                engine.SelectionManager?.Open();
                engine.BacklogView?.Close();
                break;
            case ScenarioUiStatus.HideMessageWindow:
                MessageWindowManager?.Close();
                engine.SelectionManager?.Close();
                engine.BacklogView?.Close();
                break;
            case ScenarioUiStatus.Backlog:
                MessageWindowManager?.Close();
                engine.SelectionManager?.Close();
                // When the backlog view calls back, the status returns to Default through the
                // setter, which runs this method again and reopens the windows.
                engine.BacklogView?.Open(() => Status = ScenarioUiStatus.Default);
                break;
        }
        status = newStatus;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // Runs after the frame's updates, so a request set before a Step lasts for that one frame.
        Strategy.Reset();
    }
}

/// <summary>
/// A scenario engine on the headless host with the engine's own parts below it, the headless
/// sound service, and a private content folder whose sound files hold their length in seconds.
/// </summary>
sealed class ScenarioRig : IDisposable
{
    readonly TempDirectory temp = new();

    public ScenarioRig(bool withUi = true)
    {
        // World reads from Host, so the host has to exist before any object is created. Sound is
        // set by its initializer before this body runs, and can be handed to the engine below.
        Host = new HeadlessHost(new AppInfo
        {
            Platform = AppPlatform.Linux,
            Locale = "ja_JP.UTF-8",
            PersistentDataPath = Path.Combine(temp.Path, "data"),
            ContentRoot = Path.Combine(temp.Path, "content"),
        });
        var root = World.CreateObject("ScenarioEngine");
        Engine = root.AddComponent<ScenarioEngine>();
        Engine.Sound = Sound;
        // A sound file holds just its length as text, such as 60 or 0.5. Both this reader and
        // AddSound use the invariant culture, so the decimal point does not depend on the machine.
        Engine.Files.RegisterReader(AssetFileType.Sound, path => new HeadlessSound(float.Parse(File.ReadAllText(path), CultureInfo.InvariantCulture)));

        Windows = root.CreateChild("Windows").AddComponent<ScenarioMessageWindowManager>();
        Window = Windows.Owner.CreateChild("MessageWindow").AddComponent<ScenarioMessageWindow>();
        Window.Owner.SetActive(false);
        Choices = root.CreateChild("Choices").AddComponent<ScenarioSelectionManager>();
        BacklogView = root.CreateChild("Backlog").AddComponent<ScenarioBacklogView>();
        BacklogView.Owner.SetActive(false);
        if (withUi)
        {
            Ui = root.CreateChild("Ui").AddComponent<TestUiManager>();
            Ui.Owner.SetActive(false);
        }
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ScenarioEngine Engine { get; }
    public HeadlessSoundService Sound { get; } = new();
    public ScenarioMessageWindowManager Windows { get; }
    public ScenarioMessageWindow Window { get; }
    public ScenarioSelectionManager Choices { get; }
    public ScenarioBacklogView BacklogView { get; }
    public TestUiManager? Ui { get; }
    public ScenarioConfig Config => Engine.Config;
    public ScenarioPage Page => Engine.Page;

    public string AssetsRoot => Path.Combine(temp.Path, "content", "assets");

    /// <summary>Writes a file below the assets folder.</summary>
    public void AddAsset(string path, string contents)
    {
        var full = Path.Combine(AssetsRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, contents);
    }

    /// <summary>A sound file of the resource root that lasts <paramref name="seconds"/>.</summary>
    public void AddSound(string folder, string file, float seconds) =>
        AddAsset($"VESPAL_ADV/{folder}/{file}", seconds.ToString(CultureInfo.InvariantCulture));

    /// <summary>Parses and boots the chapters (named Chapter1.scenario, ...) with the resource root VESPAL_ADV.</summary>
    public void Boot(params string[] chapters)
    {
        var set = new ScenarioSet();
        for (var i = 0; i < chapters.Length; i++)
        {
            var name = $"Chapter{i + 1}.scenario";
            // A chapter that does not parse is logged and left out, but the numbering goes on: the
            // second argument stays Chapter2.scenario.
            if (ScenarioParser.ParseOrLog(chapters[i], name) is { } chapter) set.AddChapter(chapter);
        }
        Engine.BootFromExportData(set, "VESPAL_ADV");
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public int RunUntil(Func<bool> condition, int maxFrames = 600, string? what = null) => Host.RunUntil(condition, maxFrames, what);

    /// <summary>Presses "next" for one frame.</summary>
    public void Next()
    {
        // The flag has to be set before the frame runs; the late update clears it, so a second
        // press needs a second call.
        Ui!.Strategy.IsNextButton = true;
        Step();
    }

    /// <summary>Runs until the page waits at its break, then advances it.</summary>
    public void FinishPage()
    {
        RunUntil(() => Page.IsWaitInput, what: "the page waits");
        Next();
    }

    /// <summary>Picks the option at <paramref name="index"/> once the choice waits.</summary>
    public void Pick(int index)
    {
        RunUntil(() => Choices.IsWaitInput, what: "the choice waits");
        Choices.OnTap(Choices.Items[index]);
    }

    public void Dispose()
    {
        // The host goes first, so that nothing in it still uses the content folder when the folder
        // is disposed.
        Host.Dispose();
        temp.Dispose();
    }
}

static class RigExtensions
{
    /// <summary>
    /// Marks pages as read in the engine's history without playing them, so a test can start with
    /// read text.
    /// </summary>
    public static void ReadHistoryFor(this ScenarioRig rig, string label, params int[] pages)
    {
        foreach (var page in pages) rig.Engine.ReadHistory.MarkRead(label, page);
    }
}
