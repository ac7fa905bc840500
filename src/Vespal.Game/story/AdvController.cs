using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The bridge to the scenario engine: plays a story scene from a scenario label or resumes a saved
/// one, and hands every end of a scenario to <see cref="GameManager.HandleEndAdv"/>.
/// </summary>
public sealed class AdvController : SingletonComponent<AdvController>
{
    IAdvEngine? hooked;

    /// <summary>The scenario engine (scene setting).</summary>
    public IAdvEngine? Engine { get; set; }

    /// <summary>The label of the last scene started, for whoever watches the flow.</summary>
    public string? CurrentLabel { get; private set; }

    protected override void OnCreateSingleton()
    {
        Engine ??= World.FindFirst<IAdvEngine>(includeInactive: true);
        if (Engine is null) return;
        hooked = Engine;
        hooked.ScenarioEnded += OnScenarioEnded;
    }

    protected override void OnDestroySingleton()
    {
        if (hooked is not null) hooked.ScenarioEnded -= OnScenarioEnded;
        hooked = null;
    }

    /// <summary>Plays a story scene from its scenario label.</summary>
    public void StartAdv(string chapterName)
    {
        CurrentLabel = chapterName;
        Engine?.StartScenario(chapterName);
    }

    /// <summary>Resumes the story scene of a save.</summary>
    public void LoadAdv(ScenarioSaveData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        Engine?.OpenLoadedGame(saveData);
    }

    static void OnScenarioEnded() => GameManager.Instance?.HandleEndAdv();
}
