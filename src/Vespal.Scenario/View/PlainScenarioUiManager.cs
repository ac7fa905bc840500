using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The engine's own interface manager: shows the message window and choices, opens the backlog
/// (status Backlog) and closes it again, hides the message window (Circle or Cancel; again, or
/// next, brings it back), switches auto-advance and skip, and skips while R2 is held, all through
/// its <see cref="ActionAdvInputStrategy"/>. Without a strategy nothing but the reveal happens.
/// </summary>
public sealed class PlainScenarioUiManager : ScenarioUiManager
{
    /// <summary>The strategy <see cref="SetInputKey"/> installs; set it before the scenario starts.</summary>
    public ActionAdvInputStrategy? Strategy { get; set; }

    public override void Open() => ChangeStatus(ScenarioUiStatus.Default);

    public override void SetInputKey() => Engine?.Input.SetStrategy(Strategy);

    public override void Close()
    {
        if (Engine is { } engine) engine.IsForceSkip = false;
        MessageWindowManager?.Close();
        Engine?.SelectionManager?.Close();
        if (Engine?.BacklogView is { IsOpen: true } backlog) backlog.Close();
        status = ScenarioUiStatus.Default;
    }

    public override void ChangeStatus(ScenarioUiStatus newStatus)
    {
        var engine = Engine;
        status = newStatus;
        if (engine is null) return;
        switch (newStatus)
        {
            case ScenarioUiStatus.Backlog:
                MessageWindowManager?.Close();
                engine.SelectionManager?.Close();
                engine.BacklogView?.Open(() => Status = ScenarioUiStatus.Default);
                break;
            case ScenarioUiStatus.HideMessageWindow:
                MessageWindowManager?.Close();
                engine.SelectionManager?.Close();
                break;
            default:
                if (engine.BacklogView is { IsOpen: true } backlog) backlog.Close();
                if (engine.IsPlaying) MessageWindowManager?.Open();
                engine.SelectionManager?.Open();
                break;
        }
    }

    protected override void OnUpdate()
    {
        if (Engine is not { } engine) return;
        engine.IsForceSkip = false;
        if (!engine.Input.EnableInput) return;
        var input = engine.Input;
        switch (status)
        {
            case ScenarioUiStatus.Backlog:
                if (input.IsInputCloseBackLog()) Status = ScenarioUiStatus.Default;
                return;
            case ScenarioUiStatus.HideMessageWindow when input.IsInputGuiClose():
                Status = ScenarioUiStatus.Default;
                return;
            case ScenarioUiStatus.Default when input.IsInputGuiClose() && engine.IsPlaying:
                Status = ScenarioUiStatus.HideMessageWindow;
                return;
        }
        if (status == ScenarioUiStatus.Default && Strategy is { } keys)
        {
            var config = engine.Config;
            if (keys.IsInputToggleAuto()) config.IsAutoAdvance = !config.IsAutoAdvance;
            if (keys.IsInputToggleSkip()) config.IsSkip = !config.IsSkip;
            engine.IsForceSkip = input.IsInputForceSkip();
        }
        base.OnUpdate();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        Engine?.Input.Reset();
    }
}
