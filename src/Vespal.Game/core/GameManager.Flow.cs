using System.Collections;
using Vespal.Engine;
using Vespal.Scenario;
using GameMode = Vespal.Game.GameStatusSave.Param.GameMode;

namespace Vespal.Game;

// The end of a play-through, loading a save, quitting, the title, captures and engine dialogs.
public sealed partial class GameManager
{
    public const string GameEndMessageKey = "GameEndMessage";
    public const string BackTitleMessageKey = "BackTitleMessage";

    /// <summary>Ends the play-through: cleared plays the closing movie and the thank-you screen; not cleared goes to the title.</summary>
    public void GameEnd(bool isGameClear)
    {
        var ended = BeginFlow();
        systemSaveManager?.Write();
        ResetParameters();
        GameStatusSave?.ResetParam();
        simulationController?.Hide();
        // The play-through is over: no planner opens before the next game.
        simulationController?.ReleaseArt();
        if (isGameClear)
        {
            var language = systemSaveManager?.GameSystemData.GameStatusParam.Language;
            var movie = language is LanguageNames.Chinese or LanguageNames.ChineseTraditional ? "/Movie/demo_cn.mp4" : "/Movie/demo_jp.mp4";
            var path = World.App.StreamingAssetsPath + movie;
            if (moviePlayer is null) AfterMovie();
            else moviePlayer.PlayMovie(path, () =>
            {
                if (ended == flow) AfterMovie();
            });
            return;
        }
        currentScreenMode = ScreenMode.Title;
        titleController?.Open();
        engine?.EndScenario();

        void AfterMovie()
        {
            currentScreenMode = ScreenMode.Title;
            demoEndController?.Open();
            engine?.EndScenario();
        }
    }

