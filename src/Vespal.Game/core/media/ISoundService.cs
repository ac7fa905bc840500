using Vespal.Engine.Audio;

namespace Vespal.Game;

/// <summary>The scenario engine's sound service: one music player, one voice player and the system sounds.</summary>
public interface ISoundService
{
    /// <summary>Replaces the music playing with the clip, looping; the intro is played once before the loop.</summary>
    void PlayBgm(AudioClip clip, float introTime = 0f, float fadeInTime = 0f);

    /// <summary>Fades the music out over the seconds given (0: at once).</summary>
    void StopBgm(float fadeOutTime);

    /// <summary>Plays a voice under a speaker label, replacing the voice playing.</summary>
    void PlayVoice(string speaker, AudioClip clip);

    /// <summary>Plays a system sound effect; <paramref name="add"/> keeps the ones already playing.</summary>
    void PlaySystemSe(string label, AudioClip clip, bool add, bool loop);

    void StopSe();

    void StopVoice();
}
