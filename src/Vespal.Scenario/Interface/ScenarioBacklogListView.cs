using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Scenario;

/// <summary>
/// The list of a backlog screen: shows one item per entry under <see cref="Content"/> and hands
/// each to a callback with its place, or drops them all. Items made by <see cref="ItemFactory"/>
/// are kept hidden when dropped and shown again for the next list, so opening the backlog again
/// builds nothing.
/// </summary>
/// <remarks>
/// With <see cref="ItemHeight"/> set, the list stacks the items itself (top down, <see cref="Spacing"/>
/// apart, the content as tall as all of them) but makes and binds only those in and near the view,
/// following the scroll; an item that holds the selection stays while it is out of view, and so do its
/// neighbours. Without it, every item is made and a layout group on the content stacks them. Either way
/// each item's selectable links up and down to the items beside it, so the keys and the pad move through
/// the list.
/// </remarks>
public sealed class ScenarioBacklogListView : Component
{
    readonly List<SceneObject> items = [];
    readonly List<int> itemIndices = [];
    readonly List<SceneObject> spare = [];
    float[] tops = [];
    float[] heights = [];
    int count;
    Action<SceneObject, int>? bind;

    /// <summary>Where the items go (a layout group lays them out, unless the list places them itself).</summary>
    public UiRect? Content { get; set; }

    /// <summary>Builds one item under the content; the item's root object is returned.</summary>
    public Func<UiRect, int, SceneObject>? ItemFactory { get; set; }

    /// <summary>The scroll view around the content, when there is one.</summary>
    public ScrollView? Scroll { get; set; }

    /// <summary>The height of the item at a place, in canvas units; set, only the items near the view are made.</summary>
    public Func<int, float>? ItemHeight { get; set; }

    /// <summary>The gap between items the list places itself.</summary>
    public float Spacing { get; set; }

    /// <summary>How far beyond the view, in view heights, items are made ahead of the scroll.</summary>
    public float Margin { get; set; } = 0.5f;

    /// <summary>The items on screen, in list order (all of them unless the list places them itself).</summary>
    public IReadOnlyList<SceneObject> Items => items;

    /// <summary>How many items the list holds, made or not.</summary>
    public int Count => count;

    /// <summary>The place in the list of a made item; -1 for another object.</summary>
    public int IndexOf(SceneObject item)
    {
        var i = items.IndexOf(item);
        return i < 0 ? -1 : itemIndices[i];
    }

    public void CreateItems(int count, Action<SceneObject, int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ClearItems();
        if (Content is null || ItemFactory is null)
        {
            Log.Warning("The backlog list has no content or item template; it stays empty.", this);
            return;
        }
        this.count = Math.Max(0, count);
        if (ItemHeight is null)
        {
            for (var i = 0; i < this.count; i++)
            {
                var item = TakeItem(i);
                items.Add(item);
                itemIndices.Add(i);
                callback(item, i);
            }
            LinkItems();
        }
        else
        {
            bind = callback;
            Measure();
        }
        if (Scroll is { } scroll)
        {
            scroll.StopMovement();
            scroll.VerticalNormalizedPosition = 1f;
        }
        ShowItemsInView();
    }

    /// <summary>Measures every item again and binds the items on screen again, keeping the scroll (the texts changed).</summary>
    public void Refresh()
    {
        if (bind is null) return;
        Measure();
        for (var i = 0; i < items.Count; i++)
        {
            if (itemIndices[i] >= count) continue;
            Place(items[i], itemIndices[i]);
            bind(items[i], itemIndices[i]);
        }
        ShowItemsInView();
    }

