using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>Shows the skip and auto indicators while the engine skips or advances on its own.</summary>
public sealed class AdvSkipAutoIconChecker : Component
{
    public ScenarioEngine? engine;
    public SceneObject? autoIcon;
    public SceneObject? skipIcon;

    public ScenarioEngine? Engine => engine is { IsAlive: true } ? engine : engine = World.FindFirst<ScenarioEngine>(includeInactive: true);

    protected override void OnLateUpdate()
    {
        if (Engine is not { } adv) return;
        Follow(skipIcon, adv.Config.IsSkip);
        Follow(autoIcon, adv.Config.IsAutoAdvance);
    }

    static void Follow(SceneObject? icon, bool on)
    {
        if (icon is { IsAlive: true } && icon.ActiveSelf != on) icon.SetActive(on);
    }
}
