/*
 * Checks how ScenarioParser turns chapter text into rows, labels and errors, and how ScenarioSet
 * joins chapters. Row and SingleError are the two ways in: the first parses one line under a label
 * and returns its row, the second expects refusal with a single error. A chapter with any error
 * yields no chapter at all, but parsing carries on to collect the errors of later lines. Lines and
 * columns count from one, and rows from zero with the label as a row of its own, so many expected
 * numbers here are shifted by one.
 */
namespace Vespal.Scenario.Tests;

public class ScriptParserTests
{
    static ScriptRow Row(string line)
    {
        Assert.True(ScenarioParser.TryParse("*L\n" + line, "test.scenario", out var chapter, out var errors), string.Join("\n", errors));
        return chapter!.Rows[1];
    }

    /// <summary>
    /// Refusal means three things together: false, a null chapter and an error list. Assert.Single
    /// also fails on a second error, so a bad line must not set off follow-up errors.
    /// </summary>
    static ScriptError SingleError(string source)
    {
        Assert.False(ScenarioParser.TryParse(source, "bad.scenario", out var chapter, out var errors));
        Assert.Null(chapter);
        return Assert.Single(errors);
    }

    /// <summary>
    /// A single bar starts the texts, while a double bar stays part of the words, so a condition
    /// can hold "or". Clean==3 remains a word although it contains equals signs. A full-width space
    /// separates words before the bar but is kept as content inside a text. The unknown escape \q
    /// keeps its backslash.
    /// </summary>
    [Theory]
    // line, id, positional words (| separated), options (k=v, | separated), Japanese, Chinese, ChineseTraditional
    [InlineData("end", "end", "", "", null, null, null)]
    [InlineData("  bgm BGM_01.wav   fade=1.5", "bgm", "BGM_01.wav", "fade=1.5", null, null, null)]
    [InlineData("text Diva voice=V_001.wav | こんにちは | 你好 | 你好呀", "text", "Diva", "voice=V_001.wav", "こんにちは", "你好", "你好呀")]
    [InlineData("text | 地の文だけ", "text", "", "", "地の文だけ", "", "")]
    [InlineData("text|詰めて書く|紧凑", "text", "", "", "詰めて書く", "紧凑", "")]
    [InlineData("text | 　全角で始まる | | 繁體", "text", "", "", "　全角で始まる", "", "繁體")]
    [InlineData("text | 一行目\\n二行目 \\| 棒 \\\\ 斜線 \\q", "text", "", "", "一行目\n二行目 | 棒 \\ 斜線 \\q", "", "")]
    [InlineData("se \"door bell.wav\"", "se", "door bell.wav", "", null, null, null)]
    [InlineData("se \"a \\\"q\\\" b\\\\\"", "se", "a \"q\" b\\", "", null, null, null)]
    [InlineData("chara Diva diva.png pos=left fade=\"0.5\"", "chara", "Diva|diva.png", "pos=left|fade=0.5", null, null, null)]
    [InlineData("jump Next if Clean==3", "jump", "Next|if|Clean==3", "", null, null, null)]
    [InlineData("jump Next if A || B||C | 文", "jump", "Next|if|A||||B||C", "", "文", "", "")]
    [InlineData("SLG\tlog=x\u3000extra", "SLG", "extra", "log=x", null, null, null)]
    public void A_command_line_splits_into_id_words_options_and_three_texts(string line, string id, string words, string options,
        string? japanese, string? chinese, string? traditional)
    {
        var row = Row(line);
        Assert.Equal(id, row.CommandId);
        // Joining with a bar makes double bars look longer: the words A, || and B||C come out as
        // A||||B||C.
        Assert.Equal(words, string.Join("|", row.Arguments.Select(a => a.Text)));
        Assert.Equal(options, string.Join("|", row.Options.Select(o => o.ToString())));
        // Without a bar the row has no text object, hence the nulls; with one, a translation that
        // was left out is an empty string.
        Assert.Equal(japanese, row.Text?.Japanese);
        Assert.Equal(chinese, row.Text?.Chinese);
        Assert.Equal(traditional, row.Text?.ChineseTraditional);
        Assert.Equal(2, row.Line);
    }

