namespace Vespal.Scenario;

/// <summary>
/// Keeps the game's current auto-save data in step with the story. The game registers its auto,
/// current-auto and quick save data and a refresh callback; at each save point the player calls
/// <see cref="SavePoint"/>, which first calls the game's refresh with the page's captions (the game
/// clears and refills its slot there) and then stores the engine's blocks into the current auto data.
/// </summary>
public sealed class ScenarioSaveManager
{
    readonly Func<IEnumerable<ISaveBlock>> engineBlocks;
    Action<IDictionary<string, string>>? refresh;
    readonly Dictionary<string, string> currentCaptions = new(StringComparer.Ordinal);

    /// <param name="engineBlocks">The engine's save blocks, asked for at every save point.</param>
    public ScenarioSaveManager(Func<IEnumerable<ISaveBlock>> engineBlocks)
    {
        this.engineBlocks = engineBlocks ?? throw new ArgumentNullException(nameof(engineBlocks));
    }

    public ScenarioSaveData? AutoSaveData { get; private set; }
    public ScenarioSaveData? CurrentAutoSaveData { get; private set; }
    public ScenarioSaveData? QuickSaveData { get; private set; }

    public bool IsRegistered => CurrentAutoSaveData is not null;

    /// <summary>The captions of the last save point (language name to text); the same dictionary, refilled at each save point.</summary>
    public IReadOnlyDictionary<string, string> CurrentCaptions => currentCaptions;

    /// <summary>Takes the game's save data objects and its refresh callback (auto, current auto, quick).</summary>
    public void Register(ScenarioSaveData autoSaveData, ScenarioSaveData currentAutoSaveData, ScenarioSaveData quickSaveData,
        Action<IDictionary<string, string>> refreshCallback)
    {
        AutoSaveData = autoSaveData ?? throw new ArgumentNullException(nameof(autoSaveData));
        CurrentAutoSaveData = currentAutoSaveData ?? throw new ArgumentNullException(nameof(currentAutoSaveData));
        QuickSaveData = quickSaveData ?? throw new ArgumentNullException(nameof(quickSaveData));
        refresh = refreshCallback ?? throw new ArgumentNullException(nameof(refreshCallback));
    }

    /// <summary>
    /// A save point: the game's refresh with a copy of the captions, then the engine's blocks into
    /// the current auto-save data. False when nothing is registered (nothing is stored then).
    /// </summary>
    public bool SavePoint(IReadOnlyDictionary<string, string> captions)
    {
        ArgumentNullException.ThrowIfNull(captions);
        if (!ReferenceEquals(captions, currentCaptions))
        {
            currentCaptions.Clear();
            foreach (var (language, text) in captions) currentCaptions[language] = text;
        }
        return StoreSavePoint();
    }

    /// <summary>The same with a caption in every text language, as the player's page start gives it.</summary>
    internal bool SavePoint(ScriptText captions)
    {
        ArgumentNullException.ThrowIfNull(captions);
        currentCaptions.Clear();
        var languages = LanguageNames.TextLanguages;
        for (var i = 0; i < languages.Count; i++) currentCaptions[languages[i]] = captions.Get(languages[i]);
        return StoreSavePoint();
    }

    bool StoreSavePoint()
    {
        if (CurrentAutoSaveData is null) return false;
        refresh?.Invoke(new Dictionary<string, string>(currentCaptions, StringComparer.Ordinal));
        CurrentAutoSaveData.Store(engineBlocks());
        return true;
    }

    /// <summary>Stores the engine's blocks into the current auto-save data again, without the game's refresh.</summary>
    public bool Refresh()
    {
        if (CurrentAutoSaveData is null) return false;
        CurrentAutoSaveData.Store(engineBlocks());
        return true;
    }

    /// <summary>Puts the engine's blocks back from a save; keys the data lacks leave their block as it is.</summary>
    public void Restore(ScenarioSaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.Restore(engineBlocks());
    }
}
