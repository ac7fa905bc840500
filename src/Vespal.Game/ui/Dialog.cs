using Vespal.Engine;

namespace Vespal.Game;

/// <summary>
/// Queued modal dialogs. A dialog never closes itself: the handler of the pressed button calls
/// <see cref="Close"/>, which shows the next one in the queue.
/// </summary>
public sealed class Dialog : SingletonComponent<Dialog>, IScreenDrawable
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

    public int DrawOrder => 900;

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
    public void Close() => Current = queue.TryDequeue(out var next) ? next : null;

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
        if (Current is null) Current = content;
        else queue.Enqueue(content);
    }

    public void Draw(ScreenPainter painter)
    {
        if (Current is not { } shown) return;
        painter.Rect(new Rect(0, 0, ScreenPainter.DesignWidth, ScreenPainter.DesignHeight), new Color(0, 0, 0, 0.5f));
        painter.Rect(new Rect(460, 340, 1000, 400), new Color(0.12f, 0.14f, 0.2f, 0.96f));
        painter.Text(shown.Message, new Rect(500, 380, 920, 200), 40, Color.White);
        var width = 1000f / Math.Max(1, shown.Buttons.Count);
        for (var i = 0; i < shown.Buttons.Count; i++)
            painter.Text(shown.Buttons[i].ButtonText, new Rect(460 + i * width, 620, width, 80), 36,
                shown.Buttons[i].IsDefault ? new Color(1f, 0.85f, 0.5f) : Color.White);
    }
}