    [Fact]
    public void Columns_count_from_one_and_point_at_each_word()
    {
        var row = Row("  chara Diva  diva.png pos=left | x");
        Assert.Equal(3, row.CommandColumn);
        Assert.Equal([9, 15], row.Arguments.Select(a => a.Column));
        // Counting from one: two spaces, chara at 3, Diva at 9, diva.png at 15, the option at 24.
        // TextColumn is 33, the bar itself and not the x behind it.
        Assert.Equal(24, row.Options[0].Column);
        Assert.Equal(33, row.TextColumn);
        // The header runs from the given column up to the bar, without the space before the bar.
        Assert.Equal("diva.png pos=left", row.HeaderFrom(15));
    }

    [Fact]
    public void Blank_comment_label_lines_and_line_ends_are_read_as_a_writer_expects()
    {
        // The byte order mark must not hide the comment sign behind it, and line ends are mixed:
        // the last is a bare \n, the others \r\n. A # after the start of a command is ordinary
        // text.
        var source = "\uFEFF# a comment\r\n\r\n   # indented comment\r\n*Start\r\ntext | あ # not a comment\r\n\t\r\n*次の章-2\nend";
        Assert.True(ScenarioParser.TryParse(source, "c.scenario", out var chapter, out _));
        Assert.Equal(["Start", "次の章-2"], chapter!.Labels);
        Assert.Equal(4, chapter.Rows.Count);
        Assert.Equal("あ # not a comment", chapter.Rows[1].Text!.Japanese);
        // Skipped lines still count: the comments and blanks on 1, 2, 3 and 6 leave rows on 4, 5,
        // 7 and 8.
        Assert.Equal([4, 5, 7, 8], chapter.Rows.Select(r => r.Line));
        Assert.Equal(["*Start", "text | あ # not a comment", "*次の章-2", "end"], chapter.Rows.Select(r => r.Source));
        Assert.True(chapter.TryGetLabelRow("次の章-2", out var rowIndex));
        Assert.Equal(2, rowIndex);
    }

    [Fact]
    public void Each_row_of_a_long_chapter_keeps_its_own_words_options_and_texts()
    {
        // Rows of every token count, repeated and new words, rows longer than a small block and than any block.
        static (string Id, string[] Words, string[] Options) Tokens(int n) => n is 2 or 1000
            ? ("cmd", Enumerable.Range(0, n == 2 ? 1500 : 3000).Select(k => $"w{k}").ToArray(), ["key=last"])
            : ($"cmd{n % 3}", Enumerable.Range(0, n % 7).Select(k => k % 2 == 0 ? "Diva" : $"word{n}_{k}").ToArray(),
                Enumerable.Range(0, n % 4).Select(k => $"k{k}=v{n % 5}").ToArray());
        // Word counts cycle through 0 to 6 and option counts through 0 to 3, except rows 2 and
        // 1000 with their 1500 and 3000 words. Neighbouring rows thus differ in shape, and a slip
        // in where one row's tokens begin shows up in the next.
        var expected = Enumerable.Range(0, 2000).Select(Tokens).ToList();
        var source = "*L\n" + string.Join("\n", expected.Select((t, n) =>
            $"{t.Id} {string.Join(" ", t.Words)} {string.Join(" ", t.Options)} | 本文{n} \\| 続き | 中文{n}"));
        Assert.True(ScenarioParser.TryParse(source, "long.scenario", out var chapter, out var errors), string.Join("\n", errors));

        for (var n = 0; n < expected.Count; n++)
        {
            // Shifted by one because the label is row 0.
            var row = chapter!.Rows[n + 1];
            Assert.Equal(expected[n].Id, row.CommandId);
            Assert.Equal(expected[n].Words, row.Arguments.Select(a => a.Text));
            Assert.Equal(expected[n].Options, row.Options.Select(o => o.ToString()));
            Assert.Equal(expected[n].Words.Length, row.ArgumentCount);
            Assert.Equal($"本文{n} | 続き", row.Text!.Japanese);
            Assert.Equal($"中文{n}", row.Text.Chinese);
            // Reading the property twice must give the same object, not a new one built for each
            // read.
            Assert.Same(row.Text, row.Text);
        }
        // Row 1 comes from n = 0 and has no options. Index 0 must throw here, not reach into the
        // tokens of a following row.
        Assert.Throws<ArgumentOutOfRangeException>(() => chapter!.Rows[1].Options[0]);
        // A word written again is the same string.
        Assert.Same(chapter!.Rows[4].Arguments[0].Text, chapter.Rows[5].Arguments[0].Text);
    }

