/*
 * Builds sample saves that come out the same on each run, so that they can be compared byte for
 * byte with files in the fixtures folder. The three Write methods each take a data directory, fill
 * a save through the game's own classes and return the path of the file written. Date, captions,
 * status and settings are constants here, which keeps the machine's clock out of the slot.
 * RegenerateFixtures calls the same methods to produce the fixtures, so a changed value here calls
 * for new golden files.
 */
using Vespal.Scenario;
using GameMode = Vespal.Game.GameStatusSave.Param.GameMode;

namespace Vespal.Game.Tests;

/// <summary>
/// The saves behind the golden files in Fixtures/: each builds its file in a data directory the
/// same way every time. The golden tests compare the result with the committed bytes.
/// </summary>
static class GoldenSamples
{
    /// <summary>
    /// Names come in pairs: a payload file holds the bytes of its partner file that follow the
    /// EncodedFileFormat header, and both are cut from one sample.
    /// </summary>
    public const string SlotPayload = "save1.payload.bin";
    public const string SlotFile = "save1.file.bin";
    public const string FirstRunPayload = "savesystem-first-run.payload.bin";
    public const string FirstRunFile = "savesystem-first-run.file.bin";
    public const string PlayedPayload = "savesystem-played.payload.bin";
    public const string PlayedFile = "savesystem-played.file.bin";
    /// <summary>
    /// An input, unlike the names above: WriteSlot reads this picture and regeneration does not
    /// rewrite it.
    /// </summary>
    public const string Thumbnail = "thumbnail-12x7.png";

    public static readonly DateTime SlotDate = new(2025, 4, 1, 21, 30, 15);

    public static readonly (string Language, string Text)[] Captions =
    [
        ("Japanese", "1 章\u30009 日目\u3000午後"),
        ("Chinese", "第 1 章\u3000第 9 天\u3000下午"),
        ("ChineseTraditional", "第 1 章\u3000第 9 天\u3000下午"),
    ];

    public const string KeyboardOverride = """{"bindings":[{"action":"UI/Cross","id":"6a1f0c2e-cross-kbm","path":"<Keyboard>/z","interactions":"","processors":""}]}""";

    /// <summary>The scenario's parameters as the chapter files declare them.</summary>
    public static ParameterTable ScenarioParameters()
    {
        var table = new ParameterTable();
        // Declared without a scope, unlike DemoCleared in WritePlayedSystemFile, which names the
        // System scope; WriteSlot stores the game-scope block of this table.
        foreach (var (name, start) in new[] { ("Clean", 10), ("Service", 10), ("Quality", 10), ("Facility", 10), ("Cooking", 10), ("ActionPoint", 3), ("Stain", 0) })
            table.Declare(name, ParameterValue.Of(start));
        table.Declare("IsGameOver", ParameterValue.Of(false));
        return table;
    }

    /// <summary>The status of a play-through on the Night of its ninth day, an event scene queued.</summary>
    public static GameStatusSave NightOfDayNine()
    {
        // The seven stats set below are 18, 15, 12, 11, 21, 2 and 3. They differ from each other
        // and from their starting values in ScenarioParameters, so a swapped or skipped one can
        // show up in the bytes.
        var status = new GameStatusSave();
        var p = status.GameStatusParam;
        p.CurrentGameMode = GameMode.Adv;
        p.Day = 9;
        p.DayRemaining = 2;
        p.DayId = "S02_Day03";
        p.TimeType = ScenarioTimeType.Night;
        p.Chapter = ScenarioChapter.Chapter2;
        (p.Clean, p.Service, p.Quality, p.Facility, p.Cooking, p.ActionPoint, p.Stain) = (18, 15, 12, 11, 21, 2, 3);
        p.CleaningStep = 2;
        p.ChapterCleaningCount = [5, 3, 0, 0, 0];
        p.CleaningCount = 5;
        p.CookingStep = 1;
        p.ChapterCookingCount = [4, 2, 0, 0, 0];
        p.CookingCount = 4;
        p.ScenarioLabels = ["S02_Day03_Night"];
        p.IsRefreshBonus = true;
        return status;
    }

