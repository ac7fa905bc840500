/*
 * Checks the sheet of system texts against the enumeration that names them and against the places
 * that use them. Most tests read the file through Rows, a plain split on tabs that bypasses the
 * engine, so they judge what is written; one loads it through LocalizationSheet and asks a
 * LanguageService for texts. A new row needs an enumeration name or an entry in FreeKeys, and a
 * text with placeholders needs its argument count in FormatArguments.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

public sealed partial class ProjectSystemTextSheetTests
{
    static string SheetPath => RepoPaths.Content("assets", "Text", "ProjectSystemText.tsv");

    /// <summary>
    /// Keys the sheet must hold besides the enumeration's names.
    /// </summary>
    static readonly string[] FreeKeys =
    [
        "ActionStartSelectHelp", "BackTitleMessage", "ButtonHelpGameBack", "ConfigBack", "ConfigNext",
        "DeleteCheckMessageFormat", "GameEndMessage", "InitializeConfigDialogMessage", "NoFix", "OpenMessageWindow", "YesFix",
        "SimulationActionCleaning", "SimulationActionCooking", "SimulationActionRefresh", "SimulationActionService", "SimulationActionYumori",
    ];

    /// <summary>Texts the screens use as formats, with the arguments they pass.</summary>
    static readonly Dictionary<string, int> FormatArguments = new()
    {
        ["DayText"] = 1,
        ["SaveDeleteCheckMessage"] = 1,
        ["LoadCheckMessageFormat"] = 1,
        ["SaveCheckMessageFormat"] = 1,
        ["DeleteCheckMessageFormat"] = 1,
        ["RefreshSelectHelp"] = 3,
    };

    /// <summary>The sheet's rows as written: key to the three texts, comments and header left out.</summary>
    static Dictionary<string, string[]> Rows() =>
        File.ReadAllLines(SheetPath)
            .Where(line => line.Length > 0 && !line.StartsWith('#') && !line.StartsWith("Key\t", StringComparison.Ordinal))
            .Select(line => line.Split('\t'))
            .ToDictionary(cells => cells[0], cells => cells[1..]);

    [Fact]
    public void The_enumeration_numbers_its_eighty_names_from_0()
    {
        var values = Enum.GetValues<ProjectSystemText>();

        Assert.Equal(80, values.Length);
        // GetValues returns the values in ascending order with duplicates kept, so equality with 0
        // to 79 rules out gaps and shared numbers.
        Assert.Equal(Enumerable.Range(0, 80), values.Select(v => (int)v));
        Assert.Equal((ProjectSystemText.None, ProjectSystemText.ConfigTitleSoundMovieHelp), (values[0], values[^1]));
    }

    [Fact]
    public void Every_name_and_free_key_has_a_japanese_a_simplified_and_a_traditional_text()
    {
        // A key written twice fails here already, because ToDictionary throws on duplicates.
        var rows = Rows();
        var keys = Enum.GetNames<ProjectSystemText>().Concat(FreeKeys).Distinct().ToList();

        // 80 names and 16 free keys make 96; two of the free keys are also enumeration names,
        // which Distinct drops.
        Assert.Equal(94, keys.Count);
        foreach (var key in keys)
        {
            Assert.True(rows.TryGetValue(key, out var texts), $"{key} is missing from the sheet");
            Assert.Equal(3, texts.Length);
            Assert.All(texts, text => Assert.False(string.IsNullOrWhiteSpace(text), $"{key} has an empty text"));
        }
        // The reverse check: a row that neither list knows fails the test.
        Assert.Empty(rows.Keys.Except(keys));
    }

    [Fact]
    public void The_sheet_loads_cleanly_and_answers_in_each_language()
    {
        using var log = Log.Capture();
        var sheet = LocalizationSheet.Load(SheetPath);
        var language = new LanguageService([sheet!]) { CurrentLanguage = LanguageNames.ChineseTraditional };

        Assert.Empty(log.Entries);
        Assert.Equal("ProjectSystemText", sheet!.Name);
        Assert.Equal("存檔", language.Localize("ProjectSystemText", nameof(ProjectSystemText.Save)));
        language.CurrentLanguage = LanguageNames.Chinese;
        Assert.Equal("存档", language.Localize("ProjectSystemText", nameof(ProjectSystemText.Save)));
        language.CurrentLanguage = LanguageNames.Japanese;
        // The expected text holds a real line break, while Rows takes a row from a single line, so
        // the engine has to produce the break from what the row holds.
        Assert.Equal("タイトル画面に戻りますか？\nセーブしていない進行状況は失われます。", language.Localize("ProjectSystemText", "BackTitleMessage"));
    }

    [Fact]
    public void Every_translation_of_a_text_takes_the_same_placeholders()
    {
        foreach (var (key, texts) in Rows())
        {
            // A key without an entry gets 0, so its texts may hold no placeholder at all.
            var expected = FormatArguments.GetValueOrDefault(key);
            foreach (var text in texts)
            {
                // Distinct and sorted, so a translation may repeat or reorder its placeholders but
                // not skip one: with 3 arguments, {0} and {2} alone fail.
                var used = Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Distinct().Order();
                Assert.True(used.SequenceEqual(Enumerable.Range(0, expected)), $"{key}: \"{text}\" should use {{0}} to {{{expected - 1}}}");
                var args = Enumerable.Range(0, expected).Select(i => (object)"014").ToArray();
                if (expected > 0) Assert.DoesNotContain("{", string.Format(CultureInfo.InvariantCulture, text, args));
            }
        }
    }

    /// <summary>
    /// Matches bare indexes; one with a format, such as {0:00}, is not counted.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Placeholder();
}
