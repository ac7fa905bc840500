/*
 * Keeps the list of unfinished sounds and moves each from loading through playing, and perhaps a
 * fade, to one final status. The Play methods go through Add, which takes a use of the file and
 * tries to start it at once; Update, called regularly with the elapsed time, retries files still
 * loading, advances fades and notices ends. Stops without a fade, completions and failures all
 * meet in Finish, which releases what Add took and raises Ended. The bgm and ambience fields point
 * into that same list, so a sound fading out after being replaced lives on only there.
 */
using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The rules of the sound service, shared by every implementation: which sound replaces which,
/// fades, live volumes, holding the files, failures. An implementation only starts, stops and
/// sets the volume of a sound on its device, and says when a sound has run out.
/// </summary>
public abstract class ScenarioSoundServiceBase : IScenarioSoundService
{
    /// <summary>
    /// A handle is here from Add until Finish, so being in the list means loading, playing or
    /// fading out.
    /// </summary>
    readonly List<ScenarioSoundHandle> active = [];
    /// <summary>
    /// Update's snapshot of active, kept as a field so its storage is reused.
    /// </summary>
    readonly List<ScenarioSoundHandle> updating = [];
    ScenarioConfig config;
    ScenarioSoundHandle? bgm, ambience;
    (string Speaker, AssetFile File)? lastVoice;

    protected ScenarioSoundServiceBase(ScenarioConfig? config = null)
    {
        this.config = config ?? new ScenarioConfig();
    }

