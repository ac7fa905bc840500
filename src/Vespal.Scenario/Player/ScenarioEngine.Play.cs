using Vespal.Engine;

namespace Vespal.Scenario;

// Starting, resuming and ending scenarios.
public sealed partial class ScenarioEngine
{
    /// <summary>
    /// Starts the scenario at a label, at its n-th text page (0: the label's first command). What
    /// played before is cleared without an end event. A label no chapter has is logged and the
    /// scenario ends on the next frame. The interface manager gets Open and SetInputKey.
    /// </summary>
    public void JumpScenario(string label, int page = 0)
    {
        ArgumentNullException.ThrowIfNull(label);
        ClearScene();
        Backlog.Clear();
        // The interface opens even for a start that fails at once: the game counts its input layers by starts.
        OpenInterface();
        if (!DataManager.TryFindLabel(label, out var start))
        {
            Log.Error($"There is no scenario label \"{label}\" in the loaded chapters; the scenario ends.");
            ScenarioPlayer.StartEnding(ScenarioEndReason.Error);
            return;
        }
        ScenarioPlayer.Start(start, CommandOfPage(start, page));
    }

    /// <summary>Starts the game at a label; an empty or missing label means <see cref="StartLabel"/>.</summary>
    public void StartGame(string? label = null) => JumpScenario(string.IsNullOrEmpty(label) ? StartLabel : label);

    /// <summary>
    /// Resumes a saved game: the game-scope parameters, the pictures and the music and ambience as
    /// they were at the saved page, which then starts again. Damaged or empty save data is logged
    /// and the scenario ends on the next frame.
    /// </summary>
    public void OpenLoadedGame(ScenarioSaveData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        ClearScene();
        Backlog.Clear();
        OpenInterface();
        restoredPosition = null;
        restoredSound = null;
        try
        {
            SaveManager.Restore(saveData);
        }
        catch (Exception e)
        {
            // The bytes come from a file: whatever a block's reader throws means damage.
            Log.Error($"The story position of the save could not be read ({e.Message}); the scenario ends.");
            ScenarioPlayer.StartEnding(ScenarioEndReason.Error);
            return;
        }
        if (restoredPosition is not { } position)
        {
            Log.Error("The save holds no story position; the scenario ends.");
            ScenarioPlayer.StartEnding(ScenarioEndReason.Error);
            return;
        }
        if (!DataManager.TryFindLabel(position.Label, out var label))
        {
            Log.Error($"The save's scenario label \"{position.Label}\" is in no loaded chapter; the scenario ends.");
            ScenarioPlayer.StartEnding(ScenarioEndReason.Error);
            return;
        }
        if (restoredSound is { } sounds)
        {
            if (sounds.Bgm.Length > 0) PlayScenarioBgm(sounds.Bgm, RestoreFadeSeconds);
            if (sounds.Ambience.Length > 0) PlayScenarioAmbience(sounds.Ambience, RestoreFadeSeconds);
        }
        // The saved page itself, its first one too: what the commands before it did came back with the save.
        ScenarioPlayer.Start(label, CommandOfPage(label, position.Page, resume: true));
        ScenarioPlayer.Caption = position.Caption;
    }

    /// <summary>
    /// Ends the scenario at once and raises the end event before returning. Harmless when nothing
    /// plays: the event is raised all the same, and the system data is not saved.
    /// </summary>
    public void EndScenario() => EndNow(ScenarioEndReason.Forced);

    /// <summary>Plays the last voice of the scenario again; false when there is none.</summary>
    public bool ReplayLastVoice()
    {
        if (lastVoice is not { } last) return false;
        PlayVoiceFile(last.Speaker, last.File);
        return true;
    }

    internal void EndNow(ScenarioEndReason reason)
    {
        var played = ScenarioPlayer.IsPlaying;
        ClearScene();
        if (played) SaveSystemData();
        ScenarioPlayer.RaiseEnd(reason);
    }

    /// <summary>Stops what plays and empties the stage, the page and the choice list; the custom-command managers are told.</summary>
    void ClearScene()
    {
        var wasPlaying = ScenarioPlayer.IsPlaying;
        ScenarioPlayer.Stop();
        Page.Clear();
        ScenarioPlayer.Caption = null;
        if (SelectionManager is { } selection && (selection.Items.Count > 0 || selection.IsShow)) selection.ClearAll();
        GraphicManager.Clear();
        StopScenarioSounds();
        if (wasPlaying) MessageWindowManager?.CurrentWindow?.Clear();
        UiManager?.Close();
        foreach (var manager in World.FindAll<ScenarioCustomCommandManager>(includeInactive: true))
        {
            try { manager.OnClear(); }
            catch (Exception e) { Log.Error($"{manager.GetType().Name}.OnClear failed: {e}"); }
        }
    }

    void OpenInterface()
    {
        if (UiManager is not { } ui) return;
        ui.Open();
        ui.SetInputKey();
    }

    void SaveSystemData()
    {
        if (saveSystemData is null) return;
        try { saveSystemData(); }
        catch (Exception e) { Log.Error($"Saving the system data failed: {e}"); }
    }

    /// <summary>Where a start at a page begins: page 0 of a fresh start is the label's first command; a resumed page is its text.</summary>
    static int CommandOfPage(ScenarioLabel label, int page, bool resume = false)
    {
        if (page == 0 && !resume) return label.Start;
        if (page >= 0 && page < label.PageCount) return label.PageCommands[page];
        Log.Error($"The label \"{label.Name}\" has {label.PageCount} pages; page {page} does not exist, it starts from its beginning.");
        return label.Start;
    }

    // ----- called by commands and parts -----

    internal void ShowChoices(ChoiceCommand choice)
    {
        if (Config.IsSkip && Config.SkipStopsAtChoices) Config.IsSkip = false;
        if (Config.IsAutoAdvance && Config.AutoStopsAtChoices) Config.IsAutoAdvance = false;
        if (SelectionManager is not { } selection)
        {
            Log.Error($"{choice.Row.Location}: there is no choice list below the scenario engine; the scenario ends.");
            ScenarioPlayer.RequestEnd(ScenarioEndReason.Error);
            return;
        }
        ScenarioPlayer.PendingChoice = choice;
        selection.SetChoice(choice);
    }

    internal void Choose(ScenarioSelectionManager selection, ScenarioSelectionItem item)
    {
        if (ScenarioPlayer.PendingChoice is not { } choice || choice.ChoiceId != item.ChoiceId)
        {
            Log.Warning($"The option \"{item.Target}\" belongs to no choice waiting now; the tap is ignored.");
            return;
        }
        ChoiceHistory.Record(choice.ChoiceId, item.Target);
        ScenarioPlayer.PendingChoice = null;
        selection.ClearAll();
        ScenarioPlayer.JumpTo(item.Target, item.Option.Row);
    }

    internal void SavePoint(TextCommand page)
    {
        try { SaveManager.SavePoint(ScenarioPlayer.Caption ?? page.Text); }
        catch (Exception e) { Log.Error($"{page.Row.Location}: the save point failed: {e}"); }
    }
}
