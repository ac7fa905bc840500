using System.Globalization;

namespace Vespal.Scenario;

/// <summary>
/// Parses and type-checks an expression: integers, true and false, declared int and bool
/// parameters, ( ), unary ! and -, * / %, + -, comparisons, == !=, &amp;&amp; and ||, in rising order
/// of looseness. Nesting (brackets, ! and -) deeper than <see cref="MaxDepth"/> and more than
/// <see cref="MaxTerms"/> values are errors, so no line can exhaust the stack.
/// </summary>
internal sealed class ExpressionParser
{
    public const int MaxDepth = 64;
    public const int MaxTerms = 1000;

    readonly ScriptRow row;
    readonly string text;
    readonly int firstColumn;
    readonly Func<string, ParameterType?> declaredType;
    int pos;
    int depth;
    int terms;
    ScriptError? error;

    ExpressionParser(ScriptRow row, string text, int firstColumn, Func<string, ParameterType?> declaredType)
    {
        this.row = row;
        this.text = text;
        this.firstColumn = firstColumn;
        this.declaredType = declaredType;
    }

    /// <summary>
    /// Compiles <paramref name="text"/>, which starts at <paramref name="column"/> of the row's line.
    /// Null with <paramref name="error"/> set when it is malformed or ill-typed.
    /// </summary>
    public static ScenarioExpression? Parse(ScriptRow row, string text, int column, Func<string, ParameterType?> declaredType, out ScriptError? error)
    {
        var parser = new ExpressionParser(row, text, column, declaredType);
        var node = parser.Run();
        error = parser.error;
        return node is null ? null : new ScenarioExpression(text.Trim(), node);
    }

    ExpressionNode? Run()
    {
        SkipBlanks();
        if (pos >= text.Length) return Fail("an expression is missing here");
        var node = ParseOr();
        if (node is null) return null;
        SkipBlanks();
        if (pos < text.Length)
            return Fail($"unexpected \"{text[pos..].Trim()}\" after the expression{(text[pos] == '=' ? " (compare with ==)" : "")}");
        return node;
    }

    ExpressionNode? ParseOr() => ParseLogical("||", ParseAnd);

    ExpressionNode? ParseAnd() => ParseLogical("&&", ParseEquality);

    ExpressionNode? ParseLogical(string op, Func<ExpressionNode?> next)
    {
        var left = next();
        while (left is not null)
        {
            var at = Mark();
            if (!Accept(op)) break;
            var right = next();
            if (right is null) return null;
            if (left.Type != ParameterType.Bool || right.Type != ParameterType.Bool)
                return FailAt(at, $"\"{op}\" joins two bool values");
            left = new BinaryNode(op, left, right, ParameterType.Bool);
        }
        return left;
    }

    ExpressionNode? ParseEquality()
    {
        var left = ParseComparison();
        while (left is not null)
        {
            var at = Mark();
            var op = Accept("==") ? "==" : Accept("!=") ? "!=" : null;
            if (op is null) break;
            var right = ParseComparison();
            if (right is null) return null;
            if (left.Type != right.Type) return FailAt(at, $"\"{op}\" compares values of one type (here {Name(left.Type)} and {Name(right.Type)})");
            left = new BinaryNode(op, left, right, ParameterType.Bool);
        }
        return left;
    }

    ExpressionNode? ParseComparison()
    {
        var left = ParseAdditive();
        if (left is null) return null;
        var at = Mark();
        var op = Accept("<=") ? "<=" : Accept(">=") ? ">=" : Accept("<") ? "<" : Accept(">") ? ">" : null;
        if (op is null) return left;
        var right = ParseAdditive();
        if (right is null) return null;
        if (left.Type != ParameterType.Int || right.Type != ParameterType.Int) return FailAt(at, $"\"{op}\" compares two int values");
        return new BinaryNode(op, left, right, ParameterType.Bool);
    }

    ExpressionNode? ParseAdditive() => ParseArithmetic(ParseMultiplicative, "+", "-");

    ExpressionNode? ParseMultiplicative() => ParseArithmetic(ParseUnary, "*", "/", "%");

    ExpressionNode? ParseArithmetic(Func<ExpressionNode?> next, params string[] ops)
    {
        var left = next();
        while (left is not null)
        {
            var at = Mark();
            var op = Array.Find(ops, Peek);
            if (op is null) break;
            Accept(op);
            var right = next();
            if (right is null) return null;
            if (left.Type != ParameterType.Int || right.Type != ParameterType.Int) return FailAt(at, $"\"{op}\" works on int values");
            left = new BinaryNode(op, left, right, ParameterType.Int);
        }
        return left;
    }

