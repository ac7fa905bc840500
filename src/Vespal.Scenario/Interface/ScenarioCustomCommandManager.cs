using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// Base of a component that teaches the engine custom commands. The engine calls
/// <see cref="OnBootInit"/> on every one in the scene (inactive ones too) when it boots, before it
/// compiles the chapters, and <see cref="OnClear"/> whenever it clears its scene.
/// </summary>
public abstract class ScenarioCustomCommandManager : Component
{
    /// <summary>Add the custom-command hook here (see <see cref="ScenarioCompiler.CreateCustomCommand"/>).</summary>
    public virtual void OnBootInit() { }

    public virtual void OnClear() { }
}
