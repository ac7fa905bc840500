using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Teaches the scenario parser the game's own commands: "SLG" marks where a story scene hands over
/// to the planner. The hook is static, so a second boot replaces it rather than adding it twice.
/// </summary>
public sealed class CustomCommand : ScenarioCustomCommandManager
{
    public override void OnBootInit()
    {
        ScenarioCompiler.CreateCustomCommand -= CreateCustomCommand;
        ScenarioCompiler.CreateCustomCommand += CreateCustomCommand;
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
