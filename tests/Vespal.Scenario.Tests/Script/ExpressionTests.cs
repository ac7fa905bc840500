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
        table.Declare("Big", ParameterValue.Of(int.MaxValue));
        table.Declare("T", ParameterValue.Of(true));
        table.Declare("F", ParameterValue.Of(false));
        return table;
    }

    static ScenarioExpression Compile(string text, ParameterTable table)
    {
        Assert.True(ScenarioParser.TryParse("*L\nset A = 0", "e.scenario", out var chapter, out _));
        var expression = ExpressionParser.Parse(chapter!.Rows[1], text, 1, name => table.TryGetDefinition(name, out var d) ? d.Type : null, out var error);
        Assert.True(expression is not null, error?.ToString());
        return expression!;
    }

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
        Assert.Equal(1, expression.EvaluateInt(new ParameterTable()));
        Assert.True(log.Contains(LogLevel.Error, "the int parameter \"A\" is not declared"));
    }
}
