using System.Globalization;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>A list view of queued actions whose rows are removed by a click. The planner does not use it.</summary>
public sealed class SimulationActionList : Component
{
    public UIScrollRect? scrollRect;
    /// <summary>Makes one row; the row's object holds a <see cref="SimulationActionListItem"/>.</summary>
    public Prefab? itemBase;
    /// <summary>Where the rows go (the scroll view's content).</summary>
    public UiRect? content;
    readonly List<SimulationActionListItem> items = [];
    Action? onListChange;
    Selectable? emptyFocusSelectable;

    public IReadOnlyList<SimulationActionListItem> Items => items;

    /// <summary>The sum of the rows' values.</summary>
    public int ActionValue => items.Sum(i => i.ActionValue);

    public void Setup(Action? listChange) => onListChange = listChange;

    public SimulationActionListItem? AddItem(SimulationActionData actionData)
    {
        ArgumentNullException.ThrowIfNull(actionData);
        if (itemBase is null || content is null) return null;
        var row = World.Instantiate(itemBase, content.Owner);
        row.SetActive(true);
        if (row.GetComponent<SimulationActionListItem>() is not { } item) return null;
        item.Initialize(items.Count, LanguageProjectSystemText.LocalizeText(actionData.LocalizeTextId), actionData.Action, Remove);
        items.Add(item);
        EmptyFocusSelectable(emptyFocusSelectable);
        onListChange?.Invoke();
        return item;
    }

    public void EmptyFocusSelectable(Selectable? selectable)
    {
        emptyFocusSelectable = selectable;
        scrollRect?.SetSelectable(null, null, selectable, selectable);
        scrollRect?.ApplySelectable();
    }

    public void ResetIndex()
    {
        for (var i = 0; i < items.Count; i++) items[i].SetIndex(i);
    }

    void Remove(SimulationActionListItem item)
    {
        var count = items.Count;
        var index = item.Index;
        if (!items.Remove(item)) return;
        onListChange?.Invoke();
        item.Owner.Destroy();
        if (items.Count > 0)
        {
            // The row now at the removed one's place takes the focus, or the one before when the last went.
            var focus = items[Math.Min(index, count - 2)];
            InputManager.Instance?.SetFocus(focus.Selectable, true);
            ResetIndex();
        }
        else if (emptyFocusSelectable is not null) InputManager.Instance?.SetFocus(emptyFocusSelectable, true);
    }
}

/// <summary>One row of <see cref="SimulationActionList"/>: its number, the action's name and its value.</summary>
public sealed class SimulationActionListItem : UIScrollViewItem
{
    public Label? count, label;
    Action<SimulationActionListItem>? onDestroy;

    public int Index { get; private set; }
    public int ActionValue { get; private set; }

    public void Initialize(int index, string itemName, int actionValue, Action<SimulationActionListItem> destroy)
    {
        SetIndex(index);
        ActionValue = actionValue;
        if (label is not null) label.Text = itemName;
        onDestroy = destroy;
        button?.OnClick.AddListener(() => onDestroy?.Invoke(this));
    }

    public void SetIndex(int index)
    {
        Index = index;
        if (count is not null) count.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
    }
}
