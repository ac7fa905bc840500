using Vespal.Engine;
using Vespal.Engine.Audio;

namespace Vespal.Game;

/// <summary>Runs the audio system once per frame, at its start, on real time (the scenario engine runs its sound service's fades).</summary>
public sealed class AudioWorldSystem(AudioSystem audio) : IWorldSystem
{
    public AudioSystem Audio { get; } = audio;

    void IWorldSystem.Input(World world)
    {
        var delta = world.Time.UnscaledDeltaTime;
        Audio.Update(delta);
    }
}
