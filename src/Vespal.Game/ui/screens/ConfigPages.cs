/*
 * Fills the settings pages from a ConfigSave and writes changes back as they happen. Open shows
 * the page and calls OpenView, where a page hands Column one tuple per row: the row, its starting
 * value, a change callback and a focus callback that sets the title text. Column sets up the rows,
 * stacks them if asked and links them vertically. When a row changes, its callback stores the
 * setting, then Relink updates the neighbours' links. The callbacks capture the config object read
 * at opening, so showing another save means opening the page again.
 */
using Vespal.Engine;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>A page of the settings screen: hidden until opened, built from the live settings each time it opens.</summary>
public abstract class ConfigContentsBaseView : Component
{
    public CanvasGroup? canvasGroup;
    public SceneObject? contentsRoot;
    public KeyHelp? keyHelp;

    /// <summary>The control to focus when the page is entered.</summary>
    public Selectable? LastSelectedSelectable { get; protected set; }

    public bool IsOpen => contentsRoot is { ActiveSelf: true };

    protected override void OnCreate() => canvasGroup?.Owner.SetActive(false);

    protected override void OnStart()
    {
        // A page may be opened before its OnStart runs; without this test the late start would
        // hide it.
        if (IsOpen) return;
        ScreenParts.Show(canvasGroup, false);
    }

    public abstract void OpenView(bool autoFocus, ConfigSave configSave, Selectable? left, Selectable? right, Selectable? up, Selectable? down);

    public abstract void CloseView();

    public void Open(bool autoFocus, ConfigSave configSave, Selectable? left, Selectable? right, Selectable? up, Selectable? down)
    {
        ArgumentNullException.ThrowIfNull(configSave);
        // The content is active before OpenView sets up its rows. Close goes the other way, so
        // CloseView runs while the content is still active.
        contentsRoot?.SetActive(true);
        ScreenParts.Show(canvasGroup, true);
        OpenView(autoFocus, configSave, left, right, up, down);
    }

    public void Close()
    {
        CloseView();
        ScreenParts.Show(canvasGroup, false);
        contentsRoot?.SetActive(false);
    }
}

/// <summary>The rows of the Screen, Text and Sound pages: a column whose rows write straight into the live settings.</summary>
public abstract class ConfigContentsColumnView : ConfigContentsBaseView
{
    public Label? textTitle;

    /// <summary>When set, the shown rows are stacked from the top of the page by this step (rows hidden on a layout leave no gap).</summary>
    public float rowStep;
    public float rowTop;

    /// <summary>
    /// Rows set up by the last Column call, from top to bottom; Relink takes an index into it.
    /// </summary>
    readonly List<ConfigItem> shown = [];

    /// <summary>A 0..1 setting as the slider shows it, in single precision so 0.7 reads back as 7.</summary>
    public static int ToSlider(float value) => (int)(float)(value * 10f);

    /// <summary>A slider step as the setting stores it.</summary>
    public static float FromSlider(int step) => (float)(step * 0.1f);

    protected void SetTitle(ProjectSystemText key)
    {
        if (textTitle is not null) textTitle.Text = LanguageProjectSystemText.LocalizeText(key);
    }

    /// <summary>Sets up the shown rows in order (the first one focused when asked) and links them as a column.</summary>
    protected void Column(bool autoFocus, Selectable? left, Selectable? right, Selectable? up, Selectable? down,
        params (ConfigItem? Row, int Value, Action<int> OnChanged, Action<int> OnFocus)[] rows)
    {
        shown.Clear();
        var first = true;
        foreach (var (row, value, onChanged, onFocus) in rows)
        {
            // A null row takes no index, so the next one moves up into its place.
            if (row is null) continue;
            var index = shown.Count;
            row.Owner.SetActive(true);
            // A rowStep of 0 leaves rows where they were built. Otherwise Y puts the row's top
            // edge at the wanted depth whatever its pivot: with rowTop 150, rowStep 96, index 1,
            // height 88 and pivot Y 0.5 it is -(150 + 96) - 44 = -290.
            if (rowStep > 0 && row.Owner.GetComponent<UiRect>() is { } rect)
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = -(rowTop + index * rowStep) - rect.SizeDelta.Y * (1 - rect.Pivot.Y) };
            row.Setup(first && autoFocus, value, v =>
            {
                onChanged(v);
                Relink(index);
            }, onFocus, false);
            shown.Add(row);
            first = false;
        }
        // Linking waits for a second pass because a row needs the LastSelectedSelectable of the
        // row after it, which that row's Setup has to set first.
        for (var i = 0; i < shown.Count; i++)
            shown[i].UpdateNavigation(left, right, i == 0 ? up : shown[i - 1].LastSelectedSelectable, i == shown.Count - 1 ? down : shown[i + 1].LastSelectedSelectable);
        LastSelectedSelectable = shown.Count > 0 ? shown[0].LastSelectedSelectable : null;
    }

    /// <summary>A choice row's chosen control changed: its neighbours link to the new one.</summary>
    void Relink(int index)
    {
        // A change reported during the row's own Setup comes before the row is in shown; the
        // linking pass at the end of Column covers it.
        if (index >= shown.Count) return;
        var now = shown[index].LastSelectedSelectable;
        // Null leaves a link alone, so a neighbour changes just the side that faces this row.
        if (index > 0) shown[index - 1].UpdateNavigation(null, null, null, now);
        if (index + 1 < shown.Count) shown[index + 1].UpdateNavigation(null, null, now, null);
    }

    public override void CloseView() { }
}

