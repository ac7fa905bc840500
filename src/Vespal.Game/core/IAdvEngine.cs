using Vespal.Engine.Images;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The scenario engine as the game core uses it: story playback with its end event, its settings
/// (skip and auto-advance among them), its parameter table, and the services it shares with the
/// game (files, languages, sound, sound files, dialogs, its save manager).
/// </summary>
public interface IAdvEngine
{
    /// <summary>The player's story settings, with the skip-mode and auto-advance flags.</summary>
    ScenarioConfig Config { get; }

    /// <summary>The parameter table the game handed over at set-up; null before.</summary>
    ParameterTable? Param { get; }

    /// <summary>The language service; null when the engine runs without one.</summary>
    ILanguageService? Language { get; }

    DialogRequest DialogRequest { get; }

    /// <summary>The engine's save manager, which keeps the current auto-save data up to date; null when absent.</summary>
    ScenarioSaveManager? SaveManager { get; }

    /// <summary>The encoded file service under the persistent "Data/" directory.</summary>
    EncodedFileService Files { get; }

    ISoundService Sound { get; }

    ISoundFiles AssetFiles { get; }

    /// <summary>True while a scenario plays.</summary>
    bool IsPlaying { get; }

    /// <summary>Takes the game's stores at start-up; the engine calls <paramref name="saveSystemData"/> when its system data should be written.</summary>
    void InitEngine(ParameterTable paramTable, ReadHistory readData, ChoiceHistory selectionData, GalleryStore galleryData, Action saveSystemData);

    /// <summary>Plays the scenario from a label, page 0.</summary>
    void StartScenario(string label);

    /// <summary>Resumes a story from the engine's part of a save slot.</summary>
    void OpenLoadedGame(ScenarioSaveData data);

    /// <summary>
    /// Ends the running scenario and raises <see cref="ScenarioEnded"/> before returning; nothing
    /// happens when nothing plays.
    /// </summary>
    void EndScenario();

    /// <summary>Raised at every end of a scenario, natural or forced.</summary>
    event Action? ScenarioEnded;

    /// <summary>The engine's custom texture data by name (pictures a scenario can name as thumbnails).</summary>
    bool TryGetCustomTexture(string name, out Texture2D? texture);

    /// <summary>A cell of a scenario label's row in the scenario data (0 is the label itself).</summary>
    bool TryGetLabelArgument(string label, int index, out string value);
}
