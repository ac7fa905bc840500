namespace Vespal.Scenario;

/// <summary>
/// A message window as data: the speaker's name, the page's text, how much of it shows, and the
/// backdrop's transparency from the configuration. The drawing (with the UI toolkit) reads these;
/// a layout rectangle, when the window has one, is a component of the same object.
/// </summary>
public class ScenarioMessageWindow : ScenarioEngineComponent
{
    public string NameText { get; private set; } = "";

    /// <summary>The whole text of the page.</summary>
    public string Text { get; private set; } = "";

    /// <summary>How many UTF-16 units of <see cref="Text"/> show (never splits a character).</summary>
    public int VisibleLength { get; private set; }

    /// <summary>How many characters show (line breaks not counted).</summary>
    public int VisibleCharacters { get; private set; }

    public string VisibleText => Text[..Math.Min(VisibleLength, Text.Length)];

    /// <summary>The page was read before and the configuration shows read text in its own colour.</summary>
    public bool IsReadText { get; private set; }

    /// <summary>Backdrop transparency, 0 (opaque) to 1, live from the configuration.</summary>
    public float Transparency => Engine?.Config.MessageWindowTransparency ?? ScenarioConfig.DefaultMessageWindowTransparency;

    /// <summary>Raised after the name or text changed (a new page, a language change, a clear); the argument is this window.</summary>
    public event Action<ScenarioMessageWindow>? OnPostChangeText;

    /// <summary>Sets a page's name and text, none of it showing yet unless <paramref name="visibleLength"/> says so.</summary>
    public virtual void SetText(string nameText, string text, bool isReadText, int visibleLength = 0, int visibleCharacters = 0)
    {
        NameText = nameText ?? "";
        Text = text ?? "";
        IsReadText = isReadText;
        VisibleLength = Math.Clamp(visibleLength, 0, Text.Length);
        VisibleCharacters = visibleCharacters;
        OnPostChangeText?.Invoke(this);
    }

    /// <summary>Shows the first characters of the text (the reveal).</summary>
    public virtual void SetVisible(int visibleLength, int visibleCharacters)
    {
        VisibleLength = Math.Clamp(visibleLength, 0, Text.Length);
        VisibleCharacters = visibleCharacters;
    }

    public void Clear() => SetText("", "", false);
}