    ExpressionNode? ParseUnary()
    {
        var at = Mark();
        if (Peek("!") && !Peek("!="))
        {
            Accept("!");
            if (!Enter(at)) return null;
            var operand = ParseUnary();
            depth--;
            if (operand is null) return null;
            return operand.Type == ParameterType.Bool ? new UnaryNode('!', operand) : FailAt(at, "\"!\" works on a bool value");
        }
        if (Accept("-"))
        {
            // A negative literal is read whole, so int.MinValue can be written.
            SkipBlanks();
            if (pos < text.Length && char.IsAsciiDigit(text[pos])) return ParseNumber(at, negative: true);
            if (!Enter(at)) return null;
            var operand = ParseUnary();
            depth--;
            if (operand is null) return null;
            return operand.Type == ParameterType.Int ? new UnaryNode('-', operand) : FailAt(at, "\"-\" works on an int value");
        }
        return ParsePrimary();
    }

    /// <summary>One level deeper; false (the error set) past <see cref="MaxDepth"/>.</summary>
    bool Enter(int at)
    {
        if (++depth <= MaxDepth) return true;
        FailAt(at, $"the expression nests deeper than {MaxDepth} levels of brackets, ! and -");
        return false;
    }

    /// <summary>One more value; false (the error set) past <see cref="MaxTerms"/>.</summary>
    bool CountTerm(int at)
    {
        if (++terms <= MaxTerms) return true;
        FailAt(at, $"the expression has more than {MaxTerms} terms; split it over several lines");
        return false;
    }

    ExpressionNode? ParsePrimary()
    {
        SkipBlanks();
        var at = pos;
        if (pos >= text.Length) return Fail("a value is missing at the end of the expression");
        var c = text[pos];
        if (c == '(')
        {
            pos++;
            if (!Enter(at)) return null;
            var inner = ParseOr();
            depth--;
            if (inner is null) return null;
            if (!Accept(")")) return FailAt(at, "this '(' is never closed");
            return inner;
        }
        if (char.IsAsciiDigit(c)) return ParseNumber(at, negative: false);
        if (ScriptLineParser.IsIdentifierChar(c, first: true))
        {
            if (!CountTerm(at)) return null;
            while (pos < text.Length && ScriptLineParser.IsIdentifierChar(text[pos], first: false)) pos++;
            var name = text[at..pos];
            if (name == "true") return new LiteralNode(ParameterType.Bool, 1);
            if (name == "false") return new LiteralNode(ParameterType.Bool, 0);
            var type = declaredType(name);
            if (type is null) return FailAt(at, $"the parameter \"{name}\" is not declared (declare it with: param {name} int 0)");
            if (type is not (ParameterType.Int or ParameterType.Bool))
                return FailAt(at, $"the parameter \"{name}\" is {Name(type.Value)}; expressions use int and bool parameters");
            return new ParameterNode(type.Value, name);
        }
        return FailAt(at, $"unexpected \"{c}\" in the expression");
    }

    ExpressionNode? ParseNumber(int at, bool negative)
    {
        if (!CountTerm(at)) return null;
        var start = pos;
        while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
        if (pos < text.Length && ScriptLineParser.IsIdentifierChar(text[pos], first: false))
            return FailAt(at, $"\"{text[at..(pos + 1)].Trim()}\" is not a number");
        var digits = (negative ? "-" : "") + text[start..pos];
        if (!int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return FailAt(at, $"{digits} is outside the int range");
        return new LiteralNode(ParameterType.Int, value);
    }

    int Mark()
    {
        SkipBlanks();
        return pos;
    }

    bool Peek(string op)
    {
        SkipBlanks();
        return string.CompareOrdinal(text, pos, op, 0, op.Length) == 0;
    }

    /// <summary>Callers try the longer operators first, so "<" never takes the first half of "<=".</summary>
    bool Accept(string op)
    {
        if (!Peek(op)) return false;
        pos += op.Length;
        return true;
    }

    void SkipBlanks()
    {
        while (pos < text.Length && text[pos] is ' ' or '\t' or '\u3000') pos++;
    }

    ExpressionNode? Fail(string message) => FailAt(pos, message);

    ExpressionNode? FailAt(int at, string message)
    {
        error ??= row.ErrorAt(firstColumn + at, message);
        return null;
    }

    static string Name(ParameterType type) => type.ToString().ToLowerInvariant();
}
