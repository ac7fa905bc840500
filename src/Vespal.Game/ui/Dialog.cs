using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// Queued modal dialogs. A dialog never closes itself: the handler of the pressed button calls
/// <see cref="Close"/>, which shows the next one in the queue.
/// </summary>
public sealed class Dialog : SingletonComponent<Dialog>
{
    public enum OKDialogId { Ok = 0 }

    public enum YesNoDialogId { Yes = 0, No = 1 }

    public enum YesNoCancelDialogId { Yes = 0, No = 1, Cancel = 2 }

    /// <summary>One button: its id (reported to the click callback), text, click action and whether it takes the first focus.</summary>
    public sealed class ButtonData
    {
        public int Id { get; set; }
        public string ButtonText { get; set; } = "";
        public Action? OnClick { get; set; }

        /// <summary>The logical button that presses it too; None for no shortcut.</summary>
        public InputManager.InputType ShortcutKey { get; set; } = InputManager.InputType.None;

        public bool IsDefault { get; set; }
    }

    /// <summary>A dialog waiting or shown.</summary>
    public sealed record Content(string Title, string Message, IReadOnlyList<ButtonData> Buttons);

    readonly Queue<Content> queue = new();

    /// <summary>The dialog shown, or null.</summary>
    public Content? Current { get; private set; }

    public int QueuedCount => queue.Count;

    public const int SortOrder = 900;

    Canvas? canvas;
    UiRect? frame;
    Label? message;
    readonly List<Button> buttons = [];

    /// <summary>The modal canvas, shown while a dialog is.</summary>
    public Canvas Canvas => canvas ??= Build();

    /// <summary>The buttons of the dialog shown, in their row.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    public void OpenOKDialog(string title, string message, Action<int>? onClick) =>
        Open(title, message, onClick, (ProjectSystemText.Ok, (int)OKDialogId.Ok));

    public void OpenYesNoDialog(string title, string message, Action<int>? onClick) =>
        Open(title, message, onClick, ("YesFix", (int)YesNoDialogId.Yes), ("NoFix", (int)YesNoDialogId.No));

    public void OpenYesNoCancelDialog(string title, string message, Action<int>? onClick) =>
        Open(title, message, onClick, ("YesFix", (int)YesNoCancelDialogId.Yes), ("NoFix", (int)YesNoCancelDialogId.No),
            (ProjectSystemText.Cancel, (int)YesNoCancelDialogId.Cancel));

    /// <summary>A dialog with free buttons; their click actions close it.</summary>
    public void OpenSelectDialog(string title, string message, IReadOnlyList<ButtonData> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        Enqueue(new Content(title ?? "", message ?? "", [.. buttons]));
    }

    /// <summary>Closes the dialog shown and shows the next one.</summary>
    public void Close()
    {
        Current = queue.TryDequeue(out var next) ? next : null;
        Show();
    }

    /// <summary>Presses a button of the dialog shown by its place in the row.</summary>
    public bool Click(int buttonIndex)
    {
        if (Current is not { } shown || buttonIndex < 0 || buttonIndex >= shown.Buttons.Count) return false;
        shown.Buttons[buttonIndex].OnClick?.Invoke();
        return true;
    }

    /// <summary>Presses the button of the dialog shown that carries the id.</summary>
    public bool ClickId(int id)
    {
        if (Current is not { } shown) return false;
        for (var i = 0; i < shown.Buttons.Count; i++)
            if (shown.Buttons[i].Id == id) return Click(i);
        return false;
    }

    void Open(string title, string message, Action<int>? onClick, params (object Text, int Id)[] buttons)
    {
        var data = new List<ButtonData>(buttons.Length);
        foreach (var (text, id) in buttons)
        {
            var label = text is ProjectSystemText key ? LanguageProjectSystemText.LocalizeText(key) : LanguageProjectSystemText.LocalizeText((string)text);
            data.Add(new ButtonData { Id = id, ButtonText = label, OnClick = () => onClick?.Invoke(id), IsDefault = data.Count == 0 });
        }
        Enqueue(new Content(title ?? "", message ?? "", data));
    }

    void Enqueue(Content content)
    {
        if (Current is null)
        {
            Current = content;
            Show();
        }
        else queue.Enqueue(content);
    }

    protected override void OnCreate() => Show();

    void Show()
    {
        var shown = Current;
        Canvas.Enabled = shown is not null;
        foreach (var button in buttons) button.Owner.Destroy();
        buttons.Clear();
        if (shown is null) return;
        message!.Text = shown.Message;
        var width = 1000f / Math.Max(1, shown.Buttons.Count);
        for (var i = 0; i < shown.Buttons.Count; i++)
            buttons.Add(MakeButton(shown.Buttons[i], i, new Rect(460 + i * width, 620, width, 80)));
    }

    Button MakeButton(ButtonData data, int index, Rect place)
    {
        var label = ScreenCanvas.Text(frame!, "Button " + index, place, 36,
            data.IsDefault ? new Color(1f, 0.85f, 0.5f) : Color.White, data.ButtonText);
        var hit = label.Owner.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = label.Owner.AddComponent<Button>();
        button.Transition = SelectableTransition.None;
        button.OnClick.AddListener(() => Click(index));
        return button;
    }

    Canvas Build()
    {
        var built = ScreenCanvas.Create(Owner, "Dialog Canvas", SortOrder);
        // The dim takes the pointer, so nothing under an open dialog can be pressed.
        ScreenCanvas.Fill(built.Rect, "Backdrop", new Color(0, 0, 0, 0.5f)).PointerTarget = true;
        frame = ScreenCanvas.DesignFrame(built.Rect);
        ScreenCanvas.Box(frame, "Panel", new Rect(460, 340, 1000, 400), new Color(0.12f, 0.14f, 0.2f, 0.96f));
        message = ScreenCanvas.Text(frame, "Message", new Rect(500, 380, 920, 200), 40, Color.White);
        return built;
    }
}
