using Vespal.Engine;
using Vespal.Engine.Input;

namespace Vespal.Scenario;

/// <summary>
/// Base of the interface manager: owns the interface status and turns the player's input into
/// story actions. The engine calls <see cref="Open"/> and then <see cref="SetInputKey"/> whenever
/// it starts a scenario or opens a loaded game, and <see cref="Close"/> when it clears its scene.
/// Its per-frame step runs before components of default order.
/// </summary>
/// <remarks>
/// The base per-frame step is a plain one (window shown: reveal; next: advance; backlog request:
/// status Backlog); the game's manager replaces it. The base late step ends the frame's input
/// trigger, so a subclass that overrides <see cref="OnLateUpdate"/> calls it first.
/// </remarks>
[ExecutionOrder(-1)]
public abstract class ScenarioUiManager : ScenarioEngineComponent
{
    /// <summary>The status's backing field: <see cref="ChangeStatus"/> writes it.</summary>
    protected ScenarioUiStatus status;

    /// <summary>The status; setting a different value calls <see cref="ChangeStatus"/>.</summary>
    public ScenarioUiStatus Status
    {
        get => status;
        set
        {
            if (status != value) ChangeStatus(value);
        }
    }

    public ScenarioMessageWindowManager? MessageWindowManager => Engine?.MessageWindowManager;

    public abstract void Open();

    public abstract void SetInputKey();

    public abstract void Close();

    /// <summary>Does what the new status needs and stores it in <see cref="status"/>.</summary>
    public abstract void ChangeStatus(ScenarioUiStatus newStatus);

    protected override void OnUpdate()
    {
        if (Engine is not { } engine || !engine.Input.EnableInput) return;
        var input = engine.Input;
        var next = (engine.Config.MouseWheelAdvances && input.IsInputNexByMouse()) || input.IsInputNextButton();
        switch (status)
        {
            case ScenarioUiStatus.Default:
                var shown = MessageWindowManager?.IsShow ?? false;
                if (shown) engine.Page.UpdateText();
                if (input.IsInputOpenBackLog() && engine.IsWaitInput)
                {
                    Status = ScenarioUiStatus.Backlog;
                    return;
                }
                if (!next) return;
                if (shown) engine.Page.InputSendMessage();
                engine.Page.InputTrigger = true;
                break;
            case ScenarioUiStatus.HideMessageWindow:
                if (next) Status = ScenarioUiStatus.Default;
                break;
        }
    }

    /// <summary>The base late step: the frame's input trigger ends.</summary>
    protected override void OnLateUpdate()
    {
        if (Engine is { } engine) engine.Page.InputTrigger = false;
    }

    /// <summary>The base pointer handler: a left press sets the frame's input trigger; it never advances the page itself.</summary>
    public virtual void OnPointerDown(ScenarioPointer pointer)
    {
        if (pointer.Button == MouseButton.Left && Engine is { } engine) engine.Page.InputTrigger = true;
    }
}
