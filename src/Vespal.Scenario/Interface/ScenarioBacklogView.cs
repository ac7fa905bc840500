namespace Vespal.Scenario;

/// <summary>
/// Base of the backlog screen: open while its object is active, listing the engine's backlog
/// newest first. Subclasses build the list items in their <see cref="Open"/> and drop them in
/// <see cref="Close"/>. It must sit on an object of its own.
/// </summary>
public class ScenarioBacklogView : ScenarioEngineComponent
{
    public ScenarioBacklog? Backlog => Engine?.Backlog;

    public bool IsOpen => IsAlive && Owner.ActiveSelf;

    /// <summary>What <see cref="Open"/> was given to call when the screen is left.</summary>
    protected Action? OnClose { get; private set; }

    public int ItemCount => Backlog?.Count ?? 0;

    /// <summary>The entry shown at a place of the list: 0 is the newest page.</summary>
    public ScenarioBacklogEntry EntryAt(int index) => Backlog!.NewestFirst(index);

    public virtual void Open(Action? onClose = null)
    {
        OnClose = onClose;
        Owner.SetActive(true);
    }

    public virtual void Close() => Owner.SetActive(false);

    /// <summary>Plays an entry's voice again (in the current voice language); false when it has none.</summary>
    public bool ReplayVoice(ScenarioBacklogEntry entry) => Engine?.PlayBacklogVoice(entry) ?? false;
}
