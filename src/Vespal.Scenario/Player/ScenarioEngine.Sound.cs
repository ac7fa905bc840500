namespace Vespal.Scenario;

// The scenario's own sounds: what the script started, so that clearing stops only those and a
// save knows the music and ambience.
public sealed partial class ScenarioEngine
{
    /// <summary>Seconds over which restored music and ambience fade in.</summary>
    public const float RestoreFadeSeconds = 0.5f;

    /// <summary>Seconds over which the scenario's music fades out when its scene is cleared.</summary>
    public const float ClearFadeSeconds = 0.3f;

    readonly List<ScenarioSoundHandle> scenarioSounds = [];
    ScenarioSoundHandle? scenarioBgm, scenarioAmbience;
    (string Speaker, string File)? lastVoice;

    /// <summary>The music file the script plays (as the script names it); null for none.</summary>
    public string? ScenarioBgmFile { get; private set; }

    /// <summary>The ambience file the script plays; null for none.</summary>
    public string? ScenarioAmbienceFile { get; private set; }

    internal void PlayScenarioBgm(string file, float fade)
    {
        scenarioBgm = PlayFile(DataManager.ResourcePath(DataManager.SettingData.BgmDirectory, file), f => Sound.PlayBgm(f, fade));
        ScenarioBgmFile = file;
    }

    internal void StopScenarioBgm(float fade)
    {
        Sound.StopBgm(fade);
        scenarioBgm = null;
        ScenarioBgmFile = null;
    }

    internal void PlayScenarioAmbience(string file, float fade)
    {
        scenarioAmbience = PlayFile(DataManager.ResourcePath(DataManager.SettingData.AmbienceDirectory, file), f => Sound.PlayAmbience(f, fade));
        ScenarioAmbienceFile = file;
    }

    internal void StopScenarioAmbience(float fade)
    {
        Sound.StopAmbience(fade);
        scenarioAmbience = null;
        ScenarioAmbienceFile = null;
    }

    internal void PlayScenarioSe(string file)
    {
        scenarioSounds.RemoveAll(h => h.IsDone);
        scenarioSounds.Add(PlayFile(DataManager.ResourcePath(DataManager.SettingData.SeDirectory, file), f => Sound.PlaySe(f)));
    }

    internal void StopScenarioSe()
    {
        foreach (var handle in scenarioSounds)
            if (handle.Group == ScenarioSoundGroup.Se) Sound.Stop(handle);
        scenarioSounds.RemoveAll(h => h.IsDone);
    }

    /// <summary>Plays a voice file of the script for a speaker, from the folder of the current voice language.</summary>
    internal ScenarioSoundHandle PlayVoiceFile(string speaker, string file)
    {
        lastVoice = (speaker, file);
        var address = DataManager.ResourcePath(DataManager.SettingData.VoiceDirectoryFor(VoiceLanguage), file);
        // Every voiced page comes here: no closure.
        var voice = Files.Load(address, this, AssetFileType.Sound);
        ScenarioSoundHandle handle;
        try { handle = Sound.PlayVoice(speaker, voice); }
        finally { voice.Unuse(this); }
        scenarioSounds.RemoveAll(static h => h.IsDone);
        scenarioSounds.Add(handle);
        return handle;
    }

    /// <summary>Plays a backlog entry's voice again, from the folder of the current voice language; false when it has none.</summary>
    public bool PlayBacklogVoice(ScenarioBacklogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.VoiceFile is null) return false;
        PlayVoiceFile(entry.SpeakerId, entry.VoiceFile);
        return true;
    }

    ScenarioSoundHandle PlayFile(string address, Func<AssetFile, ScenarioSoundHandle> play)
    {
        var file = Files.Load(address, this, AssetFileType.Sound);
        try { return play(file); }
        finally { file.Unuse(this); }
    }

    /// <summary>Stops the sounds the scenario started that still play; sounds others started since are left alone.</summary>
    void StopScenarioSounds()
    {
        if (scenarioBgm is { IsPlaying: true } bgm) Sound.Stop(bgm, ClearFadeSeconds);
        if (scenarioAmbience is { IsPlaying: true } ambience) Sound.Stop(ambience, ClearFadeSeconds);
        foreach (var handle in scenarioSounds)
            if (handle.IsPlaying) Sound.Stop(handle);
        scenarioSounds.Clear();
        scenarioBgm = scenarioAmbience = null;
        ScenarioBgmFile = ScenarioAmbienceFile = null;
        lastVoice = null;
    }
}
