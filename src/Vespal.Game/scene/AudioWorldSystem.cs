using Vespal.Engine;
using Vespal.Engine.Audio;

namespace Vespal.Game;

/// <summary>Runs the audio system and the sound service's fades once per frame, at its start, on real time.</summary>
public sealed class AudioWorldSystem(AudioSystem audio, AudioSoundService? sound = null) : IWorldSystem
{
    public AudioSystem Audio { get; } = audio;

    void IWorldSystem.Input(World world)
    {
        var delta = world.Time.UnscaledDeltaTime;
        sound?.Update(delta);
        Audio.Update(delta);
    }
}
