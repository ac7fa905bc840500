/*
 * Checks how parsed script chapters become commands, parameters and speakers, or are refused with
 * errors at an exact line and column. Source text goes through Parse and then Compile. One and
 * OneError wrap a single command line in shared declarations and a label, and demand exactly one
 * command or exactly one error. The later tests cover what spans lines or chapters: shared
 * declarations, refusals that spread, page and choice numbering, and expression limits. The last
 * ones hook into a static event on the compiler, so their handlers react only to a unique id and
 * are removed in a finally block.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

public class CompilerTests
{
    const string Declarations = "speaker Diva | ディーバ\nparam Clean int 10\nparam Met bool false\nparam Rate float 0.5\nparam Name string \"x\"\n";

    /// <summary>
    /// A parse failure ends the test here with the parser's messages, so errors examined later come
    /// from the compiler.
    /// </summary>
    static ChapterData Parse(string source, string name = "c.scenario")
    {
        Assert.True(ScenarioParser.TryParse(source, name, out var chapter, out var errors), string.Join("\n", errors));
        return chapter!;
    }

    /// <summary>
    /// Chapters are named c1.scenario, c2.scenario and so on by position, and the tests use those
    /// names to tell which one was refused or warned about.
    /// </summary>
    static ScenarioCompilation Compile(params string[] sources) =>
        ScenarioCompiler.Compile(sources.Select((s, i) => Parse(s, $"c{i + 1}.scenario")).ToList());

    /// <summary>Compiles one command line in a label after the common declarations.</summary>
    static ScenarioCommand One(string line)
    {
        var result = Compile(Declarations + "*L\n" + line);
        // The joined errors become the failure message, so an unexpected refusal explains itself.
        Assert.True(result.Refused.Count == 0, string.Join("\n", result.Refused.SelectMany(r => r.Errors)));
        return Assert.Single(result.Chapters[0].Commands);
    }

    /// <summary>
    /// One mistake must give one error: a follow-up error on the same line fails the test, and so
    /// does a chapter that compiles in spite of it.
    /// </summary>
    static ScriptError OneError(string line)
    {
        var result = Compile(Declarations + "*L\n" + line);
        var refusal = Assert.Single(result.Refused);
        Assert.Empty(result.Chapters);
        return Assert.Single(refusal.Errors);
    }

    /// <summary>
    /// IsType wants the exact class, not a derived one. The label L that choice and jump name
    /// exists because One supplies it, and Clean, Met and Diva come from the declarations. The row
    /// without spaces around -= shows that the operator need not stand apart.
    /// </summary>
    [Theory]
    [InlineData("text | あ", typeof(TextCommand))]
    [InlineData("text Diva voice=Voice/D_01.wav | あ | 啊 | 啊", typeof(TextCommand))]
    [InlineData("choice L | はい", typeof(ChoiceCommand))]
    [InlineData("jump L", typeof(JumpCommand))]
    [InlineData("jump L if Clean > 3 && !Met", typeof(JumpCommand))]
    [InlineData("set Clean = Clean * 2 + 1", typeof(SetCommand))]
    [InlineData("set Clean += 2", typeof(SetCommand))]
    [InlineData("set Clean-=2", typeof(SetCommand))]
    [InlineData("set Met = Clean >= 12 || Met", typeof(SetCommand))]
    [InlineData("caption | 第一章 | 第一章", typeof(CaptionCommand))]
    [InlineData("bgm BGM_01.wav fade=1.5", typeof(BgmCommand))]
    [InlineData("bgm stop", typeof(BgmCommand))]
    [InlineData("ambience river.wav", typeof(AmbienceCommand))]
    [InlineData("ambience stop fade=2", typeof(AmbienceCommand))]
    [InlineData("se door.wav", typeof(SeCommand))]
    [InlineData("se stop", typeof(SeCommand))]
    [InlineData("bg lobby.png fade=0", typeof(BgCommand))]
    [InlineData("bg clear fade=1", typeof(BgCommand))]
    [InlineData("chara Diva diva_smile.png pos=right fade=0.5", typeof(CharaCommand))]
    [InlineData("chara Diva hide", typeof(CharaCommand))]
    [InlineData("wait 1.25", typeof(WaitCommand))]
    [InlineData("window show", typeof(WindowCommand))]
    [InlineData("window hide", typeof(WindowCommand))]
    [InlineData("end", typeof(EndCommand))]
    public void Every_built_in_command_compiles(string line, Type type) => Assert.IsType(type, One(line));

    [Fact]
    public void Commands_carry_what_the_line_says()
    {
        var text = Assert.IsType<TextCommand>(One("text Diva voice=D_01.wav | こんにちは | 你好"));
        // The page is 0 because this is the first text after the label.
        Assert.Equal(("L", 0, "Diva", "D_01.wav", "你好"), (text.Label, text.Page, text.Speaker!.Id, text.Voice, text.Text.Chinese));
        var chara = Assert.IsType<CharaCommand>(One("chara Diva d.png pos=left fade=0.5"));
        Assert.Equal(("Diva", "d.png", CharacterPosition.Left, 0.5f), (chara.Id, chara.File, chara.Position, chara.Fade));
        // Stopping is expressed as a null file, even when a fade is given.
        Assert.Null(Assert.IsType<BgmCommand>(One("bgm stop fade=2")).File);
        var set = Assert.IsType<SetCommand>(One("set Clean += Clean / 2"));
        // The operator and its right side stay separate, and the expression keeps its source text;
        // += is not rewritten into a plain assignment.
        Assert.Equal(("Clean", "+=", "Clean / 2"), (set.Name, set.Operator, set.Value.Text));
    }

    /// <summary>
    /// Columns count from 1. A missing part is mostly reported one past the end of the line: "jump
    /// L if" has 9 characters, so the error is at 10. A wrong type is reported at the operator that
    /// rejects it: in "set Clean = Met + 1" the plus sign is at 17. A repeated option is reported
    /// at its second use.
    /// </summary>
    [Theory]
    [InlineData("frobnicate 3", 1, "unknown command \"frobnicate\"")]
    [InlineData("text Dvia | あ", 6, "the speaker \"Dvia\" is not declared")]
    [InlineData("text | あ\u0020voice=x", 0, "")] // the option is text here: fine, checked below
    [InlineData("text", 5, "needs its text after '|'")]
    [InlineData("text Diva extra | あ", 11, "unexpected \"extra\"")]
    [InlineData("text voce=a.wav | あ", 6, "\"voce\" is no option of text")]
    [InlineData("text voice=a.wav voice=b.wav | あ", 18, "given twice")]
    [InlineData("text voice=../../etc/passwd | あ", 6, "no file name")]
    [InlineData("text voice=/abs.wav | あ", 6, "no file name")]
    [InlineData("text voice=a\\b.wav | あ", 6, "no file name")]
    [InlineData("choice | はい", 7, "choice needs a word")]
    [InlineData("choice *L | はい", 8, "no label name")]
    [InlineData("choice L", 9, "needs its text")]
    [InlineData("jump", 1, "jump needs a label")]
    [InlineData("jump L | x", 8, "jump takes no text")]
    [InlineData("jump L when Met", 8, "\"if <condition>\"")]
    [InlineData("jump L if", 10, "expression is missing")]
    [InlineData("jump L if Clean", 11, "is an int; a condition is bool")]
    [InlineData("jump L if Clean = 3", 17, "compare with ==")]
    [InlineData("jump L if Rate > 1", 11, "is float; expressions use int and bool")]
    [InlineData("set", 4, "needs a parameter name")]
    [InlineData("set Nope = 1", 5, "\"Nope\" is not declared")]
    [InlineData("set Name = 1", 5, "is string; set assigns int and bool")]
    [InlineData("set Clean 3", 11, "must follow the parameter name")]
    [InlineData("set Clean == 3", 11, "must follow the parameter name")]
    [InlineData("set Met += 1", 9, "works on int parameters")]
    [InlineData("set Met = 1", 11, "\"1\" is int, but \"Met\" is bool")]
    [InlineData("set Clean = (1 + 2", 13, "this '(' is never closed")]
    [InlineData("set Clean = 1 +", 16, "a value is missing")]
    [InlineData("set Clean = 99999999999", 13, "outside the int range")]
    [InlineData("set Clean = 3x", 13, "\"3x\" is not a number")]
    [InlineData("set Clean = Met + 1", 17, "works on int values")]
    [InlineData("set Met = Clean == Met", 17, "compares values of one type")]
    [InlineData("set Met = Met < 2", 15, "compares two int values")]
    [InlineData("set Met = Clean && Met", 17, "joins two bool values")]
    [InlineData("set Met = !Clean", 11, "works on a bool value")]
    [InlineData("set Clean = -Met", 13, "works on an int value")]
    [InlineData("set Clean = 1 # 2", 15, "unexpected \"# 2\"")]
    [InlineData("caption", 8, "needs its text")]
    [InlineData("caption now | x", 9, "unexpected \"now\"")]
    [InlineData("bgm", 4, "bgm needs a word")]
    [InlineData("bgm a.wav fade=fast", 11, "is no time in seconds")]
    [InlineData("bgm a.wav fade=-1", 11, "is no time in seconds")]
    [InlineData("bgm a.wav loop=true", 11, "\"loop\" is no option of bgm")]
    [InlineData("se a.wav fade=1", 10, "se takes no option \"fade\"")]
    [InlineData("ambience a.wav b.wav", 16, "unexpected \"b.wav\"")]
    [InlineData("bg ./a.png", 4, "no file name")]
    [InlineData("bg a.png | 背景", 10, "bg takes no text")]
    [InlineData("chara Diva", 11, "needs 2 words")]
    [InlineData("chara 1Diva d.png", 7, "no character id")]
    [InlineData("chara Diva d.png pos=top", 18, "no position")]
    [InlineData("chara Diva hide pos=left", 17, "being hidden takes no position")]
    [InlineData("wait", 5, "wait needs a word")]
    [InlineData("wait soon", 6, "is no time in seconds")]
    [InlineData("wait NaN", 6, "is no time in seconds")]
    [InlineData("window open", 8, "window takes show or hide")]
    [InlineData("end now", 5, "unexpected \"now\"")]
    public void A_bad_command_is_an_error_at_its_column(string line, int column, string fragment)
    {
        // An empty fragment marks a row that has to compile. Options are recognised only before
        // the bar, so voice=x after it stays part of the text, and the row's column is ignored.
        if (fragment.Length == 0)
        {
            Assert.Equal("あ\u0020voice=x", Assert.IsType<TextCommand>(One(line)).Text.Japanese);
            return;
        }
        var error = OneError(line);
        Assert.Equal("c1.scenario", error.FileName);
        Assert.Equal(7, error.Line);
        Assert.Equal(column, error.Column);
        Assert.Contains(fragment, error.Message);
    }

    [Theory]
    [InlineData("param", 6, "param needs 2 words")]
    [InlineData("param 1x int", 7, "no parameter name")]
    [InlineData("param true bool", 7, "is a value and cannot name")]
    [InlineData("param X number", 9, "no parameter type")]
    [InlineData("param X int ten", 13, "is no int value")]
    [InlineData("param X bool yes", 14, "is no bool value")]
    [InlineData("param X float inf", 15, "is no float value")]
    [InlineData("param X int 1 scope=global", 15, "is no scope")]
    [InlineData("param X int 1 | x", 15, "param takes no text")]
    [InlineData("param Clean bool", 7, "is declared int (game scope) at c1.scenario:2; here it is bool (game scope)")]
    [InlineData("param Clean int 10 scope=system", 7, "here it is int (system scope)")]
    [InlineData("speaker Diva | でぃーば", 9, "declared with other names")]
    [InlineData("speaker | 名前", 8, "speaker needs a word")]
    [InlineData("speaker 2b | 名前", 9, "no speaker id")]
    [InlineData("speaker Guest", 14, "needs its text")]
    [InlineData("text | before", 1, "comes before the first label")]
    public void A_bad_declaration_refuses_its_chapter(string line, int column, string fragment)
    {
        var result = Compile(Declarations + line + "\n*L\nend");
        var error = Assert.Single(Assert.Single(result.Refused).Errors);
        Assert.Equal((6, column), (error.Line, error.Column));
        Assert.Contains(fragment, error.Message);
    }

    /// <summary>
    /// The first chapter uses Shared and Diva, which only the second declares, so compiling in one
    /// pass from the top would refuse it. The third repeats Shared with the same type and scope but
    /// another default.
    /// </summary>
    [Fact]
    public void Declarations_are_read_from_every_chapter_first_and_defaults_are_typed()
    {
        var result = Compile(
            "*A\nset Shared = Shared + 1\ntext Diva | あ\nend",
            "param Shared int -3\nparam Sys bool true scope=system\nparam F float 1.5\nparam S string \"two words\"\nspeaker Diva | ディーバ | 蒂娃\n*B\nend",
            "param Shared int 5\n*C\nend");
        Assert.Empty(result.Refused);
        Assert.Equal(3, result.Chapters.Count);
        // Parameters come in the order of their first declaration, and the quotes around "two
        // words" are not part of the value.
        Assert.Equal(
            ["Shared int -3 Game", "Sys bool true System", "F float 1.5 Game", "S string two words Game"],
            result.Parameters.Select(p => $"{p.Name} {p.Type.ToString().ToLowerInvariant()} {p.Default} {p.Scope}"));
        // Differing defaults are a warning, not a refusal: the first one, -3, stays, and the
        // warning points at the later declaration.
        var warning = Assert.Single(result.Warnings);
        Assert.Equal(("c3.scenario", 1), (warning.FileName, warning.Line));
        Assert.Contains("default -3", warning.Message);
        Assert.Equal("蒂娃", Assert.Single(result.Speakers).DisplayName.Chinese);
    }

    /// <summary>
    /// The mistake in c1 is the only one in itself. Its refusal removes Gone, which then takes c2
    /// and c4 with it, while c3 uses nothing from c1 and survives. Refusals have to be repeated
    /// until no chapter depends on a refused one.
    /// </summary>
    [Fact]
    public void A_refused_chapter_takes_its_declarations_along_and_the_chapters_that_needed_them()
    {
        var result = Compile(
            "param Gone int 1\n*A\nfrobnicate\nend",
            "*B\nset Gone = 2\nend",
            "*C\ntext | 残る\nend",
            "*D\njump D if Gone > 0\nend");
        Assert.Equal(["c3.scenario"], result.Chapters.Select(c => c.Name));
        // Refused chapters keep their source order, which the indexes 1 and 2 below rely on.
        Assert.Equal(["c1.scenario", "c2.scenario", "c4.scenario"], result.Refused.Select(r => r.Chapter.Name));
        Assert.Contains("\"Gone\" is not declared", Assert.Single(result.Refused[1].Errors).Message);
        // The condition compiled while Gone was declared; checked again, it is an error.
        Assert.Contains("\"Gone\" is not declared", Assert.Single(result.Refused[2].Errors).Message);
        Assert.Empty(result.Parameters);
    }

    [Fact]
    public void Labels_number_their_pages_and_group_consecutive_choices()
    {
        // The raw string drops the indentation of its closing quotes, so the labels start at
        // column 1 as the script expects.
        var result = Compile(Declarations + """
            *First
            text | 一
            bg a.png
            text | 二
            choice Second | はい
            # a comment between options is fine
            choice First | いいえ
            text | 三
            choice Second | もう一度
            *Second
            end
            """);
        var chapter = Assert.Single(result.Chapters);
        Assert.True(chapter.TryGetLabel("First", out var first));
        // Only text makes a page; the bg line between the first two does not count.
        Assert.Equal(3, first.PageCount);
        var choices = chapter.Commands.OfType<ChoiceCommand>().ToList();
        // Choices next to each other become one command with several options, and a comment does
        // not split them. The text after them does, so the last choice starts group 1. The number
        // counts groups within the label, not pages: First:0 comes after two pages.
        Assert.Equal(["First:0", "First:1"], choices.Select(c => c.ChoiceId));
        Assert.Equal(["Second", "First"], choices[0].Options.Select(o => o.Target));
        Assert.Equal([0, 1, 2], chapter.Commands.OfType<TextCommand>().Select(t => t.Page));
        Assert.True(chapter.TryGetLabel("Second", out var second));
        Assert.Equal(0, second.PageCount);
    }

    /// <summary>
    /// The expected column is that of the first token over the limit. "jump L if " takes 10
    /// characters, so the expression starts at 11 and the 65th bracket is at 11 + 64 = 75. In the
    /// sum the first 1 is at 13 and each " + 1" adds 4, which puts term 1001 at 4013. The huge rows
    /// expect the same columns as a barely exceeded limit would give, so parsing must stop there.
    /// Recursing on instead could overflow the stack, which .NET code cannot catch.
    /// </summary>
    public static TheoryData<string, string, int> DeepOrLongExpressions => new()
    {
        // line, fragment of the error, column (from 1) where it is reported
        { "jump L if " + new string('(', 65) + "Met" + new string(')', 65), "deeper than 64 levels", 11 + 64 },
        { "jump L if " + new string('(', 6000) + "Met" + new string(')', 6000), "deeper than 64 levels", 11 + 64 },
        { "jump L if " + new string('!', 105_000) + "Met", "deeper than 64 levels", 11 + 64 },
        { "set Clean = " + string.Concat(Enumerable.Repeat("- ", 65)) + "Clean", "deeper than 64 levels", 13 + 2 * 64 },
        { "set Clean = 1" + string.Concat(Enumerable.Repeat(" + 1", 1000)), "more than 1000 terms", 13 + 1000 * 4 },
        { "jump L if Met" + string.Concat(Enumerable.Repeat(" || Met", 90_000)), "more than 1000 terms", 11 + 1000 * 7 },
    };

    [Theory]
    [MemberData(nameof(DeepOrLongExpressions))]
    public void A_too_deep_or_too_long_expression_is_an_error_of_its_line_and_column(string line, string fragment, int column)
    {
        var error = OneError(line);

        Assert.Contains(fragment, error.Message);
        Assert.Equal(("c1.scenario", 7, column), (error.FileName, error.Line, error.Column));
    }

    /// <summary>
    /// The other side of the same limits: 64 levels pass where 65 fail, and 1 plus 999 repeats is
    /// exactly 1000 terms.
    /// </summary>
    [Fact]
    public void Expressions_at_the_limits_compile()
    {
        Assert.IsType<JumpCommand>(One("jump L if " + new string('(', 64) + "Met" + new string(')', 64)));
        Assert.IsType<JumpCommand>(One("jump L if " + new string('!', 64) + "Met"));
        Assert.IsType<SetCommand>(One("set Clean = 1" + string.Concat(Enumerable.Repeat(" + 1", 999))));
    }

    sealed class LogCommand(ScriptRow row) : ScenarioCommand(row)
    {
        public override void DoCommand(ScenarioEngine engine) => Log.Info($"custom {Row.Arguments.Count}");
    }

    [Fact]
    public void Unknown_ids_go_to_the_custom_hooks_in_order_and_the_first_command_wins()
    {
        // The random id keeps this test's commands apart from those of tests running in parallel,
        // whose unknown ids reach the same handlers.
        var id = "CUSTOM_" + Guid.NewGuid().ToString("N");
        var asked = new List<string>();
        // Leaving command null is how a handler declines, and the compiler then asks the next one.
        CreateCustomCommandHandler decline = (string commandId, ScriptRow row, ScenarioDataManager? dm, out ScenarioCommand? command) =>
        {
            if (commandId == id) asked.Add("decline");
            command = null;
        };
        CreateCustomCommandHandler accept = (string commandId, ScriptRow row, ScenarioDataManager? dm, out ScenarioCommand? command) =>
        {
            if (commandId == id) asked.Add("accept");
            command = commandId == id ? new LogCommand(row) : null;
        };
        // This handler would also build a command, so its absence from the asked list shows that
        // the search ends at the first result.
        CreateCustomCommandHandler late = (string commandId, ScriptRow row, ScenarioDataManager? dm, out ScenarioCommand? command) =>
        {
            // The hook is static: these handlers touch only this test's id, so tests running alongside see no change.
            if (commandId == id) asked.Add("late");
            command = commandId == id ? new LogCommand(row) : null;
        };
        // Handlers are asked in the order they are added here, so changing these lines changes the
        // expected list.
        ScenarioCompiler.CreateCustomCommand += decline;
        ScenarioCompiler.CreateCustomCommand += accept;
        ScenarioCompiler.CreateCustomCommand += late;
        try
        {
            var command = One($"{id} a b");
            Assert.IsType<LogCommand>(command);
            Assert.Equal(2, command.Row.ArgumentCount);
            // Two entries also mean that each handler was asked just once for the command.
            Assert.Equal(["decline", "accept"], asked);
            Assert.IsType<EndCommand>(One("end")); // built-in ids never reach the hook
        }
        finally
        {
            // The event is static and would otherwise keep the handlers after the test. Removal
            // needs the same delegate variables that were added.
            ScenarioCompiler.CreateCustomCommand -= decline;
            ScenarioCompiler.CreateCustomCommand -= accept;
            ScenarioCompiler.CreateCustomCommand -= late;
        }
    }

    [Fact]
    public void A_custom_hook_that_throws_is_an_error_of_the_line()
    {
        var id = "THROWS_" + Guid.NewGuid().ToString("N");
        // Other ids get null and no exception, because tests running alongside may send their own
        // unknown commands through this handler.
        CreateCustomCommandHandler broken = (string commandId, ScriptRow row, ScenarioDataManager? dm, out ScenarioCommand? command) =>
        {
            command = null;
            if (commandId == id) throw new InvalidOperationException("no such thing");
        };
        ScenarioCompiler.CreateCustomCommand += broken;
        try
        {
            // The exception must not escape the compiler. It becomes an ordinary error of the
            // chapter, carrying the exception's type name and message so that a script writer can
            // see which hook failure stopped the line.
            var error = OneError(id);
            Assert.Contains("could not be built: InvalidOperationException: no such thing", error.Message);
        }
        finally
        {
            ScenarioCompiler.CreateCustomCommand -= broken;
        }
    }
}
