/*
 * Checks the captions a save slot carries in several languages: which one is shown, how SetText
 * changes them, and their stored form as a length-prefixed JSON string. The Captions helper fills
 * a new object through SetText, so the order of its arguments is the order of the entries, and the
 * first entry serves as the fallback.
 */
using System.Text;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

public sealed class LocalizeSaveTextTests
{
    static LocalizeSaveText Captions(params (string Key, string Text)[] entries)
    {
        var captions = new LocalizeSaveText();
        foreach (var (key, text) in entries) captions.SetText(key, text);
        return captions;
    }

    [Theory]
    [InlineData("Chinese", "中")]
    [InlineData("ChineseTraditional", "日")]
    [InlineData("Japanese", "日")]
    public void The_caption_is_the_current_language_s_or_else_the_first(string language, string expected)
    {
        // The ChineseTraditional entry exists but is empty, and an empty text counts as missing,
        // so the first entry's text is shown.
        var captions = Captions(("Japanese", "日"), ("Chinese", "中"), ("ChineseTraditional", ""));

        Assert.Equal(expected, captions.GetCurrentLocalizeText(new LanguageService { CurrentLanguage = language }));
    }

    [Fact]
    public void Without_a_language_service_the_first_caption_shows_and_without_captions_nothing()
    {
        Assert.Equal("中", Captions(("Chinese", "中"), ("Japanese", "日")).GetCurrentLocalizeText(null));
        Assert.Null(new LocalizeSaveText().GetCurrentLocalizeText(new LanguageService()));
    }

    [Fact]
    public void SetText_keeps_one_entry_per_language_in_first_seen_order()
    {
        var captions = Captions(("Japanese", "a"), ("Chinese", "b"), ("Japanese", "c"));

        // A second text for Japanese replaces the first in place, so the entry stays in front and
        // remains the fallback.
        Assert.Equal([("Japanese", "c"), ("Chinese", "b")], captions.LocalizedStrings.Select(s => (s.LocalizeKey, s.Text)));
    }

    [Fact]
    public void The_captions_are_one_indented_json_string()
    {
        var bytes = TestBytes.Write(Captions(("Japanese", "プロローグ")).OnWrite);

        const string expected = """
            {
                "LocalizedStrings": [
                    {
                        "LocalizeKey": "Japanese",
                        "Text": "プロローグ"
                    }
                ]
            }
            """;
        Assert.Equal(TestBytes.Write(w => w.Write(expected)), bytes);
        // The slice drops the length prefix, a single byte because the text is shorter than 128
        // bytes.
        Assert.Equal("{\n    \"LocalizedStrings\": []\n}", Encoding.UTF8.GetString(TestBytes.Write(new LocalizeSaveText().OnWrite)[1..]));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("""{"LocalizedStrings":null}""")]
    [InlineData("""{"LocalizedStrings":[null,{"LocalizeKey":null,"Text":null}],"More":1}""")]
    public void Missing_or_null_captions_read_as_none(string json)
    {
        // Starts with an old caption to show that a read replaces the entries even when the JSON
        // has none.
        var captions = Captions(("Japanese", "old"));

        TestBytes.Read(TestBytes.Write(w => w.Write(json)), captions.OnRead);

        Assert.All(captions.LocalizedStrings, s => Assert.Equal(("", ""), (s.LocalizeKey, s.Text)));
        // Tells the two outcomes apart: without entries the result is null, while an entry made of
        // nulls gives an empty text.
        Assert.Equal(json.Contains("Text") ? "" : null, captions.GetCurrentLocalizeText(null));
    }
}
