using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Shows a drawn name plate in place of the speaker's name where one exists for the speaker and
/// the text language; other speakers keep the name as text.
/// </summary>
public sealed class ChangeNameSprite : Component
{
    /// <summary>One plate: the name as the scenario writes it, the languages it is drawn for, and its decoration line.</summary>
    public sealed class Data
    {
        public string NameText = "";
        public bool IsChinese;
        public bool IsChineseTraditional;
        public bool IsDivaLine;
        public bool IsQuestion;
        public Sprite? Sprite;
    }

    public ScenarioEngine? engine;
    public SceneObject? textNameObject;
    public Image? imageName;
    /// <summary>In the order the scene gives; the first match wins, so Japanese rows come before the Chinese rows of one name.</summary>
    public Data[] nameData = [];
    public SceneObject? divaLine;
    public SceneObject? anyLine;

    public ScenarioEngine? Engine => engine is { IsAlive: true } ? engine : engine = World.FindFirst<ScenarioEngine>(includeInactive: true);

    /// <summary>The row shown for the speaker in the language; null keeps the text name.</summary>
    public Data? Find(string name, string? language)
    {
        foreach (var row in nameData)
        {
            if (row.NameText != name) continue;
            if (language == LanguageNames.Chinese && !row.IsChinese) continue;
            if (language == LanguageNames.ChineseTraditional && !row.IsChineseTraditional) continue;
            return row;
        }
        return null;
    }

    public void HandlePostChangeText(ScenarioMessageWindow messageWindow)
    {
        ArgumentNullException.ThrowIfNull(messageWindow);
        var language = Engine?.Language?.CurrentLanguage;
        if (Find(messageWindow.NameText, language) is { } row)
        {
            Show(textNameObject, false);
            if (imageName is not null)
            {
                imageName.Sprite = row.Sprite;
                Show(imageName.Owner, true);
            }
            Show(divaLine, row.IsDivaLine && !row.IsQuestion);
            Show(anyLine, !row.IsDivaLine && !row.IsQuestion);
            return;
        }
        Show(textNameObject, true);
        if (imageName is not null) Show(imageName.Owner, false);
        Show(divaLine, false);
        Show(anyLine, true);
    }

    static void Show(SceneObject? target, bool on)
    {
        if (target is { IsAlive: true } && target.ActiveSelf != on) target.SetActive(on);
    }
}
