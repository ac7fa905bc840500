namespace Vespal.Scenario;

/// <summary>
/// Where the scenario's resources live below the resource root, and the picture layers. The script
/// names files as they are in these folders, extension included.
/// </summary>
public sealed class ScenarioSettingData
{
    public string BgmDirectory { get; set; } = "Sound/BGM";
    public string SeDirectory { get; set; } = "Sound/SE";
    public string AmbienceDirectory { get; set; } = "Sound/Ambience";

    /// <summary>The voices for the voice language "Japanese" (and any language without its own folder).</summary>
    public string VoiceDirectory { get; set; } = "Sound/Voice";

    /// <summary>The voices for the voice language "Chinese".</summary>
    public string ChineseVoiceDirectory { get; set; } = "Sound/VoiceChinese";

    public string BackgroundDirectory { get; set; } = "Texture/BG";
    public string CharacterDirectory { get; set; } = "Texture/Character";

    /// <summary>The picture layers, drawn in rising order under the message window.</summary>
    public List<ScenarioLayerSetting> LayerSettings { get; } =
    [
        new("Bg", ScenarioLayerKind.Background, 0),
        new("Chara", ScenarioLayerKind.Character, 100),
    ];

    /// <summary>The voice folder for a voice language: exactly "Chinese" picks the Chinese voices, anything else the Japanese ones.</summary>
    public string VoiceDirectoryFor(string? voiceLanguage) =>
        voiceLanguage == LanguageNames.Chinese ? ChineseVoiceDirectory : VoiceDirectory;
}
