namespace Vespal.Scenario;

/// <summary>
/// The engine's sound: music, voices by speaker, system sounds, scenario sound effects and
/// ambience. Every group's volume follows the configuration live. While a sound plays the
/// service holds its own use of the file, so callers may let theirs go at once.
/// </summary>
public interface IScenarioSoundService
{
    /// <summary>The configuration whose volumes apply; the engine hands over its own.</summary>
    ScenarioConfig Config { get; set; }

    /// <summary>Advances loads, fades and playback by real seconds; the engine calls it once per frame.</summary>
    void Update(float deltaSeconds);

    /// <summary>Plays looping music, replacing what plays (cross-faded over the fade-in); the same file goes on playing, only the fade is new.</summary>
    ScenarioSoundHandle PlayBgm(AssetFile file, float fadeInSeconds = 0f);

    /// <summary>Stops the music with a fade-out in seconds.</summary>
    void StopBgm(float fadeOutSeconds = 0f);

    /// <summary>The music playing (or loading, or fading out); null for none.</summary>
    ScenarioSoundHandle? CurrentBgm { get; }

    /// <summary>Plays a voice for a speaker label; a voice already playing for that speaker stops.</summary>
    ScenarioSoundHandle PlayVoice(string speaker, AssetFile file);

    /// <summary>Plays the last voice again for its speaker; null when there was none.</summary>
    ScenarioSoundHandle? ReplayLastVoice();

    /// <summary>Stops every voice at once.</summary>
    void StopVoice();

    bool IsVoicePlaying { get; }

    /// <summary>
    /// An interface sound. With <paramref name="add"/> it plays alongside everything; without, it
    /// first stops the system sounds of the same label.
    /// </summary>
    ScenarioSoundHandle PlaySystemSe(AssetFile file, string label = "", bool add = true, bool loop = false);

    /// <summary>A scenario sound effect, added to what plays.</summary>
    ScenarioSoundHandle PlaySe(AssetFile file, bool loop = false);

    /// <summary>Looping ambience, replacing the ambience that plays.</summary>
    ScenarioSoundHandle PlayAmbience(AssetFile file, float fadeInSeconds = 0f);

    void StopAmbience(float fadeOutSeconds = 0f);

    /// <summary>Stops every sound effect, scenario and system ones, at once. Music, voices and ambience go on.</summary>
    void StopAllSe();

    /// <summary>Stops one sound, with a fade-out in seconds.</summary>
    void Stop(ScenarioSoundHandle handle, float fadeOutSeconds = 0f);

    /// <summary>Stops everything at once.</summary>
    void StopAll();

    /// <summary>The volume a group plays at now: master times the group's volume.</summary>
    float GroupVolume(ScenarioSoundGroup group);

    /// <summary>Every sound not yet done.</summary>
    IReadOnlyList<ScenarioSoundHandle> Playing { get; }
}
