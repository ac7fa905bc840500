/*
 * Plays one looping music source, one voice source and a list of system sounds, each kind through
 * its own volume group. The player's setting sits on the group and the fade on the music source,
 * so neither overwrites the other. PlayBgm and StopBgm set the fade's direction and speed, and
 * Update then moves the level, so a fade stands still unless Update is called.
 */
using Vespal.Engine.Audio;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The sound service over the engine's audio system: music, voice and system-sound groups under
/// the master group, whose volumes follow the player's settings. <see cref="Update"/> runs once
/// per frame for the fades.
/// </summary>
public sealed class AudioSoundService : ISoundService
{
    readonly AudioSystem audio;
    readonly ScenarioConfig config;
    readonly AudioSource bgm;
    readonly AudioSource voice;
    /// <summary>
    /// The service owns these sources: it creates one per sound and disposes it in StopSe or in a
    /// later PlaySystemSe.
    /// </summary>
    readonly List<AudioSource> systemSounds = [];
    /// <summary>
    /// The level runs from 0 to 1; the step is its change per second, positive while fading in,
    /// negative while fading out and 0 when no fade runs.
    /// </summary>
    float bgmFade = 1f, bgmFadeStep;

    public AudioSoundService(AudioSystem audio, ScenarioConfig config)
    {
        this.audio = audio ?? throw new ArgumentNullException(nameof(audio));
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        BgmGroup = audio.Group("BGM");
        VoiceGroup = audio.Group("Voice");
        SystemSeGroup = audio.Group("SystemSE");
        bgm = audio.CreateSource(BgmGroup);
        bgm.Name = "BGM";
        bgm.Loop = true;
        voice = audio.CreateSource(VoiceGroup);
        voice.Name = "Voice";
        ApplyVolumes();
    }

    public AudioGroup BgmGroup { get; }
    public AudioGroup VoiceGroup { get; }
    public AudioGroup SystemSeGroup { get; }

    public AudioClip? CurrentBgm => bgm.IsPlaying ? bgm.Clip : null;
    public AudioClip? CurrentVoice => voice.IsPlaying ? voice.Clip : null;
    /// <summary>
    /// Keeps the label of the last PlayVoice even after that voice ends, so read it together with
    /// CurrentVoice.
    /// </summary>
    public string CurrentSpeaker { get; private set; } = "";

    public void PlayBgm(AudioClip clip, float introTime = 0f, float fadeInTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        bgm.Stop();
        bgm.Clip = clip;
        if (fadeInTime > 0)
        {
            bgmFade = 0f;
            bgmFadeStep = 1f / fadeInTime;
        }
        else
        {
            bgmFade = 1f;
            bgmFadeStep = 0f;
        }
        bgm.Volume = bgmFade;
        bgm.Play();
    }

    /// <summary>
    /// The step is sized for the full range but starts from the present level: with 4 seconds it is
    /// -0.25 per second, so music at 0.5 is silent after 2.
    /// </summary>
    public void StopBgm(float fadeOutTime)
    {
        if (fadeOutTime <= 0 || !bgm.IsPlaying)
        {
            bgm.Stop();
            bgmFadeStep = 0f;
            return;
        }
        bgmFadeStep = -1f / fadeOutTime;
    }

    public void PlayVoice(string speaker, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CurrentSpeaker = speaker ?? "";
        voice.Stop();
        voice.Clip = clip;
        voice.Play();
    }

    public void PlaySystemSe(string label, AudioClip clip, bool add, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!add) StopSe();
        // The predicate also disposes each finished sound it drops; without this step the list
        // would keep growing while sounds are added.
        systemSounds.RemoveAll(s =>
        {
            if (s.IsPlaying) return false;
            s.Dispose();
            return true;
        });
        var source = audio.CreateSource(SystemSeGroup);
        source.Name = string.IsNullOrEmpty(label) ? "SystemSE" : label;
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        systemSounds.Add(source);
    }

    public void StopSe()
    {
        foreach (var s in systemSounds) s.Dispose();
        systemSounds.Clear();
    }

    public void StopVoice() => voice.Stop();

    public void Update(float deltaTime)
    {
        // Comes before the early return, so a changed setting is heard even when no fade runs.
        ApplyVolumes();
        if (bgmFadeStep == 0f) return;
        bgmFade = Math.Clamp(bgmFade + bgmFadeStep * deltaTime, 0f, 1f);
        bgm.Volume = bgmFade;
        if (bgmFade <= 0f)
        {
            // The source's own volume stays at 0 after the stop; PlayBgm sets it again before it
            // plays.
            bgm.Stop();
            bgmFadeStep = 0f;
            bgmFade = 1f;
        }
        else if (bgmFade >= 1f) bgmFadeStep = 0f;
    }

    void ApplyVolumes()
    {
        audio.Master.Volume = config.MasterVolume;
        BgmGroup.Volume = config.BgmVolume;
        VoiceGroup.Volume = config.VoiceVolume;
        SystemSeGroup.Volume = config.SystemSeVolume;
    }
}
