/*
 * Lets the player pick a text language and a voice language, and holds both picks in fields until
 * the screen closes. OnStart attaches the listeners: focusing a button stores its name, moves the
 * mark within its row and links the other row to it. Open loads the stored names and pushes an
 * input layer; a click leads to Hide, which compares the picks with the stored names, applies and
 * saves the differences and pops that layer. Build creates the objects these steps use, and has to
 * run before OnStart if the buttons are to get listeners.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The language screen over the title. Focus chooses: the focused text-language and voice buttons
/// are the choice on screen. Any click closes the screen and applies both choices.
/// </summary>
public sealed class LangageSelect : Component
{
    public SceneObject? root;
    public UIButton? languageJapanese, languageChinese, languageChineseTraditional;
    public SceneObject[] languageJapaneseObjects = [], languageChineseObjects = [], languageChineseTraditionalObjects = [];
    public UIButton? voiceJapanese, voiceChinese;
    public SceneObject[] voiceJapaneseObjects = [], voiceChineseObjects = [];
    /// <summary>
    /// Also tells Hide to save: a caller that passes a callback gets a write and a call even if no
    /// language changed.
    /// </summary>
    Action? onClose;
    /// <summary>
    /// Pending choices, empty when no stored data was found. The language service and the stored
    /// data keep their old values until Hide.
    /// </summary>
    string currentLanguage = "", currentVoiceLanguage = "";
    Label? headingText, headingVoice;

    /// <summary>
    /// Read from the root object itself, so there is no separate flag to keep in step with it.
    /// </summary>
    public bool IsOpen => root is { IsAlive: true, ActiveSelf: true };
    public string CurrentLanguage => currentLanguage;
    public string CurrentVoiceLanguage => currentVoiceLanguage;

    (UIButton? Button, SceneObject[] Objects, string Name)[] TextChoices =>
    [
        (languageJapanese, languageJapaneseObjects, LanguageNames.Japanese),
        (languageChinese, languageChineseObjects, LanguageNames.Chinese),
        (languageChineseTraditional, languageChineseTraditionalObjects, LanguageNames.ChineseTraditional),
    ];

    (UIButton? Button, SceneObject[] Objects, string Name)[] VoiceChoices =>
    [
        (voiceJapanese, voiceJapaneseObjects, LanguageNames.Japanese),
        (voiceChinese, voiceChineseObjects, LanguageNames.Chinese),
    ];

    protected override void OnStart()
    {
        root?.SetActive(false);
        foreach (var (button, objects, name) in TextChoices)
        {
            if (button is null) continue;
            button.OnSelected.AddListener(() =>
            {
                SetBold(button, true);
                ShowOnly(TextChoices, name);
                currentLanguage = name;
                // Points the voice buttons at the text button just chosen, so moving up from the
                // voice row returns to the current choice and does not change it.
                foreach (var (voice, _, _) in VoiceChoices) SelectableExtensions.MargeNavigation(voice?.Selectable, button.Selectable, null, null, null);
            });
        }
        foreach (var (button, objects, name) in VoiceChoices)
        {
            if (button is null) continue;
            button.OnSelected.AddListener(() =>
            {
                SetBold(button, true);
                ShowOnly(VoiceChoices, name);
                currentVoiceLanguage = name;
                // The same link in the other direction: moving down from a text button reaches the
                // chosen voice.
                foreach (var (text, _, _) in TextChoices) SelectableExtensions.MargeNavigation(text?.Selectable, null, button.Selectable, null, null);
            });
        }
        foreach (var (button, _, _) in TextChoices.Concat(VoiceChoices))
        {
            if (button is null) continue;
            // Takes away the bold alone. The chosen mark stays, so a row still shows its choice
            // after focus has moved to the other row.
            button.OnExit.AddListener(() => SetBold(button, false));
            // The click stores no name itself; Hide applies what the OnSelected listeners
            // recorded.
            button.OnClick.AddListener(() =>
            {
                button.ResetSelected();
                Hide();
            });
        }
    }

    public void Open(Action? onClose)
    {
        this.onClose = onClose;
        root?.SetActive(true);
        InputManager.Instance?.PushSettings(InputManager.InputSettings.Create(null, InputManager.InputModuleType.Default, InputManager.KeyInputParam.Block, false));
        var stored = GameManager.Instance?.SystemSaveManager?.GameSystemData.GameStatusParam;
        currentLanguage = stored?.Language ?? "";
        currentVoiceLanguage = stored?.VoiceLanguage ?? "";
        headingText?.SetText(MobileUI.Localize("テキスト言語", "文本语言", "文字語言"));
        headingVoice?.SetText(MobileUI.Localize("ボイス言語", "语音语言", "語音語言"));

        // Objects are reused between openings, so bold left from the last one is cleared first.
        foreach (var (button, _, _) in TextChoices) SetBold(button, false);
        // When no name matches, Array.Find returns a default tuple whose Button is null, which
        // leads to the else branch.
        var chosen = Array.Find(TextChoices, c => c.Name == currentLanguage).Button;
        if (chosen is not null)
        {
            ShowOnly(TextChoices, currentLanguage);
            foreach (var (voice, _, _) in VoiceChoices) SelectableExtensions.MargeNavigation(voice?.Selectable, chosen.Selectable, null, null, null);
            InputManager.Instance?.SetFocus(chosen.Selectable, true);
        }
        else
        {
            // A stored name the screen does not know: focus the first button, or keys and pad could neither move nor close it.
            Log.Warning($"The stored text language '{currentLanguage}' is none of the screen's; the first one is focused.", this);
            InputManager.Instance?.SetFocus(languageJapanese?.Selectable, true);
        }

        foreach (var (button, _, _) in VoiceChoices) SetBold(button, false);
        // Any stored name other than Japanese is shown as Chinese. This affects the display alone:
        // currentVoiceLanguage keeps the stored name, so Hide sees no voice change unless a voice
        // button gets focus.
        var voiceName = currentVoiceLanguage == LanguageNames.Japanese ? LanguageNames.Japanese : LanguageNames.Chinese;
        ShowOnly(VoiceChoices, voiceName);
        var shownVoice = voiceName == LanguageNames.Japanese ? voiceJapanese : voiceChinese;
        foreach (var (text, _, _) in TextChoices) SelectableExtensions.MargeNavigation(text?.Selectable, null, shownVoice?.Selectable, null, null);
    }

    public void Hide()
    {
        var system = GameManager.Instance?.SystemSaveManager;
        var stored = system?.GameSystemData.GameStatusParam;
        var language = LanguageProjectSystemText.LanguageManager;
        // Starts true when a caller is waiting, and becomes true below when either language
        // differs. With no callback and unchanged choices, closing touches neither the disk nor
        // the language service.
        var write = onClose is not null;
        // Without both the language service and the stored data, neither choice is applied.
        if (language is not null && stored is not null)
        {
            if (stored.Language != currentLanguage)
            {
                ChangeLanguage(currentLanguage);
                stored.Language = currentLanguage;
                write = true;
            }
            if (stored.VoiceLanguage != currentVoiceLanguage)
            {
                ChangeVoiceLanguage(currentVoiceLanguage);
                stored.VoiceLanguage = currentVoiceLanguage;
                write = true;
            }
        }
        if (write)
        {
            // One write covers both languages, and comes before the callback so that the caller
            // continues with the choice already handed to the save system.
            system?.Write();
            onClose?.Invoke();
        }
        // Dropped after use, so a later Hide cannot call the same caller again.
        onClose = null;
        root?.SetActive(false);
        // Pairs with the PushSettings in Open; each opening needs exactly one Hide.
        InputManager.Instance?.PopSettings();
    }

    /// <summary>
    /// Switches the running language service and does not touch the stored data, which Hide updates
    /// itself. Does nothing while there is no service.
    /// </summary>
    public void ChangeLanguage(string language)
    {
        if (LanguageProjectSystemText.LanguageManager is { } service) service.CurrentLanguage = language;
    }

    public void ChangeVoiceLanguage(string language)
    {
        if (LanguageProjectSystemText.LanguageManager is { } service) service.VoiceLanguage = language;
    }

    static void SetBold(UIButton? button, bool bold)
    {
        if (button?.ButtonText is { } label) label.Bold = bold;
    }

    /// <summary>
    /// Activates the objects of the named choice and deactivates the rest. Choosing Chinese in the
    /// text row turns on its frame and check mark and turns off the other four objects; a name
    /// outside the row turns off all six.
    /// </summary>
    static void ShowOnly((UIButton? Button, SceneObject[] Objects, string Name)[] choices, string name)
    {
        foreach (var (_, objects, n) in choices)
            foreach (var obj in objects)
                if (obj is { IsAlive: true }) obj.SetActive(n == name);
    }

    /// <summary>Builds the screen under <paramref name="parent"/> (the title's canvas): a dimmed backdrop and a centred panel.</summary>
    internal void Build(UiRect parent)
    {
        var rootRect = parent.CreateChild("LanguageScreen");
        rootRect.FillParent();
        root = rootRect.Owner;
        var backdrop = ScreenParts.FillArt(rootRect, "Backdrop", "UI/Dialog/Backdrop", new Color(0.05f, 0.06f, 0.12f, 0.63f));
        // The backdrop takes the pointer, so a click beside the panel does not reach the title
        // underneath.
        backdrop.PointerTarget = true;
        var frame = ScreenCanvas.DesignFrame(rootRect);
        // Centred in a 1920 by 1080 design: 344 + 1232 + 344 = 1920 and 214 + 652 + 214 = 1080.
        // The headings and buttons below are placed relative to this panel.
        var panel = ScreenParts.Art(frame, "Panel", new Rect(344, 214, 1232, 652), "UI/Language/Panel", new Vector4(64), new Color(0.95f, 0.92f, 0.84f), pointer: true);
        var p = panel.Owner.GetComponent<UiRect>()!;
        headingText = ScreenParts.Text(p, "TextHeading", new Rect(80, 60, 1072, 70), 44, ScreenParts.Ink);
        headingVoice = ScreenParts.Text(p, "VoiceHeading", new Rect(80, 330, 1072, 70), 44, ScreenParts.Ink);
        headingText.Bold = headingVoice.Bold = true;

        var look = ScreenParts.LanguageLook;
        (UIButton, SceneObject[]) Choice(string name, float x, float y, string label)
        {
            // Buttons are 300 wide in steps of 350, leaving gaps of 50. The three text buttons
            // start at 116 and end at 1116, the two voice buttons run from 291 to 941, so both
            // rows are centred in the panel's 1232.
            var button = ScreenParts.Button(p, name, new Rect(x, y, 300, 88), look, label);
            var rect = button.Owner.GetComponent<UiRect>()!;
            var chosenFrame = ScreenParts.FillArt(rect, "Chosen", "UI/Language/ChosenFrame", Color.Clear);
            UiArt.Apply(chosenFrame, "UI/Language/ChosenFrame", new Vector4(36, 24, 36, 24), new Color(0.8f, 0.25f, 0.2f, 0.5f));
            var check = ScreenParts.Art(rect, "Check", new Rect(14, 20, 48, 48), "UI/Language/Check", Vector4.Zero, new Color(0.8f, 0.25f, 0.2f));
            // The frame and check mark are returned together because ShowOnly switches them as one
            // mark.
            return (button, [chosenFrame.Owner, check.Owner]);
        }
        (languageJapanese, languageJapaneseObjects) = Choice("Japanese", 116, 170, "日本語");
        (languageChinese, languageChineseObjects) = Choice("Chinese", 466, 170, "简体中文");
        (languageChineseTraditional, languageChineseTraditionalObjects) = Choice("ChineseTraditional", 816, 170, "繁體中文");
        (voiceJapanese, voiceJapaneseObjects) = Choice("VoiceJapanese", 291, 440, "日本語");
        (voiceChinese, voiceChineseObjects) = Choice("VoiceChinese", 641, 440, "中文");

        // The rows' own left and right links; up and down follow the choice.
        NavigationUtility.NavigationHorizontal([languageJapanese!.Selectable!, languageChinese!.Selectable!, languageChineseTraditional!.Selectable!]);
        // Each row is linked in its own call, so left and right do not lead from voices to text
        // languages.
        NavigationUtility.NavigationHorizontal([voiceJapanese!.Selectable!, voiceChinese!.Selectable!]);
    }
}

static class LabelExtensions
{
    /// <summary>
    /// Assigns on a real change alone, so reopening the screen in the same language leaves the
    /// headings untouched.
    /// </summary>
    public static void SetText(this Label label, string text)
    {
        if (label.Text != text) label.Text = text;
    }
}
