using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Teaches the scenario parser the game's own command: "SLG" marks where a story scene hands over
/// to the planner. The hook is static and holds no instance, so it is added once for the process:
/// a later boot (or a second scene) finds it in place, and no boot ever sees it missing.
/// </summary>
public sealed class CustomCommand : ScenarioCustomCommandManager
{
    public const string SlgId = "SLG";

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

    public override void OnClear() { }

    public static void CreateCustomCommand(string id, ScriptRow row, ScenarioDataManager? dataManager, out ScenarioCommand? command)
    {
        command = id == SlgId ? new AdvCommandSLG(row) : null;
    }
}

/// <summary>Where the story hands over to the planner; the scene flow does the hand-over, the command only logs.</summary>
public sealed class AdvCommandSLG(ScriptRow row) : ScenarioCommand(row)
{
    public string log = "";

    public override void DoCommand(ScenarioEngine engine) => Log.Info(log);
}
