/*
 * Checks scenario expressions from source text to result: precedence, types, short circuits,
 * run-time faults and very long input. Compile turns a string into a ScenarioExpression using the
 * types declared in a ParameterTable, and a test then evaluates it against a table. That may be a
 * different table from the one compiled with, because values are looked up by name at evaluation.
 * A run-time fault does not throw: it is logged and counts as zero, so the tests for it start a
 * log capture before they evaluate.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

public class ExpressionTests
{
    static ParameterTable Table()
    {
        var table = new ParameterTable();
        table.Declare("A", ParameterValue.Of(7));
        table.Declare("B", ParameterValue.Of(-2));
        table.Declare("Zero", ParameterValue.Of(0));
        // Adding 1 to this leaves the int range, so an expression with Big + 1 in it shows by its
        // fault whether that operand was evaluated.
        table.Declare("Big", ParameterValue.Of(int.MaxValue));
        table.Declare("T", ParameterValue.Of(true));
        table.Declare("F", ParameterValue.Of(false));
        return table;
    }

    /// <summary>
    /// The parser takes a script row, so a throwaway chapter supplies one: row 0 is the label, row
    /// 1 the set line. The callback answers with the declared type of a name, or null for a name
    /// the table does not hold; no value reaches the parser.
    /// </summary>
    static ScenarioExpression Compile(string text, ParameterTable table)
    {
        Assert.True(ScenarioParser.TryParse("*L\nset A = 0", "e.scenario", out var chapter, out _));
        var expression = ExpressionParser.Parse(chapter!.Rows[1], text, 1, (ReadOnlySpan<char> name, out string declared) =>
        {
            declared = name.ToString();
            return table.TryGetDefinition(declared, out var d) ? d.Type : null;
        }, out var error);
        Assert.True(expression is not null, error?.ToString());
        return expression!;
    }

    /// <summary>
    /// A - B - 1 groups from the left: 7 - -2 is 9, less 1 is 8, while grouping from the right
    /// would give 10. Division drops the fraction towards zero, so -7 / 2 is -3. The smallest int
    /// has to parse although its digits without the minus exceed int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("1 + 2 * 3", 7)]
    [InlineData("(1 + 2) * 3", 9)]
    [InlineData("A - B - 1", 8)]
    [InlineData("A / 2", 3)]
    [InlineData("-A / 2", -3)]
    [InlineData("A % 4", 3)]
    [InlineData("- -A", 7)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("A*B", -14)]
    public void Integer_expressions_follow_the_usual_precedence(string text, int expected) =>
        Assert.Equal(expected, Compile(text, Table()).EvaluateInt(Table()));

    [Theory]
    [InlineData("true", true)]
    [InlineData("!F", true)]
    [InlineData("A > 3 && B < 0", true)]
    [InlineData("A >= 7 && A <= 7", true)]
    [InlineData("A == 7 != F", true)]
    [InlineData("F || T && F", false)]
    [InlineData("(F || T) && T", true)]
    [InlineData("!(A > 3)", false)]
    [InlineData("T == true", true)]
    [InlineData("A != B", true)]
    [InlineData("T || Big + 1 > 0", true)] // the right side is not looked at, so it cannot overflow
    public void Bool_expressions_compare_and_join(string text, bool expected)
    {
        var table = Table();
        var expression = Compile(text, table);
        Assert.Equal(ParameterType.Bool, expression.Type);
        Assert.Equal(expected, expression.EvaluateBool(table));
        Assert.Equal(ParameterValue.Of(expected), expression.Evaluate(table));
    }

    [Theory]
    [InlineData("A / Zero", "division by zero")]
    [InlineData("A % Zero", "division by zero")]
    [InlineData("Big + 1", "overflows")]
    [InlineData("-2147483648 / -1", "overflows")]
    public void A_fault_at_run_time_is_logged_with_the_line_and_counts_as_zero(string text, string fragment)
    {
        var table = Table();
        var expression = Compile(text, table);
        using var log = Log.Capture();
        Assert.True(ScenarioParser.TryParse("*L\n\nset A = 0", "where.scenario", out var chapter, out _));
        Assert.Equal(0, expression.EvaluateInt(table, chapter!.Rows[1]));
        Assert.True(log.Contains(LogLevel.Error, fragment));
        Assert.True(log.Contains(LogLevel.Error, "where.scenario:3"));
    }

    [Fact]
    public void A_parameter_that_disappeared_since_the_compile_counts_as_zero_and_is_logged()
    {
        var expression = Compile("A + 1", Table());
        using var log = Log.Capture();
        // The missing operand alone becomes zero and the rest is still computed: 0 + 1 is 1.
        Assert.Equal(1, expression.EvaluateInt(new ParameterTable()));
        Assert.True(log.Contains(LogLevel.Error, "the int parameter \"A\" is not declared"));
    }

    [Fact]
    public void Long_chains_at_the_term_limit_evaluate_with_short_circuits()
    {
        var table = Table();
        Assert.Equal(1000, Compile("1" + string.Concat(Enumerable.Repeat(" + 1", 999)), table).EvaluateInt(table));
        Assert.True(Compile(string.Concat(Enumerable.Repeat("F || ", 999)) + "T", table).EvaluateBool(table));
        Assert.False(Compile(string.Concat(Enumerable.Repeat("T && ", 999)) + "F", table).EvaluateBool(table));
        // The right side of a false && is never looked at, so it cannot overflow.
        Assert.False(Compile("F && " + new string('(', 60) + "Big + 1 > 0" + new string(')', 60), table).EvaluateBool(table));
        Assert.Equal(-7, Compile(new string('(', 63) + "-A" + new string(')', 63), table).EvaluateInt(table)); // 63 brackets and the minus: 64 levels
    }

    [Fact]
    public void Evaluating_a_very_long_program_does_not_use_the_call_stack()
    {
        // Longer than the compiler allows, built by hand: 0 + 1 + 1 ... and ! ! ! ... true.
        var sum = new List<ScenarioExpression.Instruction> { new(ScenarioExpression.OpCode.Push, 0) };
        // Each round pushes a 1 and adds it at once, so no more than two values wait at any time,
        // however long the program gets.
        for (var i = 0; i < 200_000; i++)
        {
            sum.Add(new(ScenarioExpression.OpCode.Push, 1));
            sum.Add(new(ScenarioExpression.OpCode.Add));
        }
        var negations = new List<ScenarioExpression.Instruction> { new(ScenarioExpression.OpCode.Push, 1) };
        // The count is odd, so true ends as false; an even count would give back the starting
        // value and prove less.
        for (var i = 0; i < 200_001; i++) negations.Add(new(ScenarioExpression.OpCode.Not));
        var table = Table();

        Assert.Equal(200_000, new ScenarioExpression("long", ParameterType.Int, [.. sum], 2).EvaluateInt(table));
        Assert.False(new ScenarioExpression("long", ParameterType.Bool, [.. negations], 1).EvaluateBool(table));
    }
}
