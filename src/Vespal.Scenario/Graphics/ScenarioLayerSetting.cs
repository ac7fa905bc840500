namespace Vespal.Scenario;

public enum ScenarioLayerKind { Background, Character }

/// <summary>One picture layer: its name, what it holds and its drawing order (lower is further back).</summary>
public sealed record ScenarioLayerSetting(string Name, ScenarioLayerKind Kind, int Order);
