using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Scenario;

/// <summary>
/// The list of a backlog screen: shows one item per entry under <see cref="Content"/> and hands
/// each to a callback with its place, or drops them all. Items made by <see cref="ItemFactory"/>
/// are kept hidden when dropped and shown again for the next list, so opening the backlog again
/// builds nothing.
/// </summary>
public sealed class ScenarioBacklogListView : Component
{
    readonly List<SceneObject> items = [];
    readonly List<SceneObject> spare = [];

    /// <summary>Where the items go (a layout group lays them out).</summary>
    public UiRect? Content { get; set; }

    /// <summary>Builds one item under the content; the item's root object is returned.</summary>
    public Func<UiRect, int, SceneObject>? ItemFactory { get; set; }

    /// <summary>The scroll view around the content, when there is one.</summary>
    public ScrollView? Scroll { get; set; }

    public IReadOnlyList<SceneObject> Items => items;

    public void CreateItems(int count, Action<SceneObject, int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ClearItems();
        if (Content is null || ItemFactory is null)
        {
            Log.Warning("The backlog list has no content or item template; it stays empty.", this);
            return;
        }
        for (var i = 0; i < count; i++)
        {
            SceneObject item;
            if (spare.Count > 0)
            {
                item = spare[^1];
                spare.RemoveAt(spare.Count - 1);
                item.SetActive(true);
            }
            else item = ItemFactory(Content, i);
            items.Add(item);
            callback(item, i);
        }
        if (Scroll is { } scroll)
        {
            scroll.StopMovement();
            scroll.VerticalNormalizedPosition = 1f;
        }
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
