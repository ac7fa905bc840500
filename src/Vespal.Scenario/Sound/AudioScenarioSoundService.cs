using Vespal.Engine.Audio;

namespace Vespal.Scenario;

/// <summary>
/// The sound service over the engine's audio system: one source per sound, in a group of its kind
/// (music, voices, system sounds, sound effects, ambience) under the master group. The rules are
/// the base's; the volume a source gets already holds the configuration's master and group volumes
/// and the fade, so the groups themselves stay at full volume.
/// </summary>
public sealed class AudioScenarioSoundService : ScenarioSoundServiceBase
{
    readonly AudioSystem audio;
    readonly Dictionary<ScenarioSoundGroup, AudioGroup> groups = [];

    public AudioScenarioSoundService(AudioSystem audio, ScenarioConfig? config = null) : base(config)
    {
        this.audio = audio ?? throw new ArgumentNullException(nameof(audio));
        foreach (var group in Enum.GetValues<ScenarioSoundGroup>()) groups[group] = audio.Group(GroupName(group));
    }

    /// <summary>The audio group the sounds of a kind play in.</summary>
    public AudioGroup GroupOf(ScenarioSoundGroup group) => groups[group];

    /// <summary>The first sound of a group that plays, or null.</summary>
    public ScenarioSoundHandle? Current(ScenarioSoundGroup group)
    {
        foreach (var handle in Playing)
            if (handle.Group == group && handle.Status == ScenarioSoundStatus.Playing) return handle;
        return null;
    }

    protected override void StartPlayback(ScenarioSoundHandle handle, float volume)
    {
        if (handle.File.Sound is not AudioClip clip)
            throw new InvalidDataException($"the file holds a {handle.File.Sound?.GetType().Name ?? "nothing"}, not a sound clip");
        var source = audio.CreateSource(groups[handle.Group]);
        source.Name = handle.FileName;
        source.Clip = clip;
        source.Loop = handle.Loop;
        source.Volume = volume;
        source.Play();
        SetPlaybackState(handle, source);
    }

    protected override void StopPlayback(ScenarioSoundHandle handle)
    {
        if (GetPlaybackState(handle) is not AudioSource source) return;
        SetPlaybackState(handle, null);
        source.Dispose();
    }

    protected override void ApplyVolume(ScenarioSoundHandle handle, float volume)
    {
        if (GetPlaybackState(handle) is AudioSource source) source.Volume = volume;
    }

    // A paused source has not finished; only one that stopped by itself has.
    protected override bool HasFinished(ScenarioSoundHandle handle) =>
        GetPlaybackState(handle) is not AudioSource source || (!source.IsPlaying && !source.IsPaused);

    static string GroupName(ScenarioSoundGroup group) => group switch
    {
        ScenarioSoundGroup.Bgm => "BGM",
        ScenarioSoundGroup.Voice => "Voice",
        ScenarioSoundGroup.SystemSe => "SystemSE",
        ScenarioSoundGroup.Se => "SE",
        _ => "Ambience",
    };
}
