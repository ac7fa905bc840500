namespace Vespal.Scenario;

/// <summary>A sound for the headless service: only its length.</summary>
public sealed record HeadlessSound(float Length);

/// <summary>One thing the headless service was asked to do, in order.</summary>
public sealed record SoundRecord(string Action, ScenarioSoundGroup Group, string FileName, string Label);

/// <summary>
/// The sound service without a device, for tests and machines without sound: every rule of the
/// service holds, sounds play for their length on the frames' clock, and everything started and
/// stopped is recorded.
/// </summary>
public sealed class HeadlessSoundService : ScenarioSoundServiceBase
{
    readonly List<SoundRecord> records = [];
    readonly Dictionary<ScenarioSoundHandle, float> volumes = [];

    public HeadlessSoundService(ScenarioConfig? config = null) : base(config) { }

    /// <summary>Seconds a sound of a file lasts; by default a <see cref="HeadlessSound"/>'s length, else <see cref="DefaultLength"/>.</summary>
    public Func<AssetFile, float>? LengthOf { get; set; }

    public float DefaultLength { get; set; } = 1f;

    /// <summary>"start" and "stop" of every sound that reached the device, in order.</summary>
    public IReadOnlyList<SoundRecord> Records => records;

    /// <summary>The volume last applied to a sound that plays.</summary>
    public float VolumeOf(ScenarioSoundHandle handle) => volumes.GetValueOrDefault(handle);

    protected override void StartPlayback(ScenarioSoundHandle handle, float volume)
    {
        records.Add(new SoundRecord("start", handle.Group, handle.FileName, handle.Label));
        volumes[handle] = volume;
    }

    protected override void StopPlayback(ScenarioSoundHandle handle)
    {
        records.Add(new SoundRecord("stop", handle.Group, handle.FileName, handle.Label));
        volumes.Remove(handle);
    }

    protected override void ApplyVolume(ScenarioSoundHandle handle, float volume) => volumes[handle] = volume;

    protected override bool HasFinished(ScenarioSoundHandle handle) => handle.Time >= Length(handle.File) - 1e-4f;

    float Length(AssetFile file) => LengthOf?.Invoke(file) ?? (file.Sound is HeadlessSound s ? s.Length : DefaultLength);
}