    /// <summary>
    /// The column names the offending character: in *Sta!rt the exclamation mark at 5, for an open
    /// quote the place where it began, for a fourth text the bar at 18 that starts it. An empty
    /// Japanese text is reported right after the first bar, at 7, whether or not a translation
    /// follows.
    /// </summary>
    [Theory]
    [InlineData("*", 2, "needs a name")]
    [InlineData("*Start extra", 8, "after the label name")]
    [InlineData("*Sta!rt", 5, "after the label name")]
    [InlineData("こんにちは", 1, "must start with a command id")]
    [InlineData("  9lives", 3, "must start with a command id")]
    [InlineData("te-xt | a", 1, "must start with a command id")]
    [InlineData("se \"open", 4, "never closed")]
    [InlineData("se file\"x\"", 8, "a quote may only start a word")]
    [InlineData("se \"a\"b", 7, "closing quote must end the word")]
    [InlineData("text | a | b | c | d", 18, "at most three texts")]
    [InlineData("text |  | 中文", 7, "Japanese text")]
    [InlineData("text |   ", 7, "text after '|' is empty")]
    public void A_bad_line_is_an_error_at_its_line_and_column(string line, int column, string fragment)
    {
        var error = SingleError("# first line\n" + line);
        Assert.Equal("bad.scenario", error.FileName);
        Assert.Equal(2, error.Line);
        Assert.Equal(column, error.Column);
        Assert.Contains(fragment, error.Message);
        Assert.StartsWith($"bad.scenario:2:{column}: ", error.ToString());
    }

    [Fact]
    public void Every_error_of_a_chapter_is_reported_and_the_chapter_is_refused()
    {
        using var log = Vespal.Engine.Log.Capture();
        Assert.False(ScenarioParser.TryParse("*A\n*A\nです\nse \"x", "two.scenario", out _, out var errors));
        // The repeated label is blamed at its second appearance, on the name after the star.
        Assert.Equal(["two.scenario:2:2", "two.scenario:3:1", "two.scenario:4:4"], errors.Select(e => $"{e.FileName}:{e.Line}:{e.Column}"));
        Assert.Contains("defined twice", errors[0].Message);

        // ParseOrLog reports through the log and returns null; each position is logged, then a
        // line saying that the chapter is refused.
        Assert.Null(ScenarioParser.ParseOrLog("*A\n*A", "logged.scenario"));
        Assert.True(log.Contains(Vespal.Engine.LogLevel.Error, "logged.scenario:2:2"));
        Assert.True(log.Contains(Vespal.Engine.LogLevel.Error, "The chapter logged.scenario is refused"));
    }

    [Theory]
    [InlineData("Japanese", "日本語")]
    [InlineData("Chinese", "中文")]
    [InlineData("ChineseTraditional", "日本語")]
    [InlineData("English", "日本語")]
    [InlineData(null, "日本語")]
    public void A_text_falls_back_to_Japanese(string? language, string expected)
    {
        var text = new ScriptText("日本語", "中文", "");
        // An unknown language, null and an empty translation all end at the Japanese text. ToMap
        // applies the same rule, so its map holds no empty entry here.
        Assert.Equal(expected, text.Get(language));
        Assert.Equal(new Dictionary<string, string> { ["Japanese"] = "日本語", ["Chinese"] = "中文", ["ChineseTraditional"] = "日本語" }, text.ToMap());
    }

    [Fact]
    public void A_set_refuses_a_chapter_that_repeats_another_chapters_label_or_name()
    {
        using var log = Vespal.Engine.Log.Capture();
        var set = new ScenarioSet();
        Assert.True(set.AddChapter(ScenarioParser.ParseOrLog("*One\nend\n*Two\nend", "a.scenario")!));
        Assert.False(set.AddChapter(ScenarioParser.ParseOrLog("*Three\nend\n\n*Two\nend", "b.scenario")!));
        // The label Four is free, so the repeated chapter name alone causes this refusal.
        Assert.False(set.AddChapter(ScenarioParser.ParseOrLog("*Four", "a.scenario")!));

        Assert.True(log.Contains(Vespal.Engine.LogLevel.Error, "b.scenario:4:2: the label \"Two\" is defined in a.scenario already"));
        Assert.Equal(1, set.Count);
        Assert.True(set.TryFindLabel("Two", out var owner));
        Assert.Equal("a.scenario", owner.Name);
        Assert.False(set.TryFindLabel("Three", out _));
    }
}