    public ScenarioConfig Config
    {
        get => config;
        set => config = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The live list, not a copy: stopping a sound while enumerating it changes the list and breaks
    /// the enumeration.
    /// </summary>
    public IReadOnlyList<ScenarioSoundHandle> Playing => active;

    /// <summary>
    /// The status is checked because Add can fail a sound before PlayBgm stores it, leaving a
    /// finished handle in the field.
    /// </summary>
    public ScenarioSoundHandle? CurrentBgm => bgm is { IsPlaying: true } ? bgm : null;

    /// <summary>
    /// True for a voice still waiting for its file as well.
    /// </summary>
    public bool IsVoicePlaying => active.Exists(h => h.Group == ScenarioSoundGroup.Voice);

    // ----- what an implementation does -----

    /// <summary>The handle's file has loaded: start it on the device at <paramref name="volume"/>. Throwing fails the sound.</summary>
    protected abstract void StartPlayback(ScenarioSoundHandle handle, float volume);

    /// <summary>Stop it on the device.</summary>
    protected abstract void StopPlayback(ScenarioSoundHandle handle);

    protected abstract void ApplyVolume(ScenarioSoundHandle handle, float volume);

    /// <summary>True when a sound that does not loop has played to its end.</summary>
    protected abstract bool HasFinished(ScenarioSoundHandle handle);

    protected static object? GetPlaybackState(ScenarioSoundHandle handle) => handle.PlaybackState;
    protected static void SetPlaybackState(ScenarioSoundHandle handle, object? state) => handle.PlaybackState = state;

    // ----- the service -----

    public ScenarioSoundHandle PlayBgm(AssetFile file, float fadeInSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (bgm is { IsPlaying: true } same && same.FileName == file.FileName)
        {
            // Scenes that share their music: it goes on (even while it fades out), only the fade is new.
            if (same.Status == ScenarioSoundStatus.Stopping) same.Status = ScenarioSoundStatus.Playing;
            // The fade starts from the present level: music caught at 0.4 on its way out climbs
            // from 0.4 to 1, or jumps to 1 when the time is zero.
            same.StartFade(1f, fadeInSeconds);
            return same;
        }
        // The old music fades out over the same seconds as the new fades in.
        if (bgm is { IsPlaying: true } old) Stop(old, fadeInSeconds);
        return bgm = Add(ScenarioSoundGroup.Bgm, file, "", loop: true, fadeInSeconds);
    }

    /// <summary>
    /// The field is cleared even when a fade begins, so CurrentBgm is null during it, and playing
    /// the same file again then starts a second sound instead of resuming this one.
    /// </summary>
    public void StopBgm(float fadeOutSeconds = 0f)
    {
        if (bgm is { } playing) Stop(playing, fadeOutSeconds);
        bgm = null;
    }

    public ScenarioSoundHandle PlayVoice(string speaker, AssetFile file)
    {
        ArgumentNullException.ThrowIfNull(speaker);
        // Voices of other speakers play on.
        StopVoices(speaker);
        // The last voice's file is held for a replay after the voice ended.
        file.Use(this);
        // Given up only after the new use is taken, which matters in a replay, where both are the
        // same file.
        lastVoice?.File.Unuse(this);
        lastVoice = (speaker, file);
        return Add(ScenarioSoundGroup.Voice, file, speaker, loop: false, 0f);
    }

    public ScenarioSoundHandle? ReplayLastVoice() => lastVoice is { } last ? PlayVoice(last.Speaker, last.File) : null;

    public void StopVoice() => StopVoices(null);

    public ScenarioSoundHandle PlaySystemSe(AssetFile file, string label = "", bool add = true, bool loop = false)
    {
        label ??= "";
        // Without add, a sound replaces those with the same label; an empty label therefore
        // replaces the other unlabelled ones.
        if (!add) StopWhere(h => h.Group == ScenarioSoundGroup.SystemSe && h.Label == label);
        return Add(ScenarioSoundGroup.SystemSe, file, label, loop, 0f);
    }

    public ScenarioSoundHandle PlaySe(AssetFile file, bool loop = false) => Add(ScenarioSoundGroup.Se, file, "", loop, 0f);

    public ScenarioSoundHandle PlayAmbience(AssetFile file, float fadeInSeconds = 0f)
    {
        // Unlike PlayBgm, asking for the same file again starts it anew.
        if (ambience is { IsPlaying: true } old) Stop(old, fadeInSeconds);
        return ambience = Add(ScenarioSoundGroup.Ambience, file, "", loop: true, fadeInSeconds);
    }

    public void StopAmbience(float fadeOutSeconds = 0f)
    {
        if (ambience is { } playing) Stop(playing, fadeOutSeconds);
        ambience = null;
    }

    public void StopAllSe() => StopWhere(h => h.Group is ScenarioSoundGroup.Se or ScenarioSoundGroup.SystemSe);

    public void StopAll()
    {
        StopWhere(_ => true);
        bgm = ambience = null;
    }

    public void Stop(ScenarioSoundHandle handle, float fadeOutSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (!handle.IsPlaying) return;
        // Only a sound in full play can fade. One still loading ends at once, and so does one
        // already fading, so a second Stop cuts a fade short.
        if (fadeOutSeconds > 0f && handle.Status == ScenarioSoundStatus.Playing)
        {
            handle.Status = ScenarioSoundStatus.Stopping;
            handle.StartFade(0f, fadeOutSeconds);
            return;
        }
        Finish(handle, ScenarioSoundStatus.Stopped);
    }

    public float GroupVolume(ScenarioSoundGroup group) => config.MasterVolume * group switch
    {
        ScenarioSoundGroup.Bgm => config.BgmVolume,
        ScenarioSoundGroup.Voice => config.VoiceVolume,
        ScenarioSoundGroup.SystemSe => config.SystemSeVolume,
        ScenarioSoundGroup.Se => config.SeVolume,
        _ => config.AmbienceVolume,
    };

    public void Update(float deltaSeconds)
    {
        // Written as a negation so that NaN, which fails every comparison, becomes zero along with
        // negative values.
        if (!(deltaSeconds >= 0)) deltaSeconds = 0;
        updating.Clear();
        // Finishing a sound removes it from active, and its Ended handlers may add others, so the
        // loop walks a copy. Sounds added meanwhile wait for the next update.
        updating.AddRange(active);
        foreach (var handle in updating)
        {
            // A handler run earlier in this pass may have stopped this one.
            if (!handle.IsPlaying) continue;
            if (handle.Status == ScenarioSoundStatus.Loading)
            {
                // Time and fade stand still while loading, so a slow file does not use up its
                // fade-in.
                TryStart(handle);
                continue;
            }

            handle.Time += deltaSeconds;
            handle.FadeElapsed += deltaSeconds;
            if (handle.Status == ScenarioSoundStatus.Stopping && handle.FadeElapsed >= handle.FadeSeconds)
            {
                Finish(handle, ScenarioSoundStatus.Stopped);
                continue;
            }
            try
            {
                // A sound that runs out during its fade-out ends as Completed, not Stopped.
                if (!handle.Loop && HasFinished(handle))
                {
                    Finish(handle, ScenarioSoundStatus.Completed);
                    continue;
                }
                // Sent on every update, which is how fades and changed configuration volumes reach
                // a sound already playing.
                ApplyVolume(handle, Volume(handle));
            }
            catch (Exception e)
            {
                Fail(handle, $"{e.GetType().Name}: {e.Message}");
            }
        }
    }

    ScenarioSoundHandle Add(ScenarioSoundGroup group, AssetFile file, string label, bool loop, float fadeInSeconds)
    {
        ArgumentNullException.ThrowIfNull(file);
        var handle = new ScenarioSoundHandle(group, file, label, loop) { Status = ScenarioSoundStatus.Loading };
        if (fadeInSeconds > 0f)
        {
            // StartFade begins at the current factor, which is 1 on a new handle; zeroing both
            // ends first makes it begin at silence. Half a second into a two-second fade-in the
            // factor is then 0.25.
            handle.FadeFrom = handle.FadeTo = 0f;
            handle.StartFade(1f, fadeInSeconds);
        }
        file.Use(this);
        active.Add(handle);
        // A loaded file starts within this call. A failure here raises Ended before the caller has
        // the handle, so callers should check IsDone as well as subscribe.
        TryStart(handle);
        return handle;
    }

    void TryStart(ScenarioSoundHandle handle)
    {
        var file = handle.File;
        // Such a file would never finish loading, and the sound would wait for ever.
        if (!file.IsAlive && !file.IsDone)
        {
            Fail(handle, "the file was let go by its last user before it loaded");
            return;
        }
        if (file.IsLoadError)
        {
            Fail(handle, file.LoadErrorMessage ?? "the file failed to load");
            return;
        }
        // Still loading: the status stays as it is and the next Update tries again.
        if (!file.IsLoadEnd) return;
        if (file.Sound is null)
        {
            Fail(handle, "the file holds no sound");
            return;
        }
        try
        {
            // Set before the device call, so that if it throws, Finish also stops whatever was
            // partly started.
            handle.Status = ScenarioSoundStatus.Playing;
            StartPlayback(handle, Volume(handle));
        }
        catch (Exception e)
        {
            Fail(handle, $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// For example, master 0.8, group 0.5 and a fade factor of 0.25 give 0.1.
    /// </summary>
    float Volume(ScenarioSoundHandle handle) => GroupVolume(handle.Group) * Math.Clamp(handle.FadeFactor, 0f, 1f);

    void Fail(ScenarioSoundHandle handle, string message)
    {
        Log.Error($"The {Describe(handle.Group)} {handle.FileName} could not be played: {message}");
        handle.Error = message;
        Finish(handle, ScenarioSoundStatus.Failed);
    }

    void Finish(ScenarioSoundHandle handle, ScenarioSoundStatus status)
    {
        // Lets each sound finish once only, so its file use is released once and not again.
        if (!handle.IsPlaying) return;
        // Read before the status is overwritten; a sound that never left loading has nothing to
        // stop on the device.
        var wasStarted = handle.Status is ScenarioSoundStatus.Playing or ScenarioSoundStatus.Stopping;
        handle.Status = status;
        active.Remove(handle);
        if (wasStarted)
        {
            try { StopPlayback(handle); }
            catch (Exception e) { Log.Error($"Stopping {handle.FileName} failed: {e.Message}"); }
        }
        // Compared by reference because, after a change of music, the old track ends while the
        // field already holds the new one.
        if (ReferenceEquals(handle, bgm)) bgm = null;
        if (ReferenceEquals(handle, ambience)) ambience = null;
        handle.File.Unuse(this);
        // Comes last, so handlers find the sound already removed and its file released, and can
        // start another.
        handle.RaiseEnded();
    }

    /// <summary>Stops the voices of a speaker (of every speaker for null); nothing is allocated when none plays.</summary>
    void StopVoices(string? speaker)
    {
        List<ScenarioSoundHandle>? playing = null;
        foreach (var handle in active)
            if (handle.Group == ScenarioSoundGroup.Voice && (speaker is null || handle.Label == speaker)) (playing ??= []).Add(handle);
        // A list of their own: an ended handler may stop or start sounds itself.
        if (playing is not null)
            foreach (var handle in playing) Finish(handle, ScenarioSoundStatus.Stopped);
    }

    void StopWhere(Predicate<ScenarioSoundHandle> match)
    {
        // A new list each time: an ended handler may stop or start sounds itself.
        foreach (var handle in active.FindAll(match)) Finish(handle, ScenarioSoundStatus.Stopped);
    }

    static string Describe(ScenarioSoundGroup group) => group switch
    {
        ScenarioSoundGroup.Bgm => "music",
        ScenarioSoundGroup.Voice => "voice",
        ScenarioSoundGroup.SystemSe => "system sound",
        ScenarioSoundGroup.Se => "sound effect",
        _ => "ambience",
    };
}
