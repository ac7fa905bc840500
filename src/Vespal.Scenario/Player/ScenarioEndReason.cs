namespace Vespal.Scenario;

/// <summary>Why a scenario ended.</summary>
public enum ScenarioEndReason
{
    /// <summary>The script reached an end command.</summary>
    Scripted,

    /// <summary>The script ran past the last command of its label.</summary>
    FellOffLabel,

    /// <summary>Someone called <see cref="ScenarioEngine.EndScenario"/>.</summary>
    Forced,

    /// <summary>The scenario could not go on: a missing label, damaged save data, a missing choice list (logged).</summary>
    Error,
}
