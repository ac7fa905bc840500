using System.Text;

namespace Vespal.Scenario;

/// <summary>
/// The text page being shown: its reveal, its wait at the break, auto-advance and skip. The
/// interface manager drives it each frame with <see cref="UpdateText"/> while the message window
/// shows (so the reveal pauses while the window is hidden or the backlog is open) and sends the
/// player's advance with <see cref="InputSendMessage"/>.
/// </summary>
public sealed class ScenarioPage
{
    readonly ScenarioEngine engine;
    TextCommand? command;
    // For each character, the UTF-16 index just after it; the array is kept from page to page.
    int[] characterEnds = [];
    int characterCount;
    double revealElapsed, autoElapsed;
    bool skipping;

    internal ScenarioPage(ScenarioEngine engine) => this.engine = engine;

    /// <summary>A page is shown and has not been advanced.</summary>
    public bool IsActive => command is not null;

    /// <summary>The text is still appearing.</summary>
    public bool IsRevealing => command is not null && VisibleCharacters < TextLength;

    /// <summary>The whole text shows and the page waits at its break.</summary>
    public bool IsWaitInput => command is not null && VisibleCharacters >= TextLength;

    /// <summary>Set by the interface manager for one frame when the player asked to go on; wait commands end on it.</summary>
    public bool InputTrigger { get; set; }

    /// <summary>The label of the page shown (or shown last).</summary>
    public string Label { get; private set; } = "";

    /// <summary>The page's number in its label, from 0.</summary>
    public int PageIndex { get; private set; }

    public ScenarioSpeaker? Speaker => command?.Speaker;

    public ScriptText? SourceText => command?.Text;

    public string? VoiceFile => command?.Voice;

    /// <summary>The page had been read before it was shown this time.</summary>
    public bool WasRead { get; private set; }

    /// <summary>The speaker's name in the current text language; empty for narration.</summary>
    public string NameText { get; private set; } = "";

    /// <summary>The text in the current text language.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Characters of the text (line breaks not counted).</summary>
    public int TextLength => characterCount;

    public int VisibleCharacters { get; private set; }

    /// <summary>The page's voice; null without one (or while skipping).</summary>
    public ScenarioSoundHandle? Voice { get; private set; }

    /// <summary>Advances the reveal, auto-advance and skip by this frame's time.</summary>
    public void UpdateText()
    {
        if (command is null) return;
        var config = engine.Config;
        if (engine.IsSkipping)
        {
            // The held skip input passes text not read yet too.
            if (engine.IsForceSkip || WasRead || config.SkipUnread)
            {
                Reveal(TextLength);
                End(skipped: true);
                return;
            }
            // Skip stops at text not read yet.
            config.IsSkip = false;
        }

        var delta = engine.World.Time.DeltaTime;
        if (IsRevealing)
        {
            var interval = PageTiming.CharacterInterval(config.MessageSpeed);
            revealElapsed += delta;
            Reveal(interval <= 0f ? TextLength : (int)Math.Min(TextLength, Math.Floor(revealElapsed / interval + 1e-3)));
            return;
        }

        if (!config.IsAutoAdvance || engine.SelectionManager?.IsWaitInput == true) return;
        if (Voice is { IsPlaying: true })
        {
            autoElapsed = 0;
            return;
        }
        autoElapsed += delta;
        var voiced = Voice is { Status: ScenarioSoundStatus.Completed or ScenarioSoundStatus.Stopped };
        var needed = voiced ? PageTiming.AfterVoiceDelay(config.AutoPageSpeed) : PageTiming.AutoDelay(TextLength, config.AutoPageSpeed);
        if (autoElapsed >= needed - 1e-6) End(skipped: false);
    }

    /// <summary>The player's advance: shows the whole text first; at the break it ends the page. Ignored while choices wait.</summary>
    public void InputSendMessage()
    {
        if (command is null || engine.SelectionManager?.IsWaitInput == true) return;
        if (IsRevealing) Reveal(TextLength);
        else End(skipped: false);
    }

    internal void Begin(TextCommand page)
    {
        command = page;
        Label = page.Label;
        PageIndex = page.Page;
        WasRead = engine.ReadHistory.IsRead(Label, PageIndex);
        revealElapsed = autoElapsed = 0;
        VisibleCharacters = 0;
        InputTrigger = false;
        skipping = engine.IsForceSkip || engine.Config.IsSkip && (WasRead || engine.Config.SkipUnread);

        engine.SavePoint(page);
        engine.Backlog.Add(new ScenarioBacklogEntry(page.Speaker, page.Text, page.Voice, Label, PageIndex));
        if (engine.MessageWindowManager is { IsShow: false } windows) windows.Open();
        ResolveText();
        PushText();
        Voice = page.Voice is not null && !skipping ? engine.PlayVoiceFile(page.Speaker?.Id ?? "", page.Voice) : null;
    }

    /// <summary>The text language changed: the page shows in the new one, as far revealed as it was.</summary>
    internal void RefreshLanguage()
    {
        if (command is null) return;
        var waiting = IsWaitInput;
        ResolveText();
        if (waiting) VisibleCharacters = TextLength;
        VisibleCharacters = Math.Min(VisibleCharacters, TextLength);
        PushText();
    }

    /// <summary>Drops the page at once, without marking it read (the scene is cleared).</summary>
    internal void Clear()
    {
        command = null;
        Voice = null;
        InputTrigger = false;
        characterCount = 0;
        VisibleCharacters = 0;
        Text = NameText = "";
    }

    void End(bool skipped)
    {
        if (command is null) return;
        engine.ReadHistory.MarkRead(Label, PageIndex);
        if (Voice is { IsPlaying: true } voice && (skipped || engine.Config.VoiceStop == VoiceStopType.StopOnAdvance))
            engine.Sound.Stop(voice);
        command = null;
    }

    void Reveal(int characters)
    {
        if (characters == VisibleCharacters) return;
        VisibleCharacters = characters;
        engine.MessageWindowManager?.CurrentWindow?.SetVisible(VisibleLength(), VisibleCharacters);
    }

    int VisibleLength() => VisibleCharacters == 0 ? 0 : characterEnds[VisibleCharacters - 1];

    void ResolveText()
    {
        var language = engine.CurrentLanguage;
        Text = command!.Text.Get(language);
        NameText = command.Speaker?.DisplayName.Get(language) ?? "";
        FindCharacterEnds(Text);
    }

    void PushText()
    {
        var read = WasRead && engine.Config.ChangeReadTextColor;
        engine.MessageWindowManager?.CurrentWindow?.SetText(NameText, Text, read, VisibleLength(), VisibleCharacters);
    }

    /// <summary>For each character (a code point other than a line break), the UTF-16 index just after it.</summary>
    void FindCharacterEnds(string text)
    {
        if (characterEnds.Length < text.Length) characterEnds = new int[Math.Max(text.Length, characterEnds.Length * 2)];
        var count = 0;
        var index = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            index += rune.Utf16SequenceLength;
            if (rune.Value is '\n' or '\r') continue;
            characterEnds[count++] = index;
        }
        characterCount = count;
    }
}
