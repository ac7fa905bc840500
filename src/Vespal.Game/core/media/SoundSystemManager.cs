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
    readonly Dictionary<BGMType, SoundFile> reservedBgmFiles = [];
    readonly Dictionary<string, SoundFile> reservedVoiceFiles = new(StringComparer.Ordinal);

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

    /// <summary>The scenario engine whose asset-file and sound services play the files (scene setting).</summary>
    public IAdvEngine? Engine { get; set; }

    /// <summary>Where the voice language is read (scene setting).</summary>
    public SystemSaveManager? SystemSaveManager { get; set; }

    IAdvEngine Services => Engine ??= World.FindFirst<IAdvEngine>(includeInactive: true)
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
            file = Services.AssetFiles.Load(bgmRootAddress + name, this);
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
            file = Services.AssetFiles.Load(address, this);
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
        if (!reserved) file = Services.AssetFiles.Load(bgmRootAddress + name, this);
        StartRoutine(PlayBgmRoutine(file!, !reserved, onPlayed));
    }

    /// <summary>Hands a clip straight to the music player.</summary>
    public void PlayBgm(AudioClip clip, float introTime, float fadeInTime) => Services.Sound.PlayBgm(clip, introTime, fadeInTime);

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
        if (!reserved) file = Services.AssetFiles.Load(address, this);
        StartRoutine(PlayVoiceRoutine(file!, !reserved, onCompleted));
    }

    public void PlaySystemSE(SystemSEType type, Action? onCompleted)
    {
        if (type == SystemSEType.None) return;
        if (systemSeData.Get(type) is not { } clip)
        {
            Log.Error($"System SE type {type} is not found in the table.");
            return;
        }
        StartRoutine(PlaySeRoutine(clip, onCompleted));
    }

    public void StopSe() => Services.Sound.StopSe();

    public void StopVoice() => Services.Sound.StopVoice();

    IEnumerator WaitReserved(SoundFile file, Action? onReserved)
    {
        while (!file.IsLoadEnd) yield return null;
        // A file that failed has finished loading too: the splash must not wait on it for ever.
        onReserved?.Invoke();
    }

    IEnumerator PlayBgmRoutine(SoundFile file, bool release, Action? onPlayed)
    {
        while (!file.IsLoadEnd) yield return null;
        if (file.Clip is { } clip) Services.Sound.PlayBgm(clip);
        else Log.Error($"The music {file.Address} could not be loaded and does not play: {file.Error}");
        if (release) file.Release();
        onPlayed?.Invoke();
    }

    IEnumerator PlayVoiceRoutine(SoundFile file, bool release, Action? onCompleted)
    {
        while (!file.IsLoadEnd) yield return null;
        if (file.Clip is not { } clip)
        {
            // Whoever waits on the voice (the quit, the thank-you screen) must go on without it.
            Log.Error($"The system voice {file.Address} could not be loaded; its callback runs at once: {file.Error}");
            if (release) file.Release();
            onCompleted?.Invoke();
            yield break;
        }
        var length = clip.Length;
        Services.Sound.PlayVoice(SystemSpeaker, clip);
        if (release) file.Release();
        if (onCompleted is null) yield break;
        yield return Wait.Seconds(length);
        onCompleted();
    }

    IEnumerator PlaySeRoutine(AudioClip clip, Action? onCompleted)
    {
        Services.Sound.PlaySystemSe("", clip, add: true, loop: false);
        if (onCompleted is null) yield break;
        yield return Wait.Seconds(clip.Length);
        onCompleted();
    }

    protected override void OnDestroy()
    {
        var released = new HashSet<SoundFile>(ReferenceEqualityComparer.Instance);
        foreach (var file in reservedBgmFiles.Values) if (released.Add(file)) file.Release();
        foreach (var file in reservedVoiceFiles.Values) if (released.Add(file)) file.Release();
        reservedBgmFiles.Clear();
        reservedVoiceFiles.Clear();
    }
}
