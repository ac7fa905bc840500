using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>Teaches the scenario parser the game's own command, "SLG".</summary>
public sealed class CustomCommand : ScenarioCustomCommandManager
{
    public const string SlgId = "SLG";

    public override void OnBootInit()
    {
        // The hook is shared by every engine in the process; one entry of it is enough.
        ScenarioCompiler.CreateCustomCommand -= CreateCustomCommand;
        ScenarioCompiler.CreateCustomCommand += CreateCustomCommand;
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
