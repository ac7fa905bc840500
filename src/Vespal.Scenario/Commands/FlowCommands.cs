namespace Vespal.Scenario;

/// <summary>Jumps to a label, always or when its condition holds.</summary>
internal sealed class JumpCommand(ScriptRow row, string target, ScenarioExpression? condition) : ScenarioCommand(row)
{
    public string Target { get; } = target;
    public ScenarioExpression? Condition { get; } = condition;

    public override void DoCommand(ScenarioEngine engine)
    {
        if (Condition is null || Condition.EvaluateBool(engine.Parameters, Row)) engine.ScenarioPlayer.JumpTo(Target, Row);
    }
}

/// <summary>Assigns an expression's value to a parameter (=, += or -=).</summary>
internal sealed class SetCommand(ScriptRow row, string name, string op, ScenarioExpression value) : ScenarioCommand(row)
{
    public string Name { get; } = name;
    public string Operator { get; } = op;
    public ScenarioExpression Value { get; } = value;

    public override void DoCommand(ScenarioEngine engine)
    {
        var parameters = engine.Parameters;
        bool stored;
        if (Value.Type == ParameterType.Bool)
        {
            stored = parameters.TrySetBool(Name, Value.EvaluateBool(parameters, Row));
        }
        else
        {
            var value = Value.EvaluateInt(parameters, Row);
            if (Operator != "=")
            {
                if (!parameters.TryGetInt(Name, out var old))
                {
                    Engine.Log.Error($"{Row.Location}: the int parameter \"{Name}\" is not declared; nothing is set.");
                    return;
                }
                var wide = Operator == "+=" ? (long)old + value : (long)old - value;
                if (wide is < int.MinValue or > int.MaxValue)
                {
                    // The same rule as "A = A + 1": an overflow is logged and gives 0.
                    Engine.Log.Error($"{Row.Location}: \"{Name} {Operator} {Value.Text}\" overflows the integer range; it counts as 0.");
                    wide = 0;
                }
                value = (int)wide;
            }
            stored = parameters.TrySetInt(Name, value);
        }
        if (!stored) Engine.Log.Error($"{Row.Location}: the parameter \"{Name}\" is not declared as {Value.Type.ToString().ToLowerInvariant()}; nothing is set.");
    }
}

/// <summary>Sets the captions of the save points that follow.</summary>
internal sealed class CaptionCommand(ScriptRow row, ScriptText caption) : ScenarioCommand(row)
{
    public ScriptText Caption { get; } = caption;

    public override void DoCommand(ScenarioEngine engine) => engine.ScenarioPlayer.Caption = Caption;
}

/// <summary>Ends the scenario.</summary>
internal sealed class EndCommand(ScriptRow row) : ScenarioCommand(row)
{
    public override void DoCommand(ScenarioEngine engine) => engine.ScenarioPlayer.RequestEnd(ScenarioEndReason.Scripted);

    public override bool Wait(ScenarioEngine engine) => engine.ScenarioPlayer.IsPlaying;
}

/// <summary>Holds the scenario for a time; input or skip cuts it short.</summary>
internal sealed class WaitCommand(ScriptRow row, float seconds) : ScenarioCommand(row)
{
    double until;
    long startFrame;

    public float Seconds { get; } = seconds;

    public override void DoCommand(ScenarioEngine engine)
    {
        until = engine.World.Time.Time + Seconds;
        startFrame = engine.World.Time.FrameCount;
    }

    public override bool Wait(ScenarioEngine engine)
    {
        if (engine.IsSkipping) return false;
        // The input of the frame the wait began in ended the page before it; it does not count twice.
        if (engine.Page.InputTrigger && engine.World.Time.FrameCount > startFrame) return false;
        return engine.World.Time.Time < until - 1e-6;
    }
}

/// <summary>Shows or hides the message window.</summary>
internal sealed class WindowCommand(ScriptRow row, bool show) : ScenarioCommand(row)
{
    public bool Show { get; } = show;

    public override void DoCommand(ScenarioEngine engine)
    {
        var windows = engine.MessageWindowManager;
        if (windows is null) return;
        if (Show) windows.Open();
        else windows.Close();
    }
}
