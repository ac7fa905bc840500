namespace Vespal.Scenario;

/// <summary>
/// Base of a text that follows the text language. Subclasses fill the slots; the base refreshes
/// when it is enabled, when the language changes and when forced.
/// </summary>
/// <remarks>
/// It is a plain class until the object model lands; the component that replaces it calls
/// <see cref="Enable"/> and <see cref="Disable"/> from its own enable and disable steps.
/// A refresh runs <see cref="InitDefault"/> once before the first <see cref="RefreshSub"/>, and
/// <see cref="ResetDefault"/> before it while the language service leaves interface texts alone.
/// </remarks>
public abstract class LocalizedTextBase
{
    bool defaultTaken;

    protected LocalizedTextBase(ILanguageService? language)
    {
        Language = language;
    }

    /// <summary>The language service, or null when the game runs without one.</summary>
    public ILanguageService? Language { get; }

    public bool IsEnabled { get; private set; }

    /// <summary>Starts following the language and refreshes at once.</summary>
    public void Enable()
    {
        if (IsEnabled) return;
        IsEnabled = true;
        if (Language is not null) Language.LanguageChanged += Refresh;
        Refresh();
    }

    /// <summary>Stops following the language; the text stays as it is.</summary>
    public void Disable()
    {
        if (!IsEnabled) return;
        IsEnabled = false;
        if (Language is not null) Language.LanguageChanged -= Refresh;
    }

    /// <summary>Refreshes now, enabled or not (for example after the key changed).</summary>
    public void ForceRefresh() => Refresh();

    /// <summary>Puts the localised text in place. Called at every refresh.</summary>
    protected virtual void RefreshSub() { }

    /// <summary>Remembers the text the object was made with. Called once, before the first refresh.</summary>
    protected virtual void InitDefault() { }

    /// <summary>Puts the remembered text back.</summary>
    protected virtual void ResetDefault() { }

    public abstract void SetText(string text);

    public abstract string GetText();

    void Refresh()
    {
        if (!defaultTaken)
        {
            defaultTaken = true;
            InitDefault();
        }
        if (Language?.IgnoreUiLocalize == true) ResetDefault();
        RefreshSub();
    }
}
