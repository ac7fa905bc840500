using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The caption of a save slot in each language, for example the chapter and day of the save.
/// Written as one string: the indented JSON <c>{"LocalizedStrings":[{"LocalizeKey":…,"Text":…}]}</c>.
/// </summary>
public sealed class LocalizeSaveText
{
    Param param;

    public LocalizeSaveText()
        : this(new Param())
    {
    }

    LocalizeSaveText(Param param)
    {
        this.param = param;
    }

    /// <summary>The captions in list order; at most one per language when filled through <see cref="SetText"/>.</summary>
    public IReadOnlyList<LocalizedString> LocalizedStrings => param.LocalizedStrings;

    /// <summary>Sets the caption of a language, adding an entry for a language not seen yet.</summary>
    public void SetText(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (var entry in param.LocalizedStrings)
        {
            if (entry.LocalizeKey != key) continue;
            entry.Text = text;
            return;
        }
        param.LocalizedStrings.Add(new LocalizedString { LocalizeKey = key, Text = text });
    }

    /// <summary>
    /// The caption in the current text language; when there is none, or no language service, the
    /// first caption; null when there are no captions.
    /// </summary>
    public string? GetCurrentLocalizeText(ILanguageService? language)
    {
        if (language is not null)
        {
            foreach (var entry in param.LocalizedStrings)
            {
                if (entry.LocalizeKey != language.CurrentLanguage) continue;
                if (!string.IsNullOrEmpty(entry.Text)) return entry.Text;
                break;
            }
        }
        return param.LocalizedStrings.Count > 0 ? param.LocalizedStrings[0].Text : null;
    }

    public void OnWrite(BinaryWriter writer) => SaveJson.WriteTo(writer, param);

    /// <summary>Replaces the captions with the stored ones; throws on damaged text.</summary>
    public void OnRead(BinaryReader reader) => param = Parse(reader.ReadCheckedString());

    /// <summary>Captions read from their JSON text; throws on damaged text.</summary>
    internal static LocalizeSaveText FromJson(string json) => new(Parse(json));

    static Param Parse(string json)
    {
        var read = SaveJson.Read<Param>(json) ?? new Param();
        read.LocalizedStrings ??= [];
        read.LocalizedStrings.RemoveAll(entry => entry is null);
        foreach (var entry in read.LocalizedStrings)
        {
            entry.LocalizeKey ??= "";
            entry.Text ??= "";
        }
        return read;
    }

    /// <summary>The stored form of the captions.</summary>
    public sealed class Param
    {
        public List<LocalizedString> LocalizedStrings { get; set; } = [];
    }

    /// <summary>The caption of one language.</summary>
    public sealed class LocalizedString
    {
        /// <summary>The language name: "Japanese", "Chinese" or "ChineseTraditional".</summary>
        public string LocalizeKey { get; set; } = "";

        public string Text { get; set; } = "";
    }
}
