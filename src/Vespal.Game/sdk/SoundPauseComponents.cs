using Vespal.Engine;
using Vespal.Engine.Audio;

namespace Vespal.Game.Sdk;

/// <summary>Mutes its audio sources while the SDK's game pause is on (pitch 0), and plays them on after (pitch 1).</summary>
public sealed class SoundPauseComponents : Component, IGameEventReceiver
{
    /// <summary>Set in the scene; may be missing or hold empty slots.</summary>
    public AudioSource?[]? CAudiosources;

    protected override void OnCreate() => RegisterEvents();
    protected override void OnDestroy() => UnRegisterEvents();

    public void RegisterEvents()
    {
        GameEventMgr.Instance.Subscribe(TGlobalEvents.PAUSE_GAME, SEND_GAME_PAUSE, (int)TEventLayer.LayerEnum.AUDIO_EVT);
        GameEventMgr.Instance.Subscribe(TGlobalEvents.LIVE_GAME, SEND_GAME_LIVE, (int)TEventLayer.LayerEnum.AUDIO_EVT);
    }

    public void UnRegisterEvents()
    {
        GameEventMgr.Instance.Unsubscribe(TGlobalEvents.PAUSE_GAME, SEND_GAME_PAUSE, (int)TEventLayer.LayerEnum.AUDIO_EVT);
        GameEventMgr.Instance.Unsubscribe(TGlobalEvents.LIVE_GAME, SEND_GAME_LIVE, (int)TEventLayer.LayerEnum.AUDIO_EVT);
    }

    public void SEND_GAME_PAUSE(int key, object[] param)
    {
        Log.Info("SoundPauseEvents::SEND_GAME_PAUSE");
        PauseSound();
    }

    public void SEND_GAME_LIVE(int key, object[] param)
    {
        Log.Info("SoundPauseEvents::SEND_GAME_LIVE");
        RevertSound();
    }

    public void PauseSound() => SetPitch(0f);

    public void RevertSound() => SetPitch(1f);

    void SetPitch(float pitch)
    {
        if (CAudiosources is null) return;
        foreach (var source in CAudiosources)
            if (source is not null) source.Pitch = pitch;
    }
}

/// <summary>An empty scene component of the SDK.</summary>
public sealed class LocalPositionPrinter : Component { }
