namespace Vespal.Scenario;

/// <summary>
/// A compiled script command. The player runs <see cref="DoCommand"/> once when it reaches the
/// command, then asks <see cref="Wait"/> once per frame until it answers false and moves on.
/// Custom commands (built by the <see cref="ScenarioCompiler.CreateCustomCommand"/> hook) derive from it.
/// </summary>
public abstract class ScenarioCommand
{
    protected ScenarioCommand(ScriptRow row)
    {
        Row = row ?? throw new ArgumentNullException(nameof(row));
    }

    /// <summary>The script line the command was built from.</summary>
    public ScriptRow Row { get; }

    public abstract void DoCommand(ScenarioEngine engine);

    /// <summary>True while the command still holds the scenario (a page, a choice, a wait). Runs first in the frame of <see cref="DoCommand"/>.</summary>
    public virtual bool Wait(ScenarioEngine engine) => false;

    public override string ToString() => $"{GetType().Name} ({Row.Location})";
}

/// <summary>
/// Asked for every command id the script format does not know. A handler that knows the id sets
/// <paramref name="command"/>; one that does not sets it to null. The first command given wins.
/// </summary>
public delegate void CreateCustomCommandHandler(string id, ScriptRow row, ScenarioDataManager? dataManager, out ScenarioCommand? command);
