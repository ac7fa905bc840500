namespace Vespal.Scenario;

/// <summary>What happens to a voice still playing when the player advances the page.</summary>
public enum VoiceStopType
{
    /// <summary>The voice plays on until it ends or the next voice starts.</summary>
    PlayOn = 0,

    /// <summary>Advancing the page stops the voice.</summary>
    StopOnAdvance = 1,
}