    public void ClearItems()
    {
        // Kept in reverse, so the next list takes them back in the same order.
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (!items[i].IsAlive) continue;
            items[i].SetActive(false);
            spare.Add(items[i]);
        }
        items.Clear();
        itemIndices.Clear();
        count = 0;
        bind = null;
    }

    /// <summary>Destroys the items kept hidden for the next list (the memory they hold is given back).</summary>
    public void DropSpareItems()
    {
        foreach (var item in spare)
            if (item.IsAlive) item.Destroy();
        spare.Clear();
    }

    protected override void OnLateUpdate() => ShowItemsInView();

    void Measure()
    {
        if (tops.Length < count)
        {
            tops = new float[Math.Max(count, tops.Length * 2)];
            heights = new float[tops.Length];
        }
        var y = 0f;
        for (var i = 0; i < count; i++)
        {
            var h = ItemHeight!(i);
            heights[i] = float.IsFinite(h) && h > 0 ? h : 0f;
            tops[i] = y;
            y += heights[i] + (i < count - 1 ? Spacing : 0f);
        }
        if (Content is { } content) content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, y);
    }

    /// <summary>Makes the items in and near the view and hides those that left it (not the selected one).</summary>
    void ShowItemsInView()
    {
        if (bind is null || Content is not { } content) return;
        var viewport = Scroll?.Viewport ?? content.Parent;
        var view = viewport?.Rect.Height ?? 0f;
        var scrolled = content.AnchoredPosition.Y;
        var from = scrolled - view * Margin;
        var to = scrolled + view * (1f + Margin);
        var first = FirstBelow(from);
        var last = first;
        while (last < count && tops[last] < to) last++;
        // [first, last) is shown.
        var selected = EventSystem.Current(World)?.SelectedObject;
        var focus = selected is null ? -1 : IndexOf(selected);
        var changed = false;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var index = itemIndices[i];
            var item = items[i];
            if (!item.IsAlive)
            {
                items.RemoveAt(i);
                itemIndices.RemoveAt(i);
                changed = true;
                continue;
            }
            if (index < count && index >= first && index < last) continue;
            // The focused item and the ones it moves to stay, wherever the list has scrolled.
            if (index < count && focus >= 0 && Math.Abs(index - focus) <= 1) continue;
            changed = true;
            item.SetActive(false);
            spare.Add(item);
            items.RemoveAt(i);
            itemIndices.RemoveAt(i);
        }
        for (var index = first; index < last; index++) changed |= Show(index);
        if (focus >= 0)
        {
            if (focus > 0) changed |= Show(focus - 1);
            if (focus < count - 1) changed |= Show(focus + 1);
        }
        if (changed) LinkItems();
    }

    /// <summary>Makes and binds the item at a place unless it is made; true when it was made now.</summary>
    bool Show(int index)
    {
        var at = itemIndices.BinarySearch(index);
        if (at >= 0) return false;
        at = ~at;
        var item = TakeItem(index);
        Place(item, index);
        items.Insert(at, item);
        itemIndices.Insert(at, index);
        bind!(item, index);
        return true;
    }

    /// <summary>Links each item's selectable to the items just above and below it, where those are made.</summary>
    void LinkItems()
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].GetComponent<Selectable>() is not { } selectable) continue;
            var up = i > 0 && itemIndices[i - 1] == itemIndices[i] - 1 ? items[i - 1].GetComponent<Selectable>() : null;
            var down = i < items.Count - 1 && itemIndices[i + 1] == itemIndices[i] + 1 ? items[i + 1].GetComponent<Selectable>() : null;
            selectable.Navigation = Navigation.Explicit(up, down);
        }
    }

    int FirstBelow(float y)
    {
        // The first item whose bottom is below y.
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (tops[mid] + heights[mid] <= y) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    SceneObject TakeItem(int index)
    {
        while (spare.Count > 0)
        {
            var item = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            if (!item.IsAlive) continue;
            item.SetActive(true);
            return item;
        }
        return ItemFactory!(Content!, index);
    }

    void Place(SceneObject item, int index)
    {
        if (item.GetComponent<UiRect>() is not { } rect) return;
        rect.SetAnchors(new System.Numerics.Vector2(0, 1), System.Numerics.Vector2.One);
        rect.Pivot = new System.Numerics.Vector2(0.5f, 1);
        rect.AnchoredPosition = new System.Numerics.Vector2(0, -tops[index]);
        rect.SizeDelta = new System.Numerics.Vector2(0, heights[index]);
    }
}

/// <summary>One backlog entry on screen: the speaker's name and the text; its voice can be played again.</summary>
public sealed class ScenarioBacklogElement : Component
{
    public Label? NameLabel { get; set; }
    public Label? TextLabel { get; set; }

    /// <summary>Shown only for an entry with a voice.</summary>
    public SceneObject? VoiceIcon { get; set; }

    public ScenarioBacklogEntry? Entry { get; private set; }
    public ScenarioEngine? Engine { get; private set; }

    public void Init(ScenarioBacklogEntry entry, ScenarioEngine engine)
    {
        Entry = entry ?? throw new ArgumentNullException(nameof(entry));
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        VoiceIcon?.SetActive(entry.HasVoice);
        Refresh();
    }

    /// <summary>Shows the entry in the current text language.</summary>
    public void Refresh()
    {
        if (Entry is not { } entry) return;
        var language = Engine?.CurrentLanguage;
        var name = entry.NameIn(language);
        if (NameLabel is { } nameLabel)
        {
            nameLabel.Text = name;
            if (nameLabel.Owner.ActiveSelf != name.Length > 0) nameLabel.Owner.SetActive(name.Length > 0);
        }
        if (TextLabel is { } textLabel) textLabel.Text = entry.TextIn(language);
    }

    /// <summary>Plays the entry's voice again; false when it has none.</summary>
    public bool ReplayVoice() => Entry is { HasVoice: true } entry && Engine?.PlayBacklogVoice(entry) == true;
}
