namespace Vespal.Scenario;

/// <summary>A speaker of the script: the id the lines use (also the voice player's speaker label) and the name shown per language.</summary>
public sealed record ScenarioSpeaker(string Id, ScriptText DisplayName);
