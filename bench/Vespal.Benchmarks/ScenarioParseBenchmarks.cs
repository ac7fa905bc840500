/*
 * Measures the scenario parser and compiler on a generated chapter. Setup builds the source text
 * once per line count with MakeChapter and proves that it parses and compiles; the benchmarks then
 * parse that same string afresh each time, alone, with compiling, or with compiling and reading
 * the texts. Each returns a number drawn from its result, so the work cannot be optimised away.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Vespal.Scenario;

namespace Vespal.Benchmarks;

/// <summary>
/// Parsing and compiling a chapter in the three languages. Goals: 5,000 lines below 20 ms; 100,000 lines
/// below 150 ms with less than 40 MiB allocated.
/// </summary>
[MemoryDiagnoser]
public class ScenarioParseBenchmarks
{
    string source = "";

    [Params(5000, 100000)]
    public int Lines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        source = MakeChapter(Lines);
        // Checked once here, because the benchmarks ignore TryParse's result and take the chapter
        // as non-null.
        var chapter = ScenarioParser.ParseOrLog(source, "Bench.scenario") ?? throw new InvalidOperationException("the chapter does not parse");
        var result = ScenarioCompiler.Compile([chapter]);
        if (result.Refused.Count > 0) throw new InvalidOperationException(string.Join("\n", result.Refused[0].Errors));
    }

    [Benchmark]
    public int ParseAndCompile()
    {
        ScenarioParser.TryParse(source, "Bench.scenario", out var chapter, out _);
        return ScenarioCompiler.Compile([chapter!]).Chapters[0].CommandCount;
    }

    /// <summary>Parse, compile, then read each text in every language once: what a chapter costs when every page of it is shown.</summary>
    [Benchmark]
    public int ParseCompileAndReadEveryText()
    {
        ScenarioParser.TryParse(source, "Bench.scenario", out var chapter, out _);
        ScenarioCompiler.Compile([chapter!]);
        var length = 0;
        // Rows such as jumps or backgrounds may carry no text and are skipped; asking for each
        // Length makes all three language strings be produced.
        foreach (var row in chapter!.Rows)
            if (row.Text is { } text) length += text.Japanese.Length + text.Chinese.Length + text.ChineseTraditional.Length;
        return length;
    }

    [Benchmark]
    public int ParseOnly()
    {
        ScenarioParser.TryParse(source, "Bench.scenario", out var chapter, out _);
        return chapter!.Rows.Count;
    }

    /// <summary>A chapter as a writer would write one: mostly voiced text pages, with pictures, music, choices and conditions.</summary>
    internal static string MakeChapter(int lines)
    {
        var text = new StringBuilder();
        text.AppendLine("# A long chapter for measuring the parser.");
        text.AppendLine("speaker Diva | ディーバ | 蒂娃 | 蒂娃");
        text.AppendLine("speaker Guest | 旅のお客様 | 旅客 | 旅客");
        text.AppendLine("param Clean int 10");
        text.AppendLine("param Helped bool false");
        // Counts the five header lines above, so that lines is a target for the whole text and not
        // for the labels alone.
        var written = 5;
        for (var label = 0; written < lines; label++)
        {
            text.AppendLine($"*Bench_{label}");
            text.AppendLine($"bg lobby_{label % 7}.png fade=1");
            text.AppendLine($"bgm BGM_{label % 3:00}.wav fade=1.5");
            text.AppendLine("chara Diva diva_smile.png pos=left fade=0.5");
            written += 4;
            // Stops six short of the target to leave room for the three closing rows. The target
            // can still be overrun, since a label begun below it is written whole: for 5,000,
            // label 107 starts at 4,997, gets no pages and ends at 5,004, and the two end lines
            // make 5,006.
            for (var page = 0; page < 40 && written < lines - 6; page++, written++)
            {
                // Rows cycle by page: 0 is voiced Diva text, 1 is unvoiced Guest text, 2 is `set
                // Clean += 2`. A full label of 40 has 14, 13 and 13 of them.
                text.AppendLine(page % 3 == 0
                    ? $"text Diva voice=DIVA_{label:000}_{page:00}.wav | いらっしゃいませ、湯けむりの宿へようこそ。{page}番目のお話です。 | 欢迎光临，欢迎来到汤雾之宿。这是第{page}个故事。 | 歡迎光臨，歡迎來到湯霧之宿。這是第{page}個故事。"
                    : page % 3 == 1
                        ? $"text Guest | 長旅で、すっかり疲れてしまって……。 | 长途跋涉，累坏了……。 | 長途跋涉，累壞了……。"
                        : $"set Clean += {page % 4}");
            }
            text.AppendLine($"jump Bench_{label + 1} if Clean >= 12 && !Helped");
            text.AppendLine($"choice Bench_{label + 1} | 手伝う | 帮忙 | 幫忙");
            text.AppendLine($"choice Bench_{label + 1} | 休む | 休息 | 休息");
            written += 3;
        }
        text.AppendLine("*Bench_End");
        text.AppendLine("end");
        return text.ToString();
    }
}
