using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.UI;
using Vespal.Scenario;
using static Vespal.Game.InputManager;

namespace Vespal.Game;

/// <summary>
/// The story's choice list: one art button per option in a column above the message window. While
/// the choices show, a hand-over layer lets every button act as in the message window's layer; the
/// choices are linked top to bottom and the first is focused. An option picked before in any
/// play-through has its own look.
/// </summary>
public class CustomAdvUguiSelectionManager : ScenarioSelectionManager
{
    public const float ItemWidth = 900;
    public const float ItemHeight = 96;
    public const float Spacing = 24;
    public const float ColumnHeight = 640;

    static readonly Vector4 Border = new(64, 40, 64, 40);
    static readonly Color ChosenLabel = new(0.788f, 0.765f, 0.847f);

    bool hasSelectionInput;
    readonly List<UIButton> buttons = [];

    /// <summary>The column the buttons sit in, <see cref="ItemWidth"/> by <see cref="ColumnHeight"/> (scene setting).</summary>
    public UiRect? column;

    public bool HasSelectionInput => hasSelectionInput;

    public IReadOnlyList<UIButton> Buttons => buttons;

    public override void CreateItems()
    {
        base.CreateItems();
        DestroyButtons();
        if (column is not null)
        {
            var top = (ColumnHeight - (Items.Count * ItemHeight + (Items.Count - 1) * Spacing)) / 2f;
            foreach (var item in Items)
            {
                var button = ScreenParts.Button(column, $"Choice {item.Index}",
                    new Rect(0, top + item.Index * (ItemHeight + Spacing), ItemWidth, ItemHeight),
                    item.WasChosen ? ChosenLook : NormalLook, DisplayText(item));
                if (item.WasChosen && button.text is { } label) label.Color = ChosenLabel;
                var picked = item;
                button.OnClick.AddListener(() => OnTap(picked));
                buttons.Add(button);
            }
        }
        // Rebuilt items reuse the layer already pushed for these choices.
        if (!hasSelectionInput)
        {
            InputManager.Instance?.PushSettings(InputSettings.Create(null, InputModuleType.Default, KeyInputParam.Handover, true));
            hasSelectionInput = true;
        }
        var selectables = buttons.Select(b => b.Selectable).OfType<Selectable>().ToList();
        NavigationUtility.NavigationVertical(selectables);
        if (selectables.Count > 0) InputManager.Instance?.SetFocus(selectables[0], false);
    }

    public override void ClearAll()
    {
        ReleaseSelectionInput();
        DestroyButtons();
        base.ClearAll();
    }

    public override void OnTap(ScenarioSelectionItem item)
    {
        ReleaseSelectionInput();
        base.OnTap(item);
    }

    public void ReleaseSelectionInput()
    {
        if (!hasSelectionInput) return;
        hasSelectionInput = false;
        InputManager.Instance?.PopSettings();
    }

    public override void Open()
    {
        base.Open();
        var show = buttons.Count > 0;
        if (column is not null && column.Owner.ActiveSelf != show) column.Owner.SetActive(show);
    }

    public override void Close()
    {
        base.Close();
        if (column is not null && column.Owner.ActiveSelf) column.Owner.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        // The options follow a change of text language.
        for (var i = 0; i < buttons.Count && i < Items.Count; i++)
            if (buttons[i].text is { } label) label.Text = DisplayText(Items[i]);
    }

    void DestroyButtons()
    {
        foreach (var button in buttons) if (button.IsAlive) button.Owner.Destroy();
        buttons.Clear();
    }

    static readonly ScreenParts.ButtonLook NormalLook = new("UI/Story/Choice_Normal", "UI/Story/Choice_Focused", Border,
        new Color(0.12f, 0.13f, 0.24f, 0.9f), new Color(0.86f, 0.42f, 0.22f), ScreenParts.Cream, 34);

    static readonly ScreenParts.ButtonLook ChosenLook = new("UI/Story/Choice_Chosen", "UI/Story/Choice_Focused", Border,
        new Color(0.3f, 0.32f, 0.42f, 0.9f), new Color(0.86f, 0.42f, 0.22f), ScreenParts.Cream, 34);
}
