using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The scenario engine: a component on the engine's object that boots chapters, plays them and
/// holds the services the game builds on. Its parts (interface manager, message-window manager
/// and windows, choice list, backlog view) are components below its object, found also when inactive.
/// </summary>
/// <remarks>
/// One frame: the interface manager (order -1) reveals the page and hands over the player's input;
/// then this component advances sound and picture fades and runs the scenario's commands.
/// </remarks>
public sealed partial class ScenarioEngine : Component
{
    ScenarioUiManager? uiManager;
    ScenarioMessageWindowManager? messageWindowManager;
    ScenarioSelectionManager? selectionManager, attachedSelection;
    ScenarioBacklogView? backlogView;
    AssetFileManager? files;
    IScenarioSoundService sound = null!;
    ILanguageService? language;
    Action? saveSystemData;

    public ScenarioEngine()
    {
        Config = new ScenarioConfig();
        Parameters = new ParameterTable();
        ReadHistory = new ReadHistory();
        ChoiceHistory = new ChoiceHistory();
        Gallery = new GalleryStore();
        DataManager = new ScenarioDataManager(this);
        GraphicManager = new ScenarioGraphicManager(PictureAddress, DataManager.SettingData.LayerSettings);
        ScenarioPlayer = new ScenarioPlayer(this);
        Page = new ScenarioPage(this);
        SaveManager = new ScenarioSaveManager(() => SaveBlocks);
        positionBlock = new PositionBlock(this);
        soundStateBlock = new SoundStateBlock(this);
        sound = new HeadlessSoundService(Config);
    }

    // ----- services -----

    public ScenarioConfig Config { get; private set; }
    public ParameterTable Parameters { get; private set; }
    public ReadHistory ReadHistory { get; private set; }
    public ChoiceHistory ChoiceHistory { get; private set; }
    public GalleryStore Gallery { get; private set; }

    public ScenarioSaveManager SaveManager { get; }
    public ScenarioInput Input { get; } = new();
    public DialogRequest DialogRequest { get; } = new();
    public ScenarioDataManager DataManager { get; }
    public ScenarioGraphicManager GraphicManager { get; }
    public ScenarioBacklog Backlog { get; } = new();
    public ScenarioPlayer ScenarioPlayer { get; }
    public ScenarioPage Page { get; }

    /// <summary>The label <see cref="StartGame"/> starts at when it is given none.</summary>
    public string StartLabel { get; set; } = "Start";

    /// <summary>The sound service; by default the headless one. Setting one hands it the configuration.</summary>
    public IScenarioSoundService Sound
    {
        get => sound;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sound = value;
            sound.Config = Config;
        }
    }

    /// <summary>The language service; without one, text is Japanese and voices come from the Japanese folder.</summary>
    public ILanguageService? Language
    {
        get => language;
        set
        {
            if (ReferenceEquals(language, value)) return;
            if (language is not null) language.LanguageChanged -= OnLanguageChanged;
            language = value;
            if (language is not null) language.LanguageChanged += OnLanguageChanged;
            OnLanguageChanged();
        }
    }

    public string CurrentLanguage => language?.CurrentLanguage ?? LanguageNames.Japanese;

    public string VoiceLanguage => language?.VoiceLanguage ?? LanguageNames.Japanese;

    /// <summary>The asset-file service: the first in the scene, else one added to this object.</summary>
    public AssetFileManager Files
    {
        get
        {
            if (files is { IsAlive: true }) return files;
            return files = World.FindFirst<AssetFileManager>(includeInactive: true) ?? Owner.AddComponent<AssetFileManager>();
        }
    }

    // ----- parts -----

    public ScenarioUiManager? UiManager => Find(ref uiManager);
    public ScenarioMessageWindowManager? MessageWindowManager => Find(ref messageWindowManager);
    public ScenarioBacklogView? BacklogView => Find(ref backlogView);

    /// <summary>The choice list: one handed over with <see cref="SetSelectionManager"/>, else the first below this object.</summary>
    public ScenarioSelectionManager? SelectionManager => attachedSelection is { IsAlive: true } ? attachedSelection : Find(ref selectionManager);

    /// <summary>Makes an embedded choice list the one choices go to (null: back to the one below this object).</summary>
    public void SetSelectionManager(ScenarioSelectionManager? selection) => attachedSelection = selection;

    /// <summary>The page waits at its break, or the choice list waits for a pick.</summary>
    public bool IsWaitInput => Page.IsWaitInput || SelectionManager?.IsWaitInput == true;

    public bool IsPlaying => ScenarioPlayer.IsPlaying;

    /// <summary>
    /// The player holds the skip input: the interface manager sets it each frame before the engine's
    /// step. Pages (read or not), waits and fades end as in skip mode, without switching it on.
    /// </summary>
    public bool IsForceSkip { get; set; }

    /// <summary>Skip mode is on or the skip input is held.</summary>
    internal bool IsSkipping => Config.IsSkip || IsForceSkip;

    T? Find<T>(ref T? cache) where T : Component
    {
        if (cache is { IsAlive: true }) return cache;
        return cache = Owner.GetComponentInChildren<T>(includeInactive: true) ?? World.FindFirst<T>(includeInactive: true);
    }

    // ----- frame -----

    protected override void OnUpdate()
    {
        var time = World.Time;
        Sound.Update(time.UnscaledDeltaTime);
        if (IsSkipping) GraphicManager.CompleteFades();
        else GraphicManager.Update(time.DeltaTime);
        // Without an interface manager nothing else drives the page; it still reveals and auto-advances.
        if (UiManager is null) Page.UpdateText();
        ScenarioPlayer.Update();
    }

    protected override void OnLateUpdate()
    {
        if (UiManager is null) Page.InputTrigger = false;
    }

    protected override void OnDestroy()
    {
        if (language is not null) language.LanguageChanged -= OnLanguageChanged;
    }

    void OnLanguageChanged() => Page.RefreshLanguage();

    string PictureAddress(ScenarioLayerKind kind, string file) => DataManager.ResourcePath(
        kind == ScenarioLayerKind.Background ? DataManager.SettingData.BackgroundDirectory : DataManager.SettingData.CharacterDirectory, file);
}
