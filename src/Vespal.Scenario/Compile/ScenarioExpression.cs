using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// A compiled integer or bool expression over the scenario parameters (docs/scenario-format.md).
/// Types are checked when it is compiled; evaluation never throws: a fault (division by zero,
/// overflow, a parameter missing at run time) is logged with the script line and gives 0 or false.
/// </summary>
public sealed class ScenarioExpression
{
    readonly ExpressionNode root;

    internal ScenarioExpression(string text, ExpressionNode root)
    {
        Text = text;
        this.root = root;
    }

    public string Text { get; }

    /// <summary><see cref="ParameterType.Int"/> or <see cref="ParameterType.Bool"/>.</summary>
    public ParameterType Type => root.Type;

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
            return root.Evaluate(new ExpressionContext(parameters, row));
        }
        catch (OverflowException)
        {
            Log.Error($"{row?.Location ?? "expression"}: \"{Text}\" overflows the integer range; it counts as 0.");
            return 0;
        }
    }

    public override string ToString() => Text;
}

internal readonly record struct ExpressionContext(ParameterTable Parameters, ScriptRow? Row)
{
    public string Where => Row?.Location ?? "expression";
}

/// <summary>A node of a compiled expression; bools evaluate to 1 or 0.</summary>
internal abstract class ExpressionNode(ParameterType type)
{
    public ParameterType Type { get; } = type;
    public abstract int Evaluate(in ExpressionContext context);
}

internal sealed class LiteralNode(ParameterType type, int value) : ExpressionNode(type)
{
    public override int Evaluate(in ExpressionContext context) => value;
}

internal sealed class ParameterNode(ParameterType type, string name) : ExpressionNode(type)
{
    public override int Evaluate(in ExpressionContext context)
    {
        if (Type == ParameterType.Bool)
        {
            if (context.Parameters.TryGetBool(name, out var b)) return b ? 1 : 0;
        }
        else if (context.Parameters.TryGetInt(name, out var i)) return i;
        Log.Error($"{context.Where}: the {(Type == ParameterType.Bool ? "bool" : "int")} parameter \"{name}\" is not declared; it counts as {(Type == ParameterType.Bool ? "false" : "0")}.");
        return 0;
    }
}

internal sealed class UnaryNode(char op, ExpressionNode operand) : ExpressionNode(op == '!' ? ParameterType.Bool : ParameterType.Int)
{
    public override int Evaluate(in ExpressionContext context)
    {
        var v = operand.Evaluate(context);
        return op == '!' ? (v == 0 ? 1 : 0) : checked(-v);
    }
}

internal sealed class BinaryNode(string op, ExpressionNode left, ExpressionNode right, ParameterType type) : ExpressionNode(type)
{
    public override int Evaluate(in ExpressionContext context)
    {
        // && and || look at the right side only when they need it.
        if (op == "&&") return left.Evaluate(context) != 0 && right.Evaluate(context) != 0 ? 1 : 0;
        if (op == "||") return left.Evaluate(context) != 0 || right.Evaluate(context) != 0 ? 1 : 0;
        var a = left.Evaluate(context);
        var b = right.Evaluate(context);
        switch (op)
        {
            case "+": return checked(a + b);
            case "-": return checked(a - b);
            case "*": return checked(a * b);
            case "/":
            case "%":
                if (b == 0)
                {
                    Log.Error($"{context.Where}: division by zero in \"{op}\"; the result counts as 0.");
                    return 0;
                }
                return op == "/" ? checked(a / b) : a % b;
            case "==": return a == b ? 1 : 0;
            case "!=": return a != b ? 1 : 0;
            case "<": return a < b ? 1 : 0;
            case "<=": return a <= b ? 1 : 0;
            case ">": return a > b ? 1 : 0;
            default: return a >= b ? 1 : 0;
        }
    }
}
