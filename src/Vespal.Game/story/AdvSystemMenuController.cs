using Vespal.Engine;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// A pointer-only system menu for story scenes (voice, save, load, backlog, settings, quit, auto
/// and skip). It switches itself off when it is made and nothing in this game switches it on; once
/// enabled, a button acts only while the story waits for the player and otherwise advances the text.
/// </summary>
public sealed class AdvSystemMenuController : Component
{
    public CanvasGroup? canvasGroupMenu;
    public ScenarioEngine? engine;
    public UIMouseOnlyToggle? toggleAuto, toggleSkip;
    public UIMouseOnlyButton? buttonVoiceHighlight, buttonSave, buttonLoad, buttonBacklog, buttonSettings, buttonQuit;
    public Label? textInfo;

    public bool IsOpen { get; set; }

    public ScenarioEngine? Engine => engine is { IsAlive: true } ? engine : engine = World.FindFirst<ScenarioEngine>(includeInactive: true);

    protected override void OnCreate()
    {
        canvasGroupMenu?.Owner.SetActive(false);
        Enabled = false;
    }

    protected override void OnStart()
    {
        toggleAuto?.OnChangeValue.AddListener(on => { if (Engine is { } e) e.Config.IsAutoAdvance = on; });
        toggleSkip?.OnChangeValue.AddListener(on => { if (Engine is { } e) e.Config.IsSkip = on; });
        Bind(buttonVoiceHighlight, e => e.ReplayLastVoice());
        Bind(buttonSave, _ => CustomAdvUguiManager.OpenSaveLoadView(save: true, this));
        Bind(buttonLoad, _ => CustomAdvUguiManager.OpenSaveLoadView(save: false, this));
        Bind(buttonBacklog, e => { if (e.UiManager is { } ui) ui.Status = ScenarioUiStatus.Backlog; });
        Bind(buttonSettings, _ => CustomAdvUguiManager.OpenSettings(this));
        Bind(buttonQuit, _ => GameManager.Instance?.GameExit(null));
    }

    protected override void OnLateUpdate()
    {
        if (Engine is { } adv)
        {
            if (toggleAuto is { } auto && auto.IsOn != adv.Config.IsAutoAdvance) auto.SetIsOnWithoutNotify(adv.Config.IsAutoAdvance);
            if (toggleSkip is { } skip && skip.IsOn != adv.Config.IsSkip) skip.SetIsOnWithoutNotify(adv.Config.IsSkip);
        }
        var pad = GamepadTypeDetector.WasGamepadUsedLast();
        if (canvasGroupMenu is { } group)
        {
            group.Alpha = pad ? 0f : 1f;
            group.Interactable = !pad;
            group.BlocksPointer = !pad;
        }
    }

    void Bind(UIMouseOnlyButton? button, Action<ScenarioEngine> action) => button?.OnClick.AddListener(() =>
    {
        if (Engine is not { } adv) return;
        if (adv.IsWaitInput) action(adv);
        else adv.Input.SetIsNextButton(true);
    });
}
