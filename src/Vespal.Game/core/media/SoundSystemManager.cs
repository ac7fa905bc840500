using System.Collections;
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The game's own sounds outside the story: music by <see cref="BGMType"/>, interface sounds by
/// <see cref="SystemSEType"/> and the heroine's system voices by <see cref="SystemVoiceType"/>, in the
/// voice language of the system file. Reserved files stay loaded until the component goes.
/// </summary>
public sealed class SoundSystemManager : Component
{
    public enum BGMType { Title = 0, Simulation = 1 }

    public enum SystemSEType { None = 0, Move = 1, Select = 2, Cancel = 3, Option = 4, Success = 5, Change = 6, SLGMove = 7, SLGSelect = 8, SLGComplete = 9 }

    public enum SystemVoiceType
    {
        Title = 0, NewGame = 1, Continue = 2, Settings = 3, EndCheck = 4, End = 5, VolumeCheck = 6,
        SimulationStart_1 = 7, SimulationStart_2 = 8, SimulationStart_3 = 9, SimulationStart_4 = 10, SimulationStart_5 = 11, SimulationStart_6 = 12,
        SimulationActionStart_1 = 13, SimulationActionStart_2 = 14, SimulationActionStart_3 = 15,
        SimulationAction_1 = 16, SimulationAction_2 = 17, SimulationAction_3 = 18,
        GoodMorning = 19, GoodJob = 20, ThanksPlaying = 21, ThankYouPlaying = 22,
    }

    /// <summary>A voice's file name in each voice set.</summary>
    public sealed class SoundLocalizeData(string japanese, string chinese)
    {
        public string japanese = japanese;
        public string chinese = chinese;
    }

    /// <summary>The nine interface sounds, set in the scene.</summary>
    public sealed class SystemSeData
    {
        public AudioClip? move, select, cancel, option, success, change, slgMove, slgSelect, slgComplete;

        public AudioClip? Get(SystemSEType type) => type switch
        {
            SystemSEType.Move => move,
            SystemSEType.Select => select,
            SystemSEType.Cancel => cancel,
            SystemSEType.Option => option,
            SystemSEType.Success => success,
            SystemSEType.Change => change,
            SystemSEType.SLGMove => slgMove,
            SystemSEType.SLGSelect => slgSelect,
            SystemSEType.SLGComplete => slgComplete,
            _ => null,
        };
    }

    public const string SystemSpeaker = "System";

    public string bgmRootAddress = "VESPAL_ADV/Sound/BGM/";
    public string voiceRootAddress = "VESPAL_ADV/Sound/Voice/";
    public string voiceChineseRootAddress = "VESPAL_ADV/Sound/VoiceChinese/";
    public SystemSeData systemSeData = new();

    readonly Dictionary<BGMType, string> bgmFileTable = [];
    readonly Dictionary<SystemVoiceType, SoundLocalizeData> voiceFileTable = [];
    readonly Dictionary<BGMType, AssetFile> reservedBgmFiles = [];
    readonly Dictionary<string, AssetFile> reservedVoiceFiles = new(StringComparer.Ordinal);
    readonly Dictionary<AudioClip, ClipAssetFile> clipFiles = new(ReferenceEqualityComparer.Instance);

    public SoundSystemManager()
    {
        bgmFileTable[BGMType.Title] = "BGM_01.wav";
        bgmFileTable[BGMType.Simulation] = "BGM_09.wav";
        foreach (var type in Enum.GetValues<SystemVoiceType>())
        {
            var name = $"DIVA_SY_{(int)type:000}.wav";
            voiceFileTable[type] = new SoundLocalizeData(name, name);
        }
    }

    /// <summary>The scenario engine whose asset-file and sound services load and play the files (scene setting).</summary>
    public ScenarioEngine? Engine { get; set; }

    /// <summary>Where the voice language is read (scene setting).</summary>
    public SystemSaveManager? SystemSaveManager { get; set; }

    ScenarioEngine Services => Engine ??= World.FindFirst<ScenarioEngine>(includeInactive: true)
        ?? throw new InvalidOperationException("SoundSystemManager: there is no scenario engine in the scene.");

    /// <summary>The voice file's address for the current voice language: the Chinese set only for exactly "Chinese".</summary>
    public string VoiceAddress(SystemVoiceType type)
    {
        var data = voiceFileTable[type];
        var language = (SystemSaveManager ?? World.FindFirst<SystemSaveManager>(includeInactive: true))?.GameSystemData.GameStatusParam.VoiceLanguage;
        return language == LanguageNames.Chinese ? voiceChineseRootAddress + data.chinese : voiceRootAddress + data.japanese;
    }

    public void ReserveBgm(BGMType type, Action? onReserved)
    {
        if (!bgmFileTable.TryGetValue(type, out var name))
        {
            Log.Error($"BGM type {type} is not found in the table.");
            return;
        }
        if (!reservedBgmFiles.TryGetValue(type, out var file))
        {
            file = Services.Files.Load(bgmRootAddress + name, this);
            reservedBgmFiles[type] = file;
        }
        StartRoutine(WaitReserved(file, onReserved));
    }

