using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The player's story settings and the volumes, which the engine's layers read live.
/// Skip and auto-advance are modes of the moment: they are neither stored nor reset.
/// </summary>
/// <remarks>
/// The block is written inline inside the game's settings block and has no length of its own:
/// int32 version 1; float32 message speed, auto page speed, window transparency; bool read-text
/// colour change, skip stops at choices, auto stops at choices, skip unread, mouse wheel advances;
/// int32 voice-stop type; float32 volumes master, music, sound effects, ambience, system sounds,
/// voice, movie (53 bytes in all).
/// </remarks>
public sealed class ScenarioConfig
{
    public const int BlockVersion = 1;
    public const int BlockSize = 4 + 3 * 4 + 5 + 4 + 7 * 4;

    public const float DefaultMessageSpeed = 0.5f;
    public const float DefaultAutoPageSpeed = 0.5f;
    public const float DefaultMessageWindowTransparency = 0.2f;
    public const bool DefaultChangeReadTextColor = true;
    public const bool DefaultSkipStopsAtChoices = true;
    public const bool DefaultAutoStopsAtChoices = false;
    public const bool DefaultSkipUnread = false;
    public const bool DefaultMouseWheelAdvances = true;
    public const VoiceStopType DefaultVoiceStop = VoiceStopType.StopOnAdvance;
    public const float DefaultMasterVolume = 1f;
    public const float DefaultBgmVolume = 0.7f;
    public const float DefaultSeVolume = 0.8f;
    public const float DefaultAmbienceVolume = 0.8f;
    public const float DefaultSystemSeVolume = 0.8f;
    public const float DefaultVoiceVolume = 1f;
    public const float DefaultMovieVolume = 0.8f;

    bool isSkip, isAutoAdvance;
    float messageSpeed, autoPageSpeed, messageWindowTransparency;
    bool changeReadTextColor, skipStopsAtChoices, autoStopsAtChoices, skipUnread, mouseWheelAdvances;
    VoiceStopType voiceStop;
    float masterVolume, bgmVolume, seVolume, ambienceVolume, systemSeVolume, voiceVolume, movieVolume;

    public ScenarioConfig()
    {
        ApplyDefaults();
    }

    /// <summary>Raised after any value changed, by a setter, <see cref="Reset"/> or <see cref="Read"/>.</summary>
    public event Action<ScenarioConfig>? Changed;

    /// <summary>Skip mode: pages go by without waiting.</summary>
    public bool IsSkip { get => isSkip; set => Set(ref isSkip, value); }

    /// <summary>Auto-advance mode: pages advance after the voice or a time by text length.</summary>
    public bool IsAutoAdvance { get => isAutoAdvance; set => Set(ref isAutoAdvance, value); }

    /// <summary>Character reveal speed, 0 (slowest) to 1 (instant).</summary>
    public float MessageSpeed { get => messageSpeed; set => Set(ref messageSpeed, Unit(value, messageSpeed)); }

    /// <summary>Auto-advance page speed, 0 (longest wait) to 1 (shortest).</summary>
    public float AutoPageSpeed { get => autoPageSpeed; set => Set(ref autoPageSpeed, Unit(value, autoPageSpeed)); }

    /// <summary>Message-window transparency, 0 (opaque) to 1 (invisible backdrop).</summary>
    public float MessageWindowTransparency { get => messageWindowTransparency; set => Set(ref messageWindowTransparency, Unit(value, messageWindowTransparency)); }

    /// <summary>Pages already read show their text in the read colour.</summary>
    public bool ChangeReadTextColor { get => changeReadTextColor; set => Set(ref changeReadTextColor, value); }

    /// <summary>Skip mode switches off when a choice appears.</summary>
    public bool SkipStopsAtChoices { get => skipStopsAtChoices; set => Set(ref skipStopsAtChoices, value); }

    /// <summary>Auto-advance switches off when a choice appears.</summary>
    public bool AutoStopsAtChoices { get => autoStopsAtChoices; set => Set(ref autoStopsAtChoices, value); }

    /// <summary>Skip also passes pages not read yet.</summary>
    public bool SkipUnread { get => skipUnread; set => Set(ref skipUnread, value); }

    /// <summary>Turning the mouse wheel towards the player advances the text.</summary>
    public bool MouseWheelAdvances { get => mouseWheelAdvances; set => Set(ref mouseWheelAdvances, value); }

    public VoiceStopType VoiceStop { get => voiceStop; set => Set(ref voiceStop, Enum.IsDefined(value) ? value : voiceStop); }

