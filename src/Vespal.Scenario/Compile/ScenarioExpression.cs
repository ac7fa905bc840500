using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// A compiled integer or bool expression over the scenario parameters (docs/scenario-format.md).
/// Types are checked when it is compiled; evaluation never throws: a fault (division by zero,
/// overflow, a parameter missing at run time) is logged with the script line and gives 0 or false.
/// It is a postfix program run over a value stack, so no length of expression can exhaust the call stack.
/// </summary>
public sealed class ScenarioExpression
{
    /// <summary>Programs that need no more values at once than this evaluate on the call stack's own memory.</summary>
    const int StackallocLimit = 128;

    readonly ParameterType type;
    readonly Instruction[] program;
    readonly int maxStack;

    /// <param name="maxStack">The most values the program holds at once.</param>
    internal ScenarioExpression(string text, ParameterType type, Instruction[] program, int maxStack)
    {
        Text = text;
        this.type = type;
        this.program = program;
        this.maxStack = maxStack;
    }

    public string Text { get; }

    /// <summary><see cref="ParameterType.Int"/> or <see cref="ParameterType.Bool"/>.</summary>
    public ParameterType Type => type;

    public int EvaluateInt(ParameterTable parameters, ScriptRow? row = null) => Run(parameters, row);

    public bool EvaluateBool(ParameterTable parameters, ScriptRow? row = null) => Run(parameters, row) != 0;

    /// <summary>The value as a parameter value of the expression's type.</summary>
    public ParameterValue Evaluate(ParameterTable parameters, ScriptRow? row = null)
    {
        var value = Run(parameters, row);
        return Type == ParameterType.Bool ? ParameterValue.Of(value != 0) : ParameterValue.Of(value);
    }

    int Run(ParameterTable parameters, ScriptRow? row)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        try
        {
            var values = maxStack <= StackallocLimit ? stackalloc int[StackallocLimit] : new int[maxStack];
            return Execute(values, parameters, row);
        }
        catch (OverflowException)
        {
            Log.Error($"{row?.Location ?? "expression"}: \"{Text}\" overflows the integer range; it counts as 0.");
            return 0;
        }
    }

    int Execute(Span<int> values, ParameterTable parameters, ScriptRow? row)
    {
        var top = -1;
        for (var i = 0; i < program.Length; i++)
        {
            ref readonly var step = ref program[i];
            switch (step.Code)
            {
                case OpCode.Push:
                    values[++top] = step.Value;
                    break;
                case OpCode.Load:
                    values[++top] = Load(parameters, step.Name!, step.Type, row);
                    break;
                case OpCode.Not:
                    values[top] = values[top] == 0 ? 1 : 0;
                    break;
                case OpCode.Negate:
                    values[top] = checked(-values[top]);
                    break;
                case OpCode.AndJump:
                    // && and || look at the right side only when they need it; bools are 0 or 1.
                    if (values[top] == 0) i = step.Value - 1;
                    else top--;
                    break;
                case OpCode.OrJump:
                    if (values[top] != 0) i = step.Value - 1;
                    else top--;
                    break;
                default:
                    var b = values[top--];
                    values[top] = Apply(step.Code, values[top], b, row);
                    break;
            }
        }
        return values[top];
    }

    static int Load(ParameterTable parameters, string name, ParameterType type, ScriptRow? row)
    {
        if (type == ParameterType.Bool)
        {
            if (parameters.TryGetBool(name, out var b)) return b ? 1 : 0;
        }
        else if (parameters.TryGetInt(name, out var i)) return i;
        Log.Error($"{row?.Location ?? "expression"}: the {(type == ParameterType.Bool ? "bool" : "int")} parameter \"{name}\" is not declared; it counts as {(type == ParameterType.Bool ? "false" : "0")}.");
        return 0;
    }

    static int Apply(OpCode code, int a, int b, ScriptRow? row)
    {
        switch (code)
        {
            case OpCode.Add: return checked(a + b);
            case OpCode.Subtract: return checked(a - b);
            case OpCode.Multiply: return checked(a * b);
            case OpCode.Divide:
            case OpCode.Remainder:
                if (b == 0)
                {
                    Log.Error($"{row?.Location ?? "expression"}: division by zero in \"{(code == OpCode.Divide ? "/" : "%")}\"; the result counts as 0.");
                    return 0;
                }
                return code == OpCode.Divide ? checked(a / b) : a % b;
            case OpCode.Equal: return a == b ? 1 : 0;
            case OpCode.NotEqual: return a != b ? 1 : 0;
            case OpCode.Less: return a < b ? 1 : 0;
            case OpCode.LessOrEqual: return a <= b ? 1 : 0;
            case OpCode.Greater: return a > b ? 1 : 0;
            default: return a >= b ? 1 : 0;
        }
    }

    public override string ToString() => Text;

    internal enum OpCode : byte
    {
        Push, Load, Not, Negate, AndJump, OrJump,
        Add, Subtract, Multiply, Divide, Remainder, Equal, NotEqual, Less, LessOrEqual, Greater, GreaterOrEqual,
    }

    /// <summary>One step: a value to push or a jump target in <see cref="Value"/>, a parameter in <see cref="Name"/>.</summary>
    internal readonly record struct Instruction(OpCode Code, int Value = 0, string? Name = null, ParameterType Type = ParameterType.Int);
}
