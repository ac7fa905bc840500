using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Teaches the scenario parser the game's own commands: "SLG" marks where a story scene hands over
/// to the planner. The hook is static and holds no instance, so it is added once for the process:
/// a later boot (or a second scene) finds it in place, and no boot ever sees it missing.
/// </summary>
public sealed class CustomCommand : ScenarioCustomCommandManager
{
    static readonly Lock gate = new();
    static bool installed;

    public override void OnBootInit()
    {
        lock (gate)
        {
            if (installed) return;
            ScenarioCompiler.CreateCustomCommand += CreateCustomCommand;
            installed = true;
        }
    }

    static void CreateCustomCommand(string id, ScriptRow row, ScenarioDataManager? dataManager, out ScenarioCommand? command)
    {
        command = id == "SLG" ? new AdvCommandSLG(row) : null;
    }
}

/// <summary>The "SLG" command: it changes nothing in the scene and only writes its log text.</summary>
public sealed class AdvCommandSLG(ScriptRow row) : ScenarioCommand(row)
{
    public string log = "";

    public override void DoCommand(ScenarioEngine engine) => Log.Info(log);
}
