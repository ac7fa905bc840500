namespace Vespal.Scenario;

/// <summary>One option of a choice: where it leads and its text.</summary>
public sealed record ScenarioChoiceOption(string Target, ScriptText Text, ScriptRow Row);

/// <summary>A choice: the consecutive choice lines of a label, shown together; the pick jumps to the option's target.</summary>
internal sealed class ChoiceCommand(ScriptRow row, string choiceId) : ScenarioCommand(row)
{
    readonly List<ScenarioChoiceOption> options = [];

    /// <summary>"label:n" for the n-th choice of its label (from 0): the choice history's key.</summary>
    public string ChoiceId { get; } = choiceId;

    public IReadOnlyList<ScenarioChoiceOption> Options => options;

    internal void Add(ScenarioChoiceOption option) => options.Add(option);

    public override void DoCommand(ScenarioEngine engine) => engine.ShowChoices(this);

    public override bool Wait(ScenarioEngine engine) => engine.ScenarioPlayer.IsChoicePending;
}
