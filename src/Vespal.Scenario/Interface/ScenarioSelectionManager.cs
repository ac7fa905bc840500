using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>One option on the choice list.</summary>
public sealed class ScenarioSelectionItem
{
    internal ScenarioSelectionItem(int index, string choiceId, ScenarioChoiceOption option, bool wasChosen)
    {
        Index = index;
        ChoiceId = choiceId;
        Option = option;
        WasChosen = wasChosen;
    }

    /// <summary>Place on the list, from 0 at the top.</summary>
    public int Index { get; }

    /// <summary>The choice's key in the choice history ("label:n").</summary>
    public string ChoiceId { get; }

    public ScenarioChoiceOption Option { get; }

    /// <summary>The label the option leads to (also its key in the choice history).</summary>
    public string Target => Option.Target;

    public ScriptText Text => Option.Text;

    /// <summary>This option was picked at this choice before, in any play-through.</summary>
    public bool WasChosen { get; }
}

/// <summary>
/// The choice list as data. The engine hands it a choice; <see cref="CreateItems"/> builds the
/// items, <see cref="OnTap"/> picks one. Subclasses build the visible list in their overrides
/// (calling the base first) and show or hide it in <see cref="Open"/> and <see cref="Close"/>,
/// which never rebuild.
/// </summary>
public class ScenarioSelectionManager : ScenarioEngineComponent
{
    readonly List<ScenarioSelectionItem> items = [];
    ChoiceCommand? choice;

    public IReadOnlyList<ScenarioSelectionItem> Items => items;

    public bool IsShow { get; private set; }

    /// <summary>Waiting for the player's pick.</summary>
    public bool IsWaitInput => items.Count > 0 && choice is not null && Engine?.ScenarioPlayer.IsChoicePending == true;

    /// <summary>The item's text in the current text language.</summary>
    public string DisplayText(ScenarioSelectionItem item) => item.Text.Get(Engine?.CurrentLanguage);

    internal void SetChoice(ChoiceCommand command)
    {
        choice = command;
        CreateItems();
        Open();
    }

    /// <summary>Builds one item per option of the choice the engine handed over.</summary>
    public virtual void CreateItems()
    {
        items.Clear();
        if (choice is null) return;
        var history = Engine?.ChoiceHistory;
        for (var i = 0; i < choice.Options.Count; i++)
        {
            var option = choice.Options[i];
            items.Add(new ScenarioSelectionItem(i, choice.ChoiceId, option, history?.WasChosen(choice.ChoiceId, option.Target) ?? false));
        }
    }

    /// <summary>Removes every item and hides the list.</summary>
    public virtual void ClearAll()
    {
        items.Clear();
        choice = null;
        Close();
    }

    /// <summary>The player picked an item: the engine records it, clears the list and jumps to its target.</summary>
    public virtual void OnTap(ScenarioSelectionItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!items.Contains(item))
        {
            Log.Warning($"The option \"{item.Target}\" is not on the choice list; the tap is ignored.");
            return;
        }
        if (Engine is not { } engine)
        {
            Log.Error("The choice list has no scenario engine; the tap is ignored.");
            return;
        }
        engine.Choose(this, item);
    }

    /// <summary>An embedded choice list: besides taking the engine, it becomes the list the engine's choices go to.</summary>
    public override void InitEngine(ScenarioEngine engine)
    {
        base.InitEngine(engine);
        engine.SetSelectionManager(this);
    }

    public override void ReleaseEngine()
    {
        if (Engine is { } engine && engine.SelectionManager == this) engine.SetSelectionManager(null);
        base.ReleaseEngine();
    }

    /// <summary>Shows the list as it is.</summary>
    public virtual void Open() => IsShow = true;

    /// <summary>Hides the list as it is.</summary>
    public virtual void Close() => IsShow = false;
}