    public void ReserveVoice(SystemVoiceType type, Action? onReserved)
    {
        if (!voiceFileTable.ContainsKey(type))
        {
            Log.Error($"System voice type {type} is not found in the table.");
            return;
        }
        var address = VoiceAddress(type);
        if (!reservedVoiceFiles.TryGetValue(address, out var file))
        {
            file = Services.Files.Load(address, this);
            reservedVoiceFiles[address] = file;
        }
        StartRoutine(WaitReserved(file, onReserved));
    }

    public void PlayBgm(BGMType type, Action? onPlayed)
    {
        if (!bgmFileTable.TryGetValue(type, out var name))
        {
            Log.Error($"BGM type {type} is not found in the table.");
            return;
        }
        var reserved = reservedBgmFiles.TryGetValue(type, out var file);
        if (!reserved) file = Services.Files.Load(bgmRootAddress + name, this);
        StartRoutine(PlayBgmRoutine(file!, !reserved, onPlayed));
    }

    /// <summary>Hands a clip straight to the music player.</summary>
    /// <remarks>The music player has no intro section: the whole clip loops.</remarks>
    public void PlayBgm(AudioClip clip, float introTime, float fadeInTime)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _ = introTime;
        Services.Sound.PlayBgm(FileOf(clip), fadeInTime);
    }

    public void StopBgm(float fadeOutTime) => Services.Sound.StopBgm(fadeOutTime);

    public void PlaySystemVoice(SystemVoiceType type, Action? onCompleted)
    {
        if (!voiceFileTable.ContainsKey(type))
        {
            Log.Error($"System voice type {type} is not found in the table.");
            return;
        }
        var address = VoiceAddress(type);
        var reserved = reservedVoiceFiles.TryGetValue(address, out var file);
        if (!reserved) file = Services.Files.Load(address, this);
        StartRoutine(PlayVoiceRoutine(file!, !reserved, onCompleted));
    }

    public void PlaySystemSE(SystemSEType type, Action? onCompleted)
    {
        if (type == SystemSEType.None) return;
        if (systemSeData.Get(type) is not { } clip)
        {
            // Its clip failed to load: like a voice or music that failed, it completes at once.
            Log.Error($"System SE type {type} is not found in the table.");
            onCompleted?.Invoke();
            return;
        }
        StartRoutine(PlaySeRoutine(clip, onCompleted));
    }

    public void StopSe() => Services.Sound.StopAllSe();

    public void StopVoice() => Services.Sound.StopVoice();

    IEnumerator WaitReserved(AssetFile file, Action? onReserved)
    {
        while (!file.IsDone) yield return null;
        // A file that failed has finished loading too: the splash must not wait on it for ever.
        onReserved?.Invoke();
    }

    IEnumerator PlayBgmRoutine(AssetFile file, bool release, Action? onPlayed)
    {
        while (!file.IsDone) yield return null;
        // The sound service holds its own use of the file while it plays, so ours can go at once.
        if (file.Sound is AudioClip) Services.Sound.PlayBgm(file);
        else Log.Error($"The music {file.FileName} could not be loaded and does not play: {file.LoadErrorMessage ?? "it holds no sound"}");
        if (release) file.Unuse(this);
        onPlayed?.Invoke();
    }

    IEnumerator PlayVoiceRoutine(AssetFile file, bool release, Action? onCompleted)
    {
        while (!file.IsDone) yield return null;
        if (file.Sound is not AudioClip clip)
        {
            // Whoever waits on the voice (the quit, the thank-you screen) must go on without it.
            Log.Error($"The system voice {file.FileName} could not be loaded; its callback runs at once: {file.LoadErrorMessage ?? "it holds no sound"}");
            if (release) file.Unuse(this);
            onCompleted?.Invoke();
            yield break;
        }
        var length = clip.Length;
        Services.Sound.PlayVoice(SystemSpeaker, file);
        if (release) file.Unuse(this);
        if (onCompleted is null) yield break;
        yield return Wait.Seconds(length);
        onCompleted();
    }

    IEnumerator PlaySeRoutine(AudioClip clip, Action? onCompleted)
    {
        Services.Sound.PlaySystemSe(FileOf(clip), "", add: true, loop: false);
        if (onCompleted is null) yield break;
        yield return Wait.Seconds(clip.Length);
        onCompleted();
    }

    protected override void OnDestroy()
    {
        var released = new HashSet<AssetFile>(ReferenceEqualityComparer.Instance);
        foreach (var file in reservedBgmFiles.Values) if (released.Add(file)) file.Unuse(this);
        foreach (var file in reservedVoiceFiles.Values) if (released.Add(file)) file.Unuse(this);
        reservedBgmFiles.Clear();
        reservedVoiceFiles.Clear();
        clipFiles.Clear();
    }

    ClipAssetFile FileOf(AudioClip clip)
    {
        if (!clipFiles.TryGetValue(clip, out var file)) clipFiles[clip] = file = new ClipAssetFile(Services.Files, clip);
        return file;
    }
}
