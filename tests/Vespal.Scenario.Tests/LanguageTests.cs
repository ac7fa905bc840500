/*
 * Checks how a tab-separated sheet becomes texts per language, how lookups fall back when a text
 * is missing, and how a LocalizedTextBase follows the language service. Tests that need texts call
 * Service, which parses the constant sheet under a log capture and hands back both the service and
 * the capture. RecordingText is a minimal label that records the order in which the base class
 * calls its hooks. The tests on damaged rows depend on the exact line positions inside the sheet.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

public class LanguageTests
{
    const string Sheet =
        "\uFEFFKey\tJapanese\tChinese\tChineseTraditional\r\n" +
        "# interface texts\r\n" +
        "Yes\tはい\t是\t是\r\n" +
        "Save\tセーブ\t保存\t儲存\r\n" +
        "OnlyJapanese\t日本語だけ\r\n" +
        "EmptyChinese\t日本語\t\t繁體\r\n" +
        "Multiline\t一行目\\n二行目\t第一行\\n第二行\r\n" +
        "\r\n" +
        "NoText\r\n" +
        "\tはい\r\n" +
        "TooMany\ta\tb\tc\td\r\n" +
        "Yes\tいいえ\r\n" +
        "Last\t最後\t最后\t最後\n";

    /// <summary>
    /// The capture has to start before the sheet is parsed, or the errors for damaged rows would be
    /// missed. The caller owns the capture and must dispose it, hence the using block in each test.
    /// </summary>
    static LanguageService Service(out LogCapture log)
    {
        log = Log.Capture();
        return new LanguageService([LocalizationSheet.Parse("ProjectSystemText", Sheet, "ProjectSystemText.tsv")]);
    }

    /// <summary>
    /// A missing column (OnlyJapanese) and an empty one (EmptyChinese) both fall back to Japanese,
    /// while EmptyChinese still has its own ChineseTraditional text. The sheet holds a backslash
    /// followed by n, which has to come back as a real line break. Last proves that a final row
    /// ending in a bare line feed is read whole.
    /// </summary>
    [Theory]
    [InlineData("Japanese", "Save", "セーブ")]
    [InlineData("Chinese", "Save", "保存")]
    [InlineData("ChineseTraditional", "Save", "儲存")]
    [InlineData("Chinese", "OnlyJapanese", "日本語だけ")]
    [InlineData("Chinese", "EmptyChinese", "日本語")]
    [InlineData("ChineseTraditional", "EmptyChinese", "繁體")]
    [InlineData("Chinese", "Multiline", "第一行\n第二行")]
    [InlineData("ChineseTraditional", "Last", "最後")]
    public void Lookups_use_the_current_language_and_fall_back_to_Japanese(string language, string key, string expected)
    {
        var service = Service(out var log);
        using (log)
        {
            service.CurrentLanguage = language;

            Assert.True(service.TryLocalize("ProjectSystemText", key, out var text));
            Assert.Equal(expected, text);
            Assert.Equal(expected, service.Localize("ProjectSystemText", key));
        }
    }

    [Fact]
    public void Damaged_rows_are_logged_with_file_and_line_and_skipped()
    {
        var service = Service(out var log);
        using (log)
        {
            var errors = log.Messages(LogLevel.Error).ToList();
            // Exactly four errors also proves that the comment row and the blank row raise none.
            Assert.Equal(4, errors.Count);
            Assert.StartsWith("ProjectSystemText.tsv:9:", errors[0]);
            Assert.StartsWith("ProjectSystemText.tsv:10:", errors[1]);
            Assert.StartsWith("ProjectSystemText.tsv:11:", errors[2]);
            Assert.StartsWith("ProjectSystemText.tsv:12:", errors[3]);
            Assert.Contains("earlier line", errors[3]);

            Assert.Equal("はい", service.Localize("ProjectSystemText", "Yes"));
            Assert.False(service.TryLocalize("ProjectSystemText", "NoText", out _));
            // The header is no entry. Its first cell follows the byte order mark, so a parser that
            // kept the mark could fail to recognise the header.
            Assert.False(service.TryLocalize("ProjectSystemText", "Key", out _));
        }
    }

    [Fact]
    public void A_missing_key_or_sheet_gives_the_key_back()
    {
        var service = Service(out var log);
        using (log)
        {
            Assert.False(service.TryLocalize("ProjectSystemText", "Nope", out var text));
            Assert.Equal("Nope", text);
            Assert.Equal("Nope", service.Localize("ProjectSystemText", "Nope"));
            Assert.Equal("Nope", service.Localize("ProjectSystemText", "Nope"));
            Assert.Equal("Yes", service.Localize("OtherSheet", "Yes"));

            // Nope was looked up three times above, yet one warning is expected, so repeated
            // misses of the same key must not flood the log.
            Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("\"Nope\""));
            Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("OtherSheet"));
        }
    }

    [Fact]
    public void Language_changes_are_checked_and_announced_once()
    {
        var service = Service(out var log);
        using (log)
        {
            var raised = 0;
            service.LanguageChanged += () => raised++;

            service.CurrentLanguage = "Chinese";
            service.CurrentLanguage = "Chinese";
            service.CurrentLanguage = "English";
            service.VoiceLanguage = "Chinese";
            service.VoiceLanguage = "ChineseTraditional";
            service.IgnoreUiLocalize = true;

            Assert.Equal("Chinese", service.CurrentLanguage);
            Assert.Equal("Chinese", service.VoiceLanguage);
            // The two events fit the first switch to Chinese and the IgnoreUiLocalize switch.
            // Setting the same language again, a refused language and a voice change add nothing
            // to the count.
            Assert.Equal(2, raised);
            // One warning comes from the text language English and one from the voice language
            // ChineseTraditional. Both are refused and the earlier values stay, although
            // ChineseTraditional is valid as a text language.
            Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
            Assert.Equal(["Japanese", "Chinese", "ChineseTraditional"], service.Languages);
        }
    }

    /// <summary>
    /// A null or unknown language gives the English sentence. The service is tried just for real
    /// text languages, because its setter would refuse the others and keep the language it had.
    /// </summary>
    [Theory]
    [InlineData(null, "Unsupported version 11")]
    [InlineData("English", "Unsupported version 11")]
    [InlineData("Japanese", "未対応のバージョンです：11")]
    [InlineData("Chinese", "不支持的版本：11")]
    [InlineData("ChineseTraditional", "不支援的版本：11")]
    public void The_unsupported_version_text_needs_no_sheet(string? language, string expected)
    {
        Assert.Equal(expected, EngineTexts.UnsupportedVersion(11, language));
        if (LanguageNames.IsTextLanguage(language))
            Assert.Equal(expected, new LanguageService { CurrentLanguage = language! }.UnsupportedVersionText(11));
    }

    sealed class RecordingText(ILanguageService? language, string made) : LocalizedTextBase(language)
    {
        public string Text { get; private set; } = made;
        public string? Default { get; private set; }
        public List<string> Calls { get; } = [];
        public string Key { get; set; } = "Save";

        protected override void InitDefault()
        {
            Calls.Add("init");
            // The text present at the first Enable is kept as the default, so that ResetDefault
            // can restore it later.
            Default = GetText();
        }

        protected override void ResetDefault()
        {
            Calls.Add("reset");
            SetText(Default!);
        }

        protected override void RefreshSub()
        {
            Calls.Add("refresh");
            // The pattern also fails for a null Language, so a label without a service keeps its
            // text. A failed lookup leaves the text alone too, instead of showing the key.
            if (Language is { IgnoreUiLocalize: false } && Language.TryLocalize("ProjectSystemText", Key, out var text)) SetText(text);
        }

        public override void SetText(string text) => Text = text;
        public override string GetText() => Text;
    }

    [Fact]
    public void A_localised_text_follows_the_language_while_enabled()
    {
        var service = Service(out var log);
        using (log)
        {
            var text = new RecordingText(service, "SAVE");

            text.Enable();
            Assert.Equal("セーブ", text.Text);
            service.CurrentLanguage = "ChineseTraditional";
            Assert.Equal("儲存", text.Text);

            service.IgnoreUiLocalize = true;
            Assert.Equal("SAVE", text.Text);
            service.IgnoreUiLocalize = false;

            // After Disable the label no longer reacts to the service, so it keeps 儲存 when the
            // language becomes Chinese. ForceRefresh still works and picks up both the new key and
            // the new language.
            text.Disable();
            service.CurrentLanguage = "Chinese";
            Assert.Equal("儲存", text.Text);
            text.Key = "Yes";
            text.ForceRefresh();
            Assert.Equal("是", text.Text);

            // Enable gives init and refresh, the language change refresh, ignoring reset and
            // refresh, ending that refresh, and ForceRefresh the last refresh. The change made
            // while disabled leaves no call.
            Assert.Equal(["init", "refresh", "refresh", "reset", "refresh", "refresh", "refresh"], text.Calls);
        }
    }

    [Fact]
    public void A_localised_text_works_without_a_language_service()
    {
        var text = new RecordingText(null, "SAVE");

        text.Enable();
        text.ForceRefresh();

        Assert.Equal("SAVE", text.Text);
        Assert.Equal(["init", "refresh", "refresh"], text.Calls);
    }
}