    /// <summary>
    /// Resumes the play-through of a save slot once the screen is covered; returns at once. A later
    /// load, back to title or new game replaces it (onComplete is then never called). A slot whose
    /// status cannot be loaded, or names a day the schedule does not hold, is logged and not loaded:
    /// the current screen stays and <paramref name="onComplete"/> is not called.
    /// </summary>
    public void Load(SaveData data, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!CanLoad(data)) return;
        var copy = data.Clone();
        BeginFlow(pending: true);
        if (GlobalFade.Instance is { } fade) StartFlowRoutine(fade.FadeIn(GlobalFade.FadeSpeed.Slow, () => ContinueLoad(copy, onComplete)));
        else ContinueLoad(copy, onComplete);
    }

    /// <summary>Checks the slot's status on a copy, before anything of the running game is torn down.</summary>
    bool CanLoad(SaveData data)
    {
        var probe = new GameStatusSave();
        if (!data.LoadGameData(probe))
        {
            Log.Error($"The save {data.Path} holds no game status that can be loaded; it is not loaded.");
            return false;
        }
        var dayId = probe.GameStatusParam.DayId;
        if (scenarioListData is { } schedule && schedule.GetScenarioDay(dayId) is null)
        {
            // Such a day could never move on: every hand-back would reopen the simulation.
            Log.Error($"The save {data.Path} is on the day \"{dayId}\", which the schedule does not hold; it is not loaded.");
            return false;
        }
        return true;
    }

    void ContinueLoad(SaveData copy, Action? onComplete)
    {
        // The load takes effect: whatever started under its fade is outdated, and the title (a back
        // to title asked before it) gives way.
        BeginFlow();
        currentScreenMode = ScreenMode.Main;
        titleController?.Hide();
        soundSystemManager?.StopBgm(0.2f);
        isLoadAction = true;
        try
        {
            ResetParameters();
            GameStatusSave?.ResetParam();
            engine?.EndScenario();
        }
        finally
        {
            isLoadAction = false;
        }
        saveManager?.LoadGameStatusData(copy);

        if (GameStatusParam?.CurrentGameMode == GameMode.Simulation)
        {
            // The story flags a simulation-mode save carries come back with it (older saves have none).
            copy.LoadStoryParameters(Params);
            // An open planner is closed first, so it is not opened twice.
            simulationController?.Hide();
            simulationController?.Open();
        }
        else
        {
            simulationController?.Hide();
            var engineData = new ScenarioSaveData();
            engineData.CopyFrom(copy.AdvSaveData);
            advController?.LoadAdv(engineData);
        }
        EngineSkipAndAutoOff();
        onComplete?.Invoke();
    }

    /// <summary>Asks whether to quit, and quits on Yes.</summary>
    public void GameExit(Action? onComplete)
    {
        soundSystemManager?.PlaySystemVoice(SoundSystemManager.SystemVoiceType.EndCheck, null);
        LanguageProjectSystemText.TryGetLocalizeText(GameEndMessageKey, out var message);
        var dialog = Dialog.Instance;
        dialog?.OpenYesNoDialog("", message, id =>
        {
            dialog.Close();
            if (id != Dialog.YesNoDialogId.Yes) return;
            onComplete?.Invoke();
            StartRoutine(CoGameExit());
        });
    }

    IEnumerator CoGameExit()
    {
        if (soundSystemManager is null) World.App.Quit();
        else soundSystemManager.PlaySystemVoice(SoundSystemManager.SystemVoiceType.End, World.App.Quit);
        InputManager.Instance?.PushSettings(InputManager.InputSettings.Create(null, InputManager.InputModuleType.Default, InputManager.KeyInputParam.Block, false));
        if (GlobalFade.Instance is { } fade) yield return fade.FadeIn(GlobalFade.FadeSpeed.Normal);
    }

    /// <summary>
    /// Asks whether to go back to the title, and goes on Yes once the screen is covered. A load or a
    /// new game asked for meanwhile replaces it (onComplete is then never called).
    /// </summary>
    public void BackTitle(Action? onComplete)
    {
        LanguageProjectSystemText.TryGetLocalizeText(BackTitleMessageKey, out var message);
        var dialog = Dialog.Instance;
        dialog?.OpenYesNoDialog("", message, id =>
        {
            dialog.Close();
            if (id != Dialog.YesNoDialogId.Yes) return;
            BeginFlow(pending: true);
            StartFlowRoutine(CoBackTitle(onComplete));
        });
    }

    IEnumerator CoBackTitle(Action? onComplete)
    {
        if (GlobalFade.Instance is { } fade) yield return fade.FadeIn(GlobalFade.FadeSpeed.Fast);
        onComplete?.Invoke();
        GameEnd(false);
    }

    public void GotoTitle()
    {
        BeginFlow();
        currentScreenMode = ScreenMode.Title;
        titleController?.Open();
    }

    /// <summary>Captures the screen as the thumbnail of the next save.</summary>
    public void ScreenShot(Action? onComplete)
    {
        if (captureScreen is null)
        {
            Log.Warning("There is no screen capture in the scene; the next save has no thumbnail.");
            onComplete?.Invoke();
            return;
        }
        StartRoutine(captureScreen.Capture(texture =>
        {
            if (saveManager is not null) saveManager.CaptureTexture = texture;
            onComplete?.Invoke();
        }));
    }

    /// <summary>Shows a dialog the scenario engine asks for; a request without buttons gets an OK button that closes it.</summary>
    public void AdvDialog(string text, IReadOnlyList<DialogButton> buttons)
    {
        var dialog = Dialog.Instance;
        if (dialog is null) return;
        var data = new List<Dialog.ButtonData>(Math.Max(1, buttons.Count));
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            data.Add(new Dialog.ButtonData
            {
                Id = buttons.Count < 2 ? Dialog.OKDialogId.Ok : i == 0 ? Dialog.YesNoDialogId.Yes : Dialog.YesNoDialogId.No,
                ButtonText = button.Text,
                OnClick = _ =>
                {
                    button.OnClick();
                    dialog.Close();
                },
                IsDefault = i == 0,
            });
        }
        if (data.Count == 0)
        {
            // Without a button the dialog could never close, and it holds the input.
            data.Add(new Dialog.ButtonData
            {
                Id = Dialog.OKDialogId.Ok,
                ButtonText = LanguageProjectSystemText.LocalizeText(ProjectSystemText.Ok),
                OnClick = _ => dialog.Close(),
                IsDefault = true,
            });
        }
        dialog.OpenSelectDialog("", text, [.. data]);
    }
}
