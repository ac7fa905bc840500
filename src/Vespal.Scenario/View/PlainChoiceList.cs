using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Scenario;

/// <summary>
/// The engine's own choice list: one button per option in a column above the message window.
/// Up and Down move the focus, Submit picks (through the event system), and a click picks; after a
/// click beside the options, the arrows or Submit focus the option focused last. An option picked
/// before in any play-through is marked. Built by <see cref="PlainScenarioUi"/>.
/// </summary>
public sealed class PlainChoiceList : ScenarioSelectionManager
{
    public const float ItemWidth = 820;
    public const float ItemHeight = 76;

    readonly List<Button> buttons = [];
    readonly List<Label> labels = [];
    readonly List<Image> edges = [];
    int lastFocused;

    /// <summary>The column the buttons sit in; shown while the list is open and has items.</summary>
    internal UiRect Column { get; set; } = null!;

    /// <summary>The buttons, top first, one per item.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    public override void CreateItems()
    {
        base.CreateItems();
        DestroyButtons();
        lastFocused = 0;
        if (Column is null) return;
        foreach (var item in Items)
        {
            var row = Column.CreateChild($"Choice {item.Index}");
            row.Owner.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            var back = row.Owner.AddComponent<Image>();
            back.Color = item.WasChosen ? PlainUiTheme.ItemChosen : PlainUiTheme.Item;
            var edge = row.CreateChild("Edge");
            edge.SetAnchors(Vector2.Zero, new Vector2(0, 1));
            edge.Pivot = new Vector2(0, 0.5f);
            edge.SizeDelta = new Vector2(6, 0);
            var edgeImage = edge.Owner.AddComponent<Image>();
            edgeImage.Color = PlainUiTheme.Accent;
            edgeImage.PointerTarget = false;
            edges.Add(edgeImage);

            var text = row.CreateChild("Text");
            text.FillParent();
            text.OffsetMin = new Vector2(28, 0);
            text.OffsetMax = new Vector2(-28, 0);
            var label = text.Owner.AddComponent<Label>();
            label.FontSize = 32;
            label.Color = item.WasChosen ? PlainUiTheme.Dim : PlainUiTheme.Text;
            label.HorizontalAlignment = HorizontalAlignment.Center;
            label.VerticalAlignment = VerticalAlignment.Middle;
            label.PointerTarget = false;
            labels.Add(label);

            var button = row.Owner.AddComponent<Button>();
            button.TargetGraphic = back;
            button.Colors = new ColorBlock(
                Normal: new Color(0.5f, 0.5f, 0.5f), Highlighted: Color.White, Pressed: new Color(0.4f, 0.4f, 0.4f),
                Selected: Color.White, Disabled: new Color(0.5f, 0.5f, 0.5f, 0.5f), FadeDuration: 0.08f);
            var picked = item;
            button.OnClick.AddListener(() => OnTap(picked));
            buttons.Add(button);
        }
        for (var i = 0; i < buttons.Count; i++)
            buttons[i].Navigation = Navigation.Explicit(
                up: i > 0 ? buttons[i - 1] : null,
                down: i < buttons.Count - 1 ? buttons[i + 1] : null);
        RefreshTexts();
    }

    public override void ClearAll()
    {
        DestroyButtons();
        base.ClearAll();
    }

    public override void Open()
    {
        base.Open();
        var show = buttons.Count > 0;
        if (Column is not null && Column.Owner.ActiveSelf != show) Column.Owner.SetActive(show);
        if (show && EventSystem.Current(World) is { } events && !IsFocused(events)) events.SetSelected(buttons[0].Owner);
    }

    public override void Close()
    {
        base.Close();
        if (Column is not null && Column.Owner.ActiveSelf) Column.Owner.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        RefreshTexts();
        var events = EventSystem.Current(World);
        if (events is not null) KeepFocus(events);
        // The accent edge marks the option Submit would pick, or the one under the pointer.
        var selected = events?.SelectedObject;
        for (var i = 0; i < edges.Count && i < buttons.Count; i++)
            edges[i].Enabled = buttons[i].Owner == selected || buttons[i].IsPointerInside;
    }

    bool IsFocused(EventSystem events) => buttons.Exists(b => b.Owner == events.SelectedObject);

    // A click on nothing clears the selection; the arrows and Submit would then reach nothing, so
    // while the choice waits the first of them brings the focus back to the option focused last.
    void KeepFocus(EventSystem events)
    {
        if (buttons.Count == 0 || !IsShow || !IsWaitInput) return;
        var focused = buttons.FindIndex(b => b.Owner == events.SelectedObject);
        if (focused >= 0)
        {
            lastFocused = focused;
            return;
        }
        if (events.SelectedObject is not null || !events.SendNavigationEvents || Engine is { Input.EnableInput: false }) return;
        if (events.Input is not { } input) return;
        if (input.Submit || EventSystem.DirectionOf(input.Move, events.MoveDeadZone) != MoveDirection.None)
            events.SetSelected(buttons[Math.Clamp(lastFocused, 0, buttons.Count - 1)].Owner);
    }

    void RefreshTexts()
    {
        var font = PlainUiTheme.FontFor(Engine?.CurrentLanguage);
        for (var i = 0; i < labels.Count && i < Items.Count; i++)
        {
            labels[i].Text = DisplayText(Items[i]);
            labels[i].Language = font;
        }
    }

    void DestroyButtons()
    {
        if (EventSystem.Current(World) is { } events && IsFocused(events)) events.ClearSelection();
        foreach (var button in buttons) button.Owner.Destroy();
        buttons.Clear();
        labels.Clear();
        edges.Clear();
    }
}
