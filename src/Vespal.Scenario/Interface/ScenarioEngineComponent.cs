using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// Base of the engine's parts that live on objects below the engine's object: they find the engine
/// among their parents (inactive ones too), else the first engine in the scene, or are handed one.
/// </summary>
public abstract class ScenarioEngineComponent : Component
{
    ScenarioEngine? engine;
    bool handed;

    /// <summary>The engine; null when there is none in the scene.</summary>
    public ScenarioEngine? Engine
    {
        get
        {
            if (engine is { IsAlive: true }) return engine;
            if (handed || !IsAlive) return null;
            return engine = GetComponentInParent<ScenarioEngine>(includeInactive: true) ?? World.FindFirst<ScenarioEngine>(includeInactive: true);
        }
    }

    /// <summary>Hands this part an engine (an embedded part that does not sit below it).</summary>
    public virtual void InitEngine(ScenarioEngine engine)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        handed = true;
    }

    /// <summary>Takes the handed engine back; the part finds one by itself again.</summary>
    public virtual void ReleaseEngine()
    {
        engine = null;
        handed = false;
    }
}
