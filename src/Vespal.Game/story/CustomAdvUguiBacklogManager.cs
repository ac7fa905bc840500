using System.Text;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;
using Vespal.Scenario;
using static Vespal.Game.InputManager;

namespace Vespal.Game;

/// <summary>
/// The backlog screen: the engine's backlog newest first, as one focusable item per page (a press
/// on an item plays its voice again), with its own one-key layer. Circle, the close button and the
/// right mouse button leave it.
/// </summary>
public class CustomAdvUguiBacklogManager : ScenarioBacklogView
{
    public enum BacklogType { MessageWindow = 0, FullScreenText = 1 }

    public BacklogType type;
    public ScenarioBacklogListView? listView;
    public Label? fullScreenLogText;
    public UIScrollRect? uIScrollRect;
    public UIButton? buttonClose;
    public bool isCloseScrollWheelDown;

    /// <summary>
    /// A hidden item, like the list's, that measures entries: with it the list makes only the items in
    /// view, from heights measured one page at a time while the story plays.
    /// </summary>
    public ScenarioBacklogElement? measureItem;

    readonly Dictionary<ScenarioBacklogEntry, float> heights = [];
    (string? Language, float Width, float Scale) heightsFor;
    bool connected;
    Action? onClose;
    string? shownLanguage;

    public BacklogType Type => type;
    public ScenarioBacklogListView? ListView => listView;
    public Label? FullScreenLogText => fullScreenLogText;
    public ScenarioBacklog? BacklogManager => Backlog;

    /// <summary>Gives the engine to the parts that ask for it.</summary>
    public ScenarioEngine? AdvEngineGetter => Engine;

    public override void Open(Action? onClose = null)
    {
        this.onClose = onClose;
        base.Open(onClose);
        ConnectClose();
        if (type == BacklogType.FullScreenText) InitialzeAsFullScreenText();
        else InitialzeAsMessageWindow();
        InputManager.Instance?.PushSettings(InputSettings.Create(
            [InputSettingsKey.Create(InputType.Circle, LanguageProjectSystemText.LocalizeText(ProjectSystemText.Close), KeyInputParam.Override, _ =>
            {
                this.onClose?.Invoke();
                Close();
            }, isRightClick: true)],
            InputModuleType.Default, KeyInputParam.Block, false));
        if (listView is { Items: [var first, ..] } && first.GetComponent<UIButton>()?.Selectable is { } button)
            InputManager.Instance?.SetFocus(button, true);
    }

    public void InitialzeAsMessageWindow()
    {
        shownLanguage = Engine?.CurrentLanguage;
        if (listView is null) return;
        listView.ItemHeight = measureItem is null ? null : HeightAt;
        listView.CreateItems(ItemCount, CallbackCreateItem);
    }

    /// <summary>The height of the item at place <paramref name="index"/>, measured once per entry.</summary>
    public float HeightAt(int index) => Backlog is { } backlog && (uint)index < (uint)backlog.Count
        ? HeightOf(backlog[backlog.Count - 1 - index])
        : 0f;

    float HeightOf(ScenarioBacklogEntry entry)
    {
        if (measureItem is not { } item || Engine is not { } engine) return 0f;
        var key = (engine.CurrentLanguage, item.TextLabel?.Rect.Rect.Width ?? 0f, Canvas.FindNearest(item.Owner)?.ScaleFactor ?? 1f);
        if (key != heightsFor)
        {
            heights.Clear();
            heightsFor = key;
        }
        if (heights.TryGetValue(entry, out var height)) return height;
        item.Init(entry, engine);
        height = item.GetComponent<VerticalLayoutGroup>()?.PreferredHeight ?? 0f;
        if (heights.Count >= Math.Max(64, 2 * (Backlog?.MaxEntries ?? 0))) ForgetDroppedEntries();
        heights[entry] = height;
        return height;
    }

    void ForgetDroppedEntries()
    {
        if (Backlog is not { } backlog) return;
        var kept = new HashSet<ScenarioBacklogEntry>(backlog.Entries);
        foreach (var entry in heights.Keys.Where(e => !kept.Contains(e)).ToList()) heights.Remove(entry);
    }

    /// <summary>Measures the newest pages not measured yet (a few a frame), so that opening the backlog measures next to nothing.</summary>
    public void MeasureNewEntries(int most = 4)
    {
        if (measureItem is null || Backlog is not { Count: > 0 } backlog || IsOpen) return;
        for (var i = 0; i < Math.Min(most, backlog.Count); i++) HeightOf(backlog[backlog.Count - 1 - i]);
    }

    public void InitialzeAsFullScreenText()
    {
        InitialzeAsMessageWindow();
        if (fullScreenLogText is null || Backlog is not { } backlog) return;
        var language = Engine?.CurrentLanguage;
        var text = new StringBuilder();
        for (var i = 0; i < backlog.Count; i++)
        {
            var entry = backlog[i];
            if (entry.NameIn(language) is { Length: > 0 } name) text.Append(name).Append('\n');
            text.Append(entry.TextIn(language)).Append("\n\n");
        }
        fullScreenLogText.Text = text.ToString();
    }

    /// <summary>The item at place <paramref name="index"/> shows the entry that many pages back.</summary>
    public void CallbackCreateItem(SceneObject go, int index)
    {
        if (Backlog is not { } backlog || Engine is not { } engine) return;
        var entry = backlog[backlog.Count - 1 - index];
        if (go.GetComponent<UIButton>() is { } button) button.ParentScrollRect = uIScrollRect;
        go.GetComponent<ScenarioBacklogElement>()?.Init(entry, engine);
    }

    public override void Close()
    {
        listView?.ClearItems();
        if (fullScreenLogText is not null) fullScreenLogText.Text = "";
        if (!Owner.ActiveSelf) return;
        base.Close();
        InputManager.Instance?.PopSettings();
    }

    /// <summary>Leaves the backlog for the message window.</summary>
    public void Back()
    {
        Close();
        if (Engine?.UiManager is { } manager) manager.Status = ScenarioUiStatus.Default;
    }

    public void OnTapBack() => Back();

    public bool IsInputBottomEndScrollWheelDown() =>
        isCloseScrollWheelDown && Engine?.Input.IsInputCloseBackLog() == true && listView?.Scroll is { } scroll && scroll.VerticalNormalizedPosition <= 0f;

    protected override void OnStart() => ConnectClose();

    protected override void OnUpdate()
    {
        if (InputManager.Instance?.ActionMap?.FindAction("RightClick") is { Enabled: true, WasPressedThisFrame: true }) Back();
    }

    protected override void OnLateUpdate()
    {
        // A language change while the backlog is open shows the entries in the new language.
        if (listView is null || Engine?.CurrentLanguage == shownLanguage) return;
        shownLanguage = Engine?.CurrentLanguage;
        if (listView.ItemHeight is not null)
        {
            listView.Refresh();
            return;
        }
        foreach (var item in listView.Items) item.GetComponent<ScenarioBacklogElement>()?.Refresh();
    }

    void ConnectClose()
    {
        if (connected || buttonClose is null) return;
        connected = true;
        buttonClose.OnClick.AddListener(Back);
    }
}
