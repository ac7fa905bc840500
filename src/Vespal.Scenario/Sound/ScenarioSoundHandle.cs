using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>The sound groups; each has its own volume in the configuration, all under the master volume.</summary>
public enum ScenarioSoundGroup { Bgm, Voice, SystemSe, Se, Ambience }

public enum ScenarioSoundStatus
{
    /// <summary>Waiting for its file to load.</summary>
    Loading,
    Playing,

    /// <summary>Fading out before it stops.</summary>
    Stopping,

    /// <summary>Played to its end.</summary>
    Completed,

    /// <summary>Stopped or replaced before its end.</summary>
    Stopped,

    /// <summary>Its file failed to load or could not be played (logged).</summary>
    Failed,
}

/// <summary>
/// One sound asked of the sound service. Yield it from a routine to wait until it is done: played
/// to its end, stopped, or failed. A sound whose file fails to load reports failure; it never waits for ever.
/// </summary>
public sealed class ScenarioSoundHandle : IWaitable
{
    internal ScenarioSoundHandle(ScenarioSoundGroup group, AssetFile file, string label, bool loop)
    {
        Group = group;
        File = file;
        Label = label;
        Loop = loop;
    }

    public ScenarioSoundGroup Group { get; }

    /// <summary>The file played; the service holds a use of it until the sound is done.</summary>
    public AssetFile File { get; }

    public string FileName => File.FileName;

    /// <summary>The speaker of a voice, the label of a system sound; empty otherwise.</summary>
    public string Label { get; }

    public bool Loop { get; }

    public ScenarioSoundStatus Status { get; internal set; }

    /// <summary>Why it failed; null unless <see cref="Failed"/>.</summary>
    public string? Error { get; internal set; }

    /// <summary>Seconds played so far.</summary>
    public float Time { get; internal set; }

    /// <summary>Loading, playing or fading out.</summary>
    public bool IsPlaying => Status is ScenarioSoundStatus.Loading or ScenarioSoundStatus.Playing or ScenarioSoundStatus.Stopping;

    public bool IsDone => !IsPlaying;

    public bool Failed => Status == ScenarioSoundStatus.Failed;

    /// <summary>Raised once when the sound is done (completed, stopped or failed).</summary>
    public event Action<ScenarioSoundHandle>? Ended;

    /// <summary>What the service implementation keeps with the sound (its device source).</summary>
    internal object? PlaybackState { get; set; }

    internal float FadeFrom, FadeTo = 1f, FadeSeconds, FadeElapsed;

    internal float FadeFactor => FadeElapsed >= FadeSeconds ? FadeTo : FadeFrom + (FadeTo - FadeFrom) * (FadeElapsed / FadeSeconds);

    internal void StartFade(float to, float seconds)
    {
        FadeFrom = FadeFactor;
        FadeTo = to;
        FadeSeconds = Math.Max(0f, seconds);
        FadeElapsed = 0f;
    }

    internal void RaiseEnded()
    {
        var handlers = Ended;
        Ended = null;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<ScenarioSoundHandle>)handler)(this); }
            catch (Exception e) { Log.Error($"A sound-ended handler of {FileName} failed: {e}"); }
        }
    }

    public override string ToString() => $"{Group} {FileName} ({Status})";
}
