using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Scenario;

/// <summary>
/// The engine's own backlog: a scrolling list over a dimmed screen, newest page at the top, each
/// entry with its speaker, its text and, for a voiced page, a button that plays the voice again.
/// Entries are built when it opens and dropped when it closes. Built by <see cref="PlainScenarioUi"/>.
/// </summary>
public sealed class PlainBacklogView : ScenarioBacklogView
{
    readonly List<SceneObject> rows = [];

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

    void Build()
    {
        Drop();
        if (Content is null || Backlog is null) return;
        var language = Engine?.CurrentLanguage;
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

            var name = entry.NameIn(language);
            if (name.Length > 0) Text(row, "Name", name, 26, PlainUiTheme.Accent, font, bold: true);
            entryTexts.Add(Text(row, "Text", entry.TextIn(language), 28, PlainUiTheme.Text, font, bold: false));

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
    }
}