/// <summary>The Screen page: the message window's transparency, and on the desktop layout the display mode and the window size.</summary>
public sealed class ConfigContentsScreenView : ConfigContentsColumnView
{
    public ConfigItem? displayMode, screenSize, windowTransparency;

    /// <summary>
    /// Indexed by the numeric value of ScreenSizeType, which is also the choice's position in its
    /// row: choice 1 is 1600 by 900. These orders must stay the same.
    /// </summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];

    public override void OpenView(bool autoFocus, ConfigSave configSave, Selectable? left, Selectable? right, Selectable? up, Selectable? down)
    {
        var screen = configSave.ConfigScreenSave;
        var config = configSave.AdvConfig ?? new ScenarioConfig();
        var desktop = !MobileUI.Enabled;
        // On the mobile layout both rows are hidden here and passed to Column as null, which
        // leaves transparency as the first row.
        displayMode?.Owner.SetActive(desktop);
        screenSize?.Owner.SetActive(desktop);
        var resolution = GameManager.Instance?.ScreenResolution;
        Column(autoFocus, left, right, up, down,
            (desktop ? displayMode : null, screen.IsFullScreen ? 0 : 1, v =>
            {
                screen.IsFullScreen = v == 0;
                resolution?.ChangeScreen(screen.IsFullScreen);
                // Display mode is the column's first row, so the page's entry control has to
                // follow the newly chosen toggle. The row is not null here, because Column gives
                // no callback to a null one.
                LastSelectedSelectable = displayMode!.LastSelectedSelectable;
            }, _ => SetTitle(ProjectSystemText.ConfigTitleDisplayModeHelp)),
            (desktop ? screenSize : null, (int)screen.ScreenSizeType, v =>
            {
                if (v == (int)screen.ScreenSizeType) return;
                screen.ScreenSizeType = (ConfigScreenSave.ScreenSize)v;
                // A value outside the table keeps the default window size as it was, but
                // ChangeScreen is still called.
                if (v >= 0 && v < WindowSizes.Length) resolution?.SetDefaultWindowSize(WindowSizes[v].Width, WindowSizes[v].Height);
                resolution?.ChangeScreen(screen.IsFullScreen);
            }, _ => SetTitle(ProjectSystemText.ConfigTitleScreenSizeHelp)),
            (windowTransparency, ToSlider(config.MessageWindowTransparency), v => config.MessageWindowTransparency = FromSlider(v),
                _ => SetTitle(ProjectSystemText.ConfigTitleWindowTransparencyHelp)));
    }
}

/// <summary>The Text page: text and auto speed, and the five two-way choices.</summary>
public sealed class ConfigContentsTextView : ConfigContentsColumnView
{
    public ConfigItem? textSpeed, messageDelay, changeReadTextColor, continueSkipAfterChoice, continueAutoAfterChoice, configTitleSkipUnreadText, voiceCut;