    public float MasterVolume { get => masterVolume; set => Set(ref masterVolume, Unit(value, masterVolume)); }
    public float BgmVolume { get => bgmVolume; set => Set(ref bgmVolume, Unit(value, bgmVolume)); }
    public float SeVolume { get => seVolume; set => Set(ref seVolume, Unit(value, seVolume)); }
    public float AmbienceVolume { get => ambienceVolume; set => Set(ref ambienceVolume, Unit(value, ambienceVolume)); }
    public float SystemSeVolume { get => systemSeVolume; set => Set(ref systemSeVolume, Unit(value, systemSeVolume)); }
    public float VoiceVolume { get => voiceVolume; set => Set(ref voiceVolume, Unit(value, voiceVolume)); }
    public float MovieVolume { get => movieVolume; set => Set(ref movieVolume, Unit(value, movieVolume)); }

    /// <summary>Every stored setting back to its default. The skip and auto-advance modes stay as they are.</summary>
    public void Reset()
    {
        ApplyDefaults();
        Changed?.Invoke(this);
    }

    public void Write(BinaryWriter writer)
    {
        writer.Write(BlockVersion);
        writer.Write(messageSpeed);
        writer.Write(autoPageSpeed);
        writer.Write(messageWindowTransparency);
        writer.Write(changeReadTextColor);
        writer.Write(skipStopsAtChoices);
        writer.Write(autoStopsAtChoices);
        writer.Write(skipUnread);
        writer.Write(mouseWheelAdvances);
        writer.Write((int)voiceStop);
        writer.Write(masterVolume);
        writer.Write(bgmVolume);
        writer.Write(seVolume);
        writer.Write(ambienceVolume);
        writer.Write(systemSeVolume);
        writer.Write(voiceVolume);
        writer.Write(movieVolume);
    }

    /// <summary>
    /// Reads the block. An unknown version is logged and nothing more is read (the block has no
    /// length, so what follows cannot be found): the settings keep their values and it returns false.
    /// A short block throws and changes nothing; values out of range are brought into range.
    /// </summary>
    public bool Read(BinaryReader reader)
    {
        var version = reader.ReadInt32();
        if (version != BlockVersion)
        {
            Log.Error($"Scenario settings: {EngineTexts.UnsupportedVersion(version)}");
            return false;
        }

        reader.EnsureBytesLeft(BlockSize - 4);
        var speed = reader.ReadSingle();
        var pageSpeed = reader.ReadSingle();
        var transparency = reader.ReadSingle();
        var readColour = reader.ReadBoolean();
        var skipStops = reader.ReadBoolean();
        var autoStops = reader.ReadBoolean();
        var unread = reader.ReadBoolean();
        var wheel = reader.ReadBoolean();
        var stop = (VoiceStopType)reader.ReadInt32();
        Span<float> volumes = stackalloc float[7];
        for (var i = 0; i < volumes.Length; i++) volumes[i] = reader.ReadSingle();

        messageSpeed = Unit(speed, DefaultMessageSpeed);
        autoPageSpeed = Unit(pageSpeed, DefaultAutoPageSpeed);
        messageWindowTransparency = Unit(transparency, DefaultMessageWindowTransparency);
        changeReadTextColor = readColour;
        skipStopsAtChoices = skipStops;
        autoStopsAtChoices = autoStops;
        skipUnread = unread;
        mouseWheelAdvances = wheel;
        voiceStop = Enum.IsDefined(stop) ? stop : DefaultVoiceStop;
        masterVolume = Unit(volumes[0], DefaultMasterVolume);
        bgmVolume = Unit(volumes[1], DefaultBgmVolume);
        seVolume = Unit(volumes[2], DefaultSeVolume);
        ambienceVolume = Unit(volumes[3], DefaultAmbienceVolume);
        systemSeVolume = Unit(volumes[4], DefaultSystemSeVolume);
        voiceVolume = Unit(volumes[5], DefaultVoiceVolume);
        movieVolume = Unit(volumes[6], DefaultMovieVolume);
        Changed?.Invoke(this);
        return true;
    }

    void ApplyDefaults()
    {
        messageSpeed = DefaultMessageSpeed;
        autoPageSpeed = DefaultAutoPageSpeed;
        messageWindowTransparency = DefaultMessageWindowTransparency;
        changeReadTextColor = DefaultChangeReadTextColor;
        skipStopsAtChoices = DefaultSkipStopsAtChoices;
        autoStopsAtChoices = DefaultAutoStopsAtChoices;
        skipUnread = DefaultSkipUnread;
        mouseWheelAdvances = DefaultMouseWheelAdvances;
        voiceStop = DefaultVoiceStop;
        masterVolume = DefaultMasterVolume;
        bgmVolume = DefaultBgmVolume;
        seVolume = DefaultSeVolume;
        ambienceVolume = DefaultAmbienceVolume;
        systemSeVolume = DefaultSystemSeVolume;
        voiceVolume = DefaultVoiceVolume;
        movieVolume = DefaultMovieVolume;
    }

    /// <summary>Clamps into 0..1; NaN keeps the fallback.</summary>
    static float Unit(float value, float fallback) => float.IsNaN(value) ? fallback : Math.Clamp(value, 0f, 1f);

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed?.Invoke(this);
    }
}
