using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Scenario;

/// <summary>
/// The engine's own backlog: a scrolling list over a dimmed screen, newest page at the top, each
/// entry with its speaker, its text and, for a voiced page, a button that plays the voice again.
/// Entries are built when it opens, follow a change of the text language while it is open, and are
/// dropped when it closes. Built by <see cref="PlainScenarioUi"/>.
/// </summary>
public sealed class PlainBacklogView : ScenarioBacklogView
{
    readonly List<SceneObject> rows = [];
    readonly List<(ScenarioBacklogEntry Entry, Label Name, Label Text)> shown = [];
    string? builtLanguage;

    internal UiRect Content { get; set; } = null!;
    internal ScrollView Scroll { get; set; } = null!;

    /// <summary>The entries' body labels, newest first, while open.</summary>
    public IReadOnlyList<Label> EntryTexts => entryTexts;
    readonly List<Label> entryTexts = [];

    public override void Open(Action? onClose = null)
    {
        base.Open(onClose);
        Build();
    }

    public override void Close()
    {
        Drop();
        base.Close();
    }

    /// <summary>Leaves the screen: closes it and tells whoever opened it.</summary>
    public void Leave()
    {
        var onClose = OnClose;
        Close();
        onClose?.Invoke();
    }

    // The texts follow the text language while the list is open, its place in the list kept.
    protected override void OnLateUpdate()
    {
        var language = Engine?.CurrentLanguage;
        if (language == builtLanguage) return;
        builtLanguage = language;
        var font = PlainUiTheme.FontFor(language);
        foreach (var (entry, name, text) in shown)
        {
            var speaker = entry.NameIn(language);
            name.Text = speaker;
            name.Language = font;
            if (name.Owner.ActiveSelf != speaker.Length > 0) name.Owner.SetActive(speaker.Length > 0);
            text.Text = entry.TextIn(language);
            text.Language = font;
        }
    }

    void Build()
    {
        Drop();
        if (Content is null || Backlog is null) return;
        var language = builtLanguage = Engine?.CurrentLanguage;
        var font = PlainUiTheme.FontFor(language);
        for (var i = 0; i < ItemCount; i++)
        {
            var entry = EntryAt(i);
            var row = Content.CreateChild($"Entry {i}");
            var column = row.Owner.AddComponent<VerticalLayoutGroup>();
            column.Padding = new RectPadding(30, 110, 16, 18);
            column.Spacing = 6;
            column.ControlChildWidth = column.ControlChildHeight = column.ForceExpandWidth = true;
            var back = row.Owner.AddComponent<Image>();
            back.Color = PlainUiTheme.Entry;

            // The name's row is made for narration too, hidden, in case another language names a speaker.
            var name = entry.NameIn(language);
            var nameLabel = Text(row, "Name", name, 26, PlainUiTheme.Accent, font, bold: true);
            if (name.Length == 0) nameLabel.Owner.SetActive(false);
            var textLabel = Text(row, "Text", entry.TextIn(language), 28, PlainUiTheme.Text, font, bold: false);
            entryTexts.Add(textLabel);
            shown.Add((entry, nameLabel, textLabel));

            if (entry.HasVoice) VoiceButton(row, entry);
            rows.Add(row.Owner);
        }
        Scroll.StopMovement();
        Scroll.VerticalNormalizedPosition = 1f;
    }

    static Label Text(UiRect row, string name, string text, float size, Color color, FontLanguage font, bool bold)
    {
        var rect = row.CreateChild(name);
        var label = rect.Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Language = font;
        label.LineSpacing = 1.15f;
        label.VerticalAlignment = VerticalAlignment.Top;
        label.PointerTarget = false;
        return label;
    }

    void VoiceButton(UiRect row, ScenarioBacklogEntry entry)
    {
        var rect = row.CreateChild("Voice");
        rect.Owner.AddComponent<LayoutElement>().IgnoreLayout = true;
        rect.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        rect.Pivot = new Vector2(1, 0.5f);
        rect.AnchoredPosition = new Vector2(-24, 0);
        rect.SizeDelta = new Vector2(64, 64);
        var back = rect.Owner.AddComponent<Image>();
        back.Color = PlainUiTheme.NamePlate;
        var icon = rect.CreateChild("Icon");
        icon.FillParent();
        var label = icon.Owner.AddComponent<Label>();
        label.Text = "▶";
        label.FontSize = 28;
        label.Color = PlainUiTheme.Text;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.PointerTarget = false;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = back;
        button.OnClick.AddListener(() => ReplayVoice(entry));
    }

    void Drop()
    {
        foreach (var row in rows) row.Destroy();
        rows.Clear();
        entryTexts.Clear();
        shown.Clear();
    }
}