    public override void OpenView(bool autoFocus, ConfigSave configSave, Selectable? left, Selectable? right, Selectable? up, Selectable? down)
    {
        var c = configSave.AdvConfig ?? new ScenarioConfig();
        // These help texts depend on the setting, so they read c when called: on focus, and after
        // a change has been stored.
        void SkipHelp() => SetTitle(c.SkipStopsAtChoices ? ProjectSystemText.ConfigTitleContinueSkipAfterChoiceHelpNo : ProjectSystemText.ConfigTitleContinueSkipAfterChoiceHelpYes);
        void AutoHelp() => SetTitle(c.AutoStopsAtChoices ? ProjectSystemText.ConfigTitleContinueAutoAfterChoiceHelpNo : ProjectSystemText.ConfigTitleContinueAutoAfterChoiceHelpYes);
        void UnreadHelp() => SetTitle(c.SkipUnread ? ProjectSystemText.ConfigTitleSkipUnreadTextHelpYes : ProjectSystemText.ConfigTitleSkipUnreadTextHelpNo);
        // Sliders work in tenths: a stored 0.7 shows as 7 and step 8 is stored as 0.8, while a
        // stored 0.75 shows as 7 because ToSlider cuts the fraction.
        Column(autoFocus, left, right, up, down,
            (textSpeed, ToSlider(c.MessageSpeed), v => c.MessageSpeed = FromSlider(v), _ => SetTitle(ProjectSystemText.ConfigTitleTextSpeedHelp)),
            (messageDelay, ToSlider(c.AutoPageSpeed), v => c.AutoPageSpeed = FromSlider(v), _ => SetTitle(ProjectSystemText.ConfigTitleMessageDelayHelp)),
            (changeReadTextColor, c.ChangeReadTextColor ? 0 : 1, v => c.ChangeReadTextColor = v == 0, _ => SetTitle(ProjectSystemText.ConfigTitleChangeReadTextColorHelp)),
            (continueSkipAfterChoice, c.SkipStopsAtChoices ? 1 : 0, v =>
            {
                // The row asks whether to continue and the setting says whether to stop, so the
                // sense is turned: choice 0, yes, stores false and choice 1, no, stores true.
                c.SkipStopsAtChoices = v == 1;
                SkipHelp();
            }, _ => SkipHelp()),
            (continueAutoAfterChoice, c.AutoStopsAtChoices ? 1 : 0, v =>
            {
                c.AutoStopsAtChoices = v == 1;
                AutoHelp();
            }, _ => AutoHelp()),
            (configTitleSkipUnreadText, c.SkipUnread ? 0 : 1, v =>
            {
                // Here choice 0 is yes and stores true, unlike the two rows above.
                c.SkipUnread = v == 0;
                UnreadHelp();
            }, _ => UnreadHelp()),
            (voiceCut, c.VoiceStop == VoiceStopType.StopOnAdvance ? 0 : 1, v => c.VoiceStop = v == 0 ? VoiceStopType.StopOnAdvance : VoiceStopType.PlayOn,
                _ => SetTitle(ProjectSystemText.ConfigTitleVoiceCut)));
    }
}

/// <summary>The Sound page: six volumes, heard at once.</summary>
public sealed class ConfigContentsSoundView : ConfigContentsColumnView
{
    public ConfigItem? masterVolume, bgmVolume, seVolume, systemSeVolume, voiceVolume, movieVolume;

    public override void OpenView(bool autoFocus, ConfigSave configSave, Selectable? left, Selectable? right, Selectable? up, Selectable? down)
    {
        var c = configSave.AdvConfig ?? new ScenarioConfig();
        Column(autoFocus, left, right, up, down,
            (masterVolume, ToSlider(c.MasterVolume), v => c.MasterVolume = FromSlider(v), _ => SetTitle(ProjectSystemText.ConfigTitleSoundMasterHelp)),
            (bgmVolume, ToSlider(c.BgmVolume), v => c.BgmVolume = FromSlider(v), _ => SetTitle(ProjectSystemText.ConfigTitleSoundBGMHelp)),
            (seVolume, ToSlider(c.SeVolume), v =>
            {
                c.SeVolume = FromSlider(v);
                // Ambience has no slider on this page. It takes the effects volume when this row
                // changes, not when the page opens.
                c.AmbienceVolume = FromSlider(v);
            }, _ => SetTitle(ProjectSystemText.ConfigTitleSoundSEHelp)),
            (systemSeVolume, ToSlider(c.SystemSeVolume), v => c.SystemSeVolume = FromSlider(v), _ => SetTitle(ProjectSystemText.ConfigTitleSoundSystemSEHelp)),
            (voiceVolume, ToSlider(c.VoiceVolume), v =>
            {
                // The volume is stored before the sample voice plays. Opening the page plays
                // nothing, as HandleChangeValue drops a row's starting value.
                c.VoiceVolume = FromSlider(v);
                GameManager.Instance?.SoundSystemManager?.PlaySystemVoice(SoundSystemManager.SystemVoiceType.VolumeCheck, null);
            }, _ => SetTitle(ProjectSystemText.ConfigTitleSoundVoiceHelp)),
            (movieVolume, ToSlider(c.MovieVolume), v => c.MovieVolume = FromSlider(v), _ => SetTitle(ProjectSystemText.ConfigTitleSoundMovieHelp)));
    }
}
