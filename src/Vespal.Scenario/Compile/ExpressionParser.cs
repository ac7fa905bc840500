/*
 * Compiles the text of one expression into a postfix program, its result type and the stack depth
 * it needs, in a single recursive-descent pass. Parse sets up the parser and calls Run, which goes
 * down through one method per precedence level, the loosest first, until ParsePrimary reads a
 * single value. Each level appends its step after those of its operands and returns the type of
 * the value left on the stack, or null once an error is recorded, which its callers pass straight
 * up. All levels share the read position and the counters.
 */
using System.Globalization;

namespace Vespal.Scenario;

/// <summary>The type of a declared parameter read from a script line, and its name as declared; null when it is not declared.</summary>
internal delegate ParameterType? ParameterLookup(ReadOnlySpan<char> name, out string declaredName);

/// <summary>
/// Parses and type-checks an expression: integers, true and false, declared int and bool
/// parameters, ( ), unary ! and -, * / %, + -, comparisons, == !=, &amp;&amp; and ||, in rising order
/// of looseness. Nesting (brackets, ! and -) deeper than <see cref="MaxDepth"/> and more than
/// <see cref="MaxTerms"/> values are errors, so no line can exhaust the stack.
/// </summary>
/// <remarks>
/// The steps of the postfix program are written while the line is read, into a list kept for the
/// next expression: an expression costs its program, its text and nothing else.
/// </remarks>
internal ref struct ExpressionParser
{
    public const int MaxDepth = 64;
    public const int MaxTerms = 1000;

    /// <summary>
    /// Kept per thread, so parses on different threads don't mix their steps. A lookup must not
    /// call Parse itself: on the same thread that would clear the steps written so far.
    /// </summary>
    [ThreadStatic] static List<ScenarioExpression.Instruction>? scratch;

    readonly ScriptRow row;
    readonly ReadOnlySpan<char> text;
    /// <summary>
    /// Column of the first character of the text in the row's line; offsets into the text are added
    /// to it to place errors.
    /// </summary>
    readonly int firstColumn;
    readonly ParameterLookup lookup;
    readonly List<ScenarioExpression.Instruction> program;
    int pos;
    int depth;
    int terms;
    /// <summary>
    /// Values on the stack at this point of the program, followed while steps are written; maxStack
    /// keeps the highest count reached.
    /// </summary>
    int stack;
    int maxStack;
    ScriptError? error;

    ExpressionParser(ScriptRow row, ReadOnlySpan<char> text, int firstColumn, ParameterLookup lookup, List<ScenarioExpression.Instruction> program)
    {
        this.row = row;
        this.text = text;
        this.firstColumn = firstColumn;
        this.lookup = lookup;
        this.program = program;
    }

    /// <summary>
    /// Compiles <paramref name="text"/>, which starts at <paramref name="column"/> of the row's line.
    /// Null with <paramref name="error"/> set when it is malformed or ill-typed.
    /// </summary>
    public static ScenarioExpression? Parse(ScriptRow row, ReadOnlySpan<char> text, int column, ParameterLookup lookup, out ScriptError? error)
    {
        // Created here and not in an initializer, which would run for one thread only and leave
        // the field null on the others.
        var program = scratch ??= [];
        program.Clear();
        var parser = new ExpressionParser(row, text, column, lookup, program);
        var type = parser.Run();
        error = parser.error;
        // The steps are copied out because the next Parse on this thread clears the list.
        return type is null ? null : new ScenarioExpression(text.Trim().ToString(), type.Value, [.. program], Math.Max(parser.maxStack, 1));
    }

    ParameterType? Run()
    {
        SkipBlanks();
        if (pos >= text.Length) return Fail("an expression is missing here");
        var type = ParseOr();
        if (type is null) return null;
        SkipBlanks();
        // Comparisons don't chain, so in "1 < 2 < 3" the second "<" is left over and reported
        // here.
        if (pos < text.Length)
            return Fail($"unexpected \"{text[pos..].Trim().ToString()}\" after the expression{(text[pos] == '=' ? " (compare with ==)" : "")}");
        return type;
    }

    /// <summary>
    /// The entry level, also used again for the inside of brackets.
    /// </summary>
    ParameterType? ParseOr() => ParseLogical(or: true);

    ParameterType? ParseAnd() => ParseLogical(or: false);

    /// <summary>|| (or) and &amp;&amp;: the left value decides whether the right side runs at all.</summary>
    ParameterType? ParseLogical(bool or)
    {
        var op = or ? "||" : "&&";
        var left = or ? ParseAnd() : ParseEquality();
        while (left is not null)
        {
            var at = Mark();
            if (!Accept(op)) break;
            // Remembers where the jump stands, as its target is known only once the right side has
            // been written.
            var jump = program.Count;
            program.Add(new(or ? ScenarioExpression.OpCode.OrJump : ScenarioExpression.OpCode.AndJump));
            stack--; // the right side's value takes the left one's place
            var right = or ? ParseAnd() : ParseEquality();
            if (right is null) return null;
            // Types are checked after both sides are read, so an error inside the right side is
            // reported before a mismatch at the operator.
            if (left != ParameterType.Bool || right != ParameterType.Bool)
                return FailAt(at, $"\"{op}\" joins two bool values");
            // The target is the index just after the right side. For "a && b" the steps are Load a
            // at 0, AndJump at 1 and Load b at 2, so the jump gets 3.
            program[jump] = program[jump] with { Value = program.Count };
            left = ParameterType.Bool;
        }
        return left;
    }

    /// <summary>
    /// Joins from the left: "1 == 1 == true" compares two ints, then the bool result with true,
    /// while "1 == 2 == 3" fails at the second operator.
    /// </summary>
    ParameterType? ParseEquality()
    {
        var left = ParseComparison();
        while (left is not null)
        {
            var at = Mark();
            var op = Accept("==") ? "==" : Accept("!=") ? "!=" : null;
            if (op is null) break;
            var right = ParseComparison();
            if (right is null) return null;
            if (left != right) return FailAt(at, $"\"{op}\" compares values of one type (here {Name(left.Value)} and {Name(right.Value)})");
            Emit(op == "==" ? ScenarioExpression.OpCode.Equal : ScenarioExpression.OpCode.NotEqual);
            left = ParameterType.Bool;
        }
        return left;
    }

    /// <summary>
    /// Takes at most one operator, since its bool result could not be an operand of another int
    /// comparison.
    /// </summary>
    ParameterType? ParseComparison()
    {
        var left = ParseAdditive();
        if (left is null) return null;
        var at = Mark();
        var op = Accept("<=") ? "<=" : Accept(">=") ? ">=" : Accept("<") ? "<" : Accept(">") ? ">" : null;
        if (op is null) return left;
        var right = ParseAdditive();
        if (right is null) return null;
        if (left != ParameterType.Int || right != ParameterType.Int) return FailAt(at, $"\"{op}\" compares two int values");
        Emit(op switch
        {
            "<=" => ScenarioExpression.OpCode.LessOrEqual,
            ">=" => ScenarioExpression.OpCode.GreaterOrEqual,
            "<" => ScenarioExpression.OpCode.Less,
            _ => ScenarioExpression.OpCode.Greater,
        });
        return ParameterType.Bool;
    }

    ParameterType? ParseAdditive()
    {
        var left = ParseMultiplicative();
        while (left is not null)
        {
            var at = Mark();
            var op = Peek("+") ? "+" : Peek("-") ? "-" : null;
            if (op is null) break;
            // Peek has already skipped the blanks, so pos stands on the operator itself.
            pos += op.Length;
            var right = ParseMultiplicative();
            if (right is null) return null;
            if (left != ParameterType.Int || right != ParameterType.Int) return FailAt(at, $"\"{op}\" works on int values");
            Emit(op == "+" ? ScenarioExpression.OpCode.Add : ScenarioExpression.OpCode.Subtract);
        }
        return left;
    }

    /// <summary>
    /// Operands are read by ParseUnary, so a sign binds tighter than the operator: "2 * -3" needs
    /// no brackets.
    /// </summary>
    ParameterType? ParseMultiplicative()
    {
        var left = ParseUnary();
        while (left is not null)
        {
            var at = Mark();
            var op = Peek("*") ? "*" : Peek("/") ? "/" : Peek("%") ? "%" : null;
            if (op is null) break;
            pos += op.Length;
            var right = ParseUnary();
            if (right is null) return null;
            if (left != ParameterType.Int || right != ParameterType.Int) return FailAt(at, $"\"{op}\" works on int values");
            Emit(op switch
            {
                "*" => ScenarioExpression.OpCode.Multiply,
                "/" => ScenarioExpression.OpCode.Divide,
                _ => ScenarioExpression.OpCode.Remainder,
            });
        }
        return left;
    }

    ParameterType? ParseUnary()
    {
        var at = Mark();
        // A "!=" with no left value is not taken for "!"; it falls through to ParsePrimary, which
        // reports it as unexpected.
        if (Peek("!") && !Peek("!="))
        {
            Accept("!");
            if (!Enter(at)) return null;
            // Reads only a unary operand, so "!a == b" means (!a) == b, and "!a > 1" fails for an
            // int a, where "!(a > 1)" works.
            var operand = ParseUnary();
            depth--;
            if (operand is null) return null;
            if (operand != ParameterType.Bool) return FailAt(at, "\"!\" works on a bool value");
            // Added directly and not through Emit, because the step takes one value and leaves
            // one, so the stack count stays the same.
            program.Add(new(ScenarioExpression.OpCode.Not));
            return ParameterType.Bool;
        }
        if (Accept("-"))
        {
            // A negative literal is read whole, so int.MinValue can be written.
            SkipBlanks();
            // For "-2147483648" the digits alone would overflow an int. Blanks after the sign are
            // allowed, while "-(5)" goes on to a Negate step.
            if (pos < text.Length && char.IsAsciiDigit(text[pos])) return ParseNumber(at, negative: true);
            if (!Enter(at)) return null;
            var operand = ParseUnary();
            depth--;
            if (operand is null) return null;
            if (operand != ParameterType.Int) return FailAt(at, "\"-\" works on an int value");
            program.Add(new(ScenarioExpression.OpCode.Negate));
            return ParameterType.Int;
        }
        return ParsePrimary();
    }

    /// <summary>One level deeper; false (the error set) past <see cref="MaxDepth"/>.</summary>
    bool Enter(int at)
    {
        // The 64th level passes and the 65th fails. Callers lower depth after the operand, so
        // brackets side by side don't add up: "(1) + (2)" never goes past 1.
        if (++depth <= MaxDepth) return true;
        FailAt(at, $"the expression nests deeper than {MaxDepth} levels of brackets, ! and -");
        return false;
    }

    /// <summary>One more value; false (the error set) past <see cref="MaxTerms"/>.</summary>
    bool CountTerm(int at)
    {
        // Unlike depth, this count never goes down: it covers the numbers, bool literals and
        // parameters of the whole expression.
        if (++terms <= MaxTerms) return true;
        FailAt(at, $"the expression has more than {MaxTerms} terms; split it over several lines");
        return false;
    }

    ParameterType? ParsePrimary()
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
            // Reported at the opening bracket, and also when something else stands where ")"
            // should be, as in "(1 2)".
            if (!Accept(")")) return FailAt(at, "this '(' is never closed");
            return inner;
        }
        if (char.IsAsciiDigit(c)) return ParseNumber(at, negative: false);
        if (ScriptLineParser.IsIdentifierChar(c, first: true))
        {
            if (!CountTerm(at)) return null;
            while (pos < text.Length && ScriptLineParser.IsIdentifierChar(text[pos], first: false)) pos++;
            var name = text[at..pos];
            // The literals are tested before the lookup, so a parameter named true or false can't
            // be reached from an expression. Bools are pushed as 1 and 0.
            if (name.SequenceEqual("true")) return Push(ParameterType.Bool, 1);
            if (name.SequenceEqual("false")) return Push(ParameterType.Bool, 0);
            var type = lookup(name, out var declared);
            if (type is null) return FailAt(at, $"the parameter \"{name.ToString()}\" is not declared (declare it with: param {name.ToString()} int 0)");
            if (type is not (ParameterType.Int or ParameterType.Bool))
                return FailAt(at, $"the parameter \"{name.ToString()}\" is {Name(type.Value)}; expressions use int and bool parameters");
            // The step keeps the name the lookup gave back, not the slice of the line.
            program.Add(new(ScenarioExpression.OpCode.Load, 0, declared, type.Value));
            Grow();
            return type;
        }
        return FailAt(at, $"unexpected \"{c}\" in the expression");
    }

    /// <summary>
    /// Expects pos on the first digit; at is the start of the literal for errors, which is the sign
    /// for a negative one.
    /// </summary>
    ParameterType? ParseNumber(int at, bool negative)
    {
        if (!CountTerm(at)) return null;
        var start = pos;
        while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
        // Refuses "12ab" as a whole, quoting "12a", instead of reading 12 and then stumbling over
        // the rest.
        if (pos < text.Length && ScriptLineParser.IsIdentifierChar(text[pos], first: false))
            return FailAt(at, $"\"{text[at..(pos + 1)].Trim().ToString()}\" is not a number");
        var digits = text[start..pos];
        // One place more than the digits, for the sign. Long runs of digits go to the heap, so the
        // line's length can't use up the stack.
        Span<char> signed = digits.Length < 64 ? stackalloc char[digits.Length + 1] : new char[digits.Length + 1];
        signed[0] = '-';
        digits.CopyTo(signed[1..]);
        // A positive number skips the sign in the buffer: "5" is parsed from the second character
        // on, "- 5" as "-5".
        ReadOnlySpan<char> written = negative ? signed : signed[1..];
        if (!int.TryParse(written, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return FailAt(at, $"{written.ToString()} is outside the int range");
        return Push(ParameterType.Int, value);
    }

    ParameterType Push(ParameterType type, int value)
    {
        program.Add(new(ScenarioExpression.OpCode.Push, value));
        Grow();
        return type;
    }

    /// <summary>
    /// Called once for each step that adds a value. "1 + 2 * 3" pushes three values before the
    /// first operator, so maxStack becomes 3.
    /// </summary>
    void Grow() => maxStack = Math.Max(maxStack, ++stack);

    /// <summary>A step that takes two values and leaves one.</summary>
    void Emit(ScenarioExpression.OpCode code)
    {
        program.Add(new(code));
        stack--;
    }

    int Mark()
    {
        SkipBlanks();
        return pos;
    }

    /// <summary>
    /// Moves pos over blanks even when the answer is false, but never over the operator.
    /// </summary>
    bool Peek(string op)
    {
        SkipBlanks();
        return text[pos..].StartsWith(op, StringComparison.Ordinal);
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

    /// <summary>
    /// Places the error at the current position, for callers that have no earlier mark.
    /// </summary>
    ParameterType? Fail(string message) => FailAt(pos, message);

    ParameterType? FailAt(int at, string message)
    {
        // Only the first error is kept, so a later failure on the way up can't hide the cause. The
        // null result lets callers return the call directly.
        error ??= row.ErrorAt(firstColumn + at, message);
        return null;
    }

    static string Name(ParameterType type) => type.ToString().ToLowerInvariant();
}
