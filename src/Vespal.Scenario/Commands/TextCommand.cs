namespace Vespal.Scenario;

/// <summary>A text page: its speaker, voice file and text. It holds the scenario until the page ends.</summary>
internal sealed class TextCommand(ScriptRow row, string label, int page, ScenarioSpeaker? speaker, string? voice) : ScenarioCommand(row)
{
    public string Label { get; } = label;
    public int Page { get; } = page;
    public ScenarioSpeaker? Speaker { get; } = speaker;
    public string? Voice { get; } = voice;
    public ScriptText Text => Row.Text!;

    public override void DoCommand(ScenarioEngine engine) => engine.Page.Begin(this);

    public override bool Wait(ScenarioEngine engine) => engine.Page.IsActive;
}