    /// <summary>Numbered slot 1 saved during a story scene: status, engine data, thumbnail and captions.</summary>
    public static string WriteSlot(string persistentDataPath)
    {
        // The fixed clock supplies the time, so the slot does not change from one run to the next.
        var files = new SaveSlotFiles(new EncodedFileService(persistentDataPath), new FixedClock(SlotDate));
        // An auto-save slot gathers the state first; WriteSaveData below takes it as the source
        // for numbered slot 1.
        var current = files.CreateSlot(SaveData.SaveDataType.Auto, SaveSlotFiles.AutoSaveId);
        var status = NightOfDayNine();
        current.UpdateAutoSaveData(Captions.ToDictionary(c => c.Language, c => c.Text), null, status);
        var parameters = ScenarioParameters();
        // The status must go into the parameters before their block is stored, so that the block
        // is taken from the synced table.
        status.SyncToAdvEngin(parameters);
        current.AdvSaveData.Store([parameters.GameScopeBlock]);

        var slot = files.CreateSlot(SaveData.SaveDataType.Default, "1");
        // A refused write comes back as false. Throwing stops the caller from reading a path where
        // nothing new was written.
        if (!files.WriteSaveData(slot, current, SaveThumbnail.FromEncoded(RepoPaths.Fixture(Thumbnail))))
            throw new InvalidOperationException("the golden slot was not written");
        return slot.Path;
    }

    /// <summary>The system file a first run writes on a Japanese device.</summary>
    public static string WriteFirstRunSystemFile(string persistentDataPath)
    {
        var system = new SystemSaveFile(new EncodedFileService(persistentDataPath), new ParameterTable(), new ScenarioConfig());
        // True from Init is taken to mean a first run, so the directory must not already hold a
        // system file.
        if (!system.Init()) throw new InvalidOperationException("a first run was expected");
        // Set by hand after Init, so that neither language depends on what Init chose on this
        // machine.
        system.GameSystemData.GameStatusParam.Language = "Japanese";
        system.GameSystemData.GameStatusParam.VoiceLanguage = "Japanese";
        if (!system.Write()) throw new InvalidOperationException("the golden system file was not written");
        return system.FilePath;
    }

    /// <summary>The system file after some play: history, settings, an override, a system value, languages.</summary>
    public static string WritePlayedSystemFile(string persistentDataPath)
    {
        var parameters = new ParameterTable();
        // FillPlayed sets this value through TrySetBool and ignores the result, so the name has to
        // be declared here with the same spelling.
        parameters.Declare("DemoCleared", ParameterValue.Of(false), ParameterScope.System);
        var overrides = new StoredBindingOverrides();
        var system = new SystemSaveFile(new EncodedFileService(persistentDataPath), parameters, new ScenarioConfig(), overrides);
        // Init comes before FillPlayed, so that the played values replace any defaults it sets and
        // not the other way round.
        system.Init();
        FillPlayed(system, parameters, overrides);
        if (!system.Write()) throw new InvalidOperationException("the golden system file was not written");
        return system.FilePath;
    }

    /// <summary>
    /// The parameters and overrides must be the ones the system was constructed with; values put
    /// into other instances would not belong to the system being saved.
    /// </summary>
    public static void FillPlayed(SystemSaveFile system, ParameterTable parameters, IBindingOverrides overrides)
    {
        // Marks pages 0 to 3 of the morning scene as read, then only page 0 of the night scene,
        // giving two labels with different amounts of history.
        for (var page = 0; page < 4; page++) system.ReadData.MarkRead("S01_Day00_Morning", page);
        system.ReadData.MarkRead("S01_Day00_Night", 0);
        system.SelectionData.Record("S01_Day00_Night:12", "Stay");
        system.GalleryData.Unlock("CG_Arrival");
        parameters.TrySetBool("DemoCleared", true);
        overrides.LoadOverridesFromJson(KeyboardOverride);
        system.ConfigSave.ConfigScreenSave.IsFullScreen = false;
        system.ConfigSave.ConfigScreenSave.ScreenSizeType = ConfigScreenSave.ScreenSize.HDP;
        system.AdvConfig!.MessageSpeed = 0.7f;
        system.AdvConfig.VoiceVolume = 0.6f;
        var status = system.GameSystemData.GameStatusParam;
        status.LastSaveIndex = 3;
        status.Language = "ChineseTraditional";
        status.VoiceLanguage = "Chinese";
    }
}
