/*
 * Measures writing and reading the system file and the save slots in a temporary folder of its
 * own. Setup must write the system file and the thirty slots first, because the read benchmarks
 * load what it left on disk. One file service serves both kinds of file, and Cleanup deletes the
 * folder with everything in it.
 */
using BenchmarkDotNet.Attributes;
using Vespal.Engine;
using Vespal.Game;
using Vespal.Scenario;

namespace Vespal.Benchmarks;

/// <summary>
/// The system file and slot files on a real disk, through the encoded file service. The thumbnail is
/// stand-in bytes of a typical 624 x 351 PNG's size; encoding the capture is the image layer's cost.
/// </summary>
[MemoryDiagnoser]
public class SaveFileBenchmarks
{
    const int Slots = 30;
    const int ThumbnailBytes = 260 * 1024;

    string directory = "";
    SystemSaveFile system = null!;
    SaveSlotFiles files = null!;
    SaveData current = null!;
    SaveData target = null!;
    SaveThumbnail thumbnail = null!;
    SaveData[] page = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        directory = Path.Combine(Path.GetTempPath(), "vespal-bench-" + Guid.NewGuid().ToString("N"));
        var service = new EncodedFileService(directory);

        var parameters = new ParameterTable();
        parameters.Declare("DemoCleared", ParameterValue.Of(true), ParameterScope.System);
        system = new SystemSaveFile(service, parameters, new ScenarioConfig());
        system.Init();
        // Marks 40 labels with 30 entries each, 1,200 in all, so the system file has a realistic
        // body to encode and parse.
        for (var label = 0; label < 40; label++)
            for (var p = 0; p < 30; p++) system.ReadData.MarkRead($"S02_Day{label:00}_Night", p);
        system.Write();

        files = new SaveSlotFiles(service);
        files.CreateDirectory();
        var status = new GameStatusSave();
        status.GameStatusParam.DayId = "S02_Day03";
        status.GameStatusParam.ScenarioLabels = ["S02_Day03_Night"];
        // Serves only as the source of the data copied into other slots; it is not written under
        // its own id here.
        current = files.CreateSlot(SaveData.SaveDataType.Auto, SaveSlotFiles.AutoSaveId);
        current.UpdateAutoSaveData(new Dictionary<string, string> { ["Japanese"] = "1 章　9 日目　午後", ["Chinese"] = "第 1 章　第 9 天　下午" }, null, status);
        var engine = new ParameterTable();
        engine.Declare("Clean", ParameterValue.Of(10));
        current.AdvSaveData.Store([engine.GameScopeBlock]);

        var bytes = new byte[ThumbnailBytes];
        // The fixed seed gives the same thumbnail bytes in each run.
        new Random(7).NextBytes(bytes);
        thumbnail = SaveThumbnail.FromEncoded(bytes);
        // Has the same type and number as page[0]. Both are written from the same data and
        // thumbnail, so rewriting this slot does not change what ReadThirtySlots finds.
        target = files.CreateSlot(SaveData.SaveDataType.Default, "1");
        page = new SaveData[Slots];
        for (var i = 0; i < Slots; i++)
        {
            page[i] = files.CreateSlot(SaveData.SaveDataType.Default, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            files.WriteSaveData(page[i], current, thumbnail);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(directory, recursive: true);

    [Benchmark]
    public bool SystemFileWrite() => system.Write();

    [Benchmark]
    public bool SystemFileRead() => system.TryReadSaveData();

    [Benchmark]
    public bool SlotWriteWithThumbnail() => files.WriteSaveData(target, current, thumbnail);

    [Benchmark]
    public int ReadThirtySlots()
    {
        // Counts the successful reads, so a result below 30 shows that a slot failed to load.
        var read = 0;
        foreach (var slot in page)
            if (files.ReadSaveData(slot)) read++;
        return read;
    }
}
