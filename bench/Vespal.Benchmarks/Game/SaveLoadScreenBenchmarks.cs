/*
 * Loads the first scene once over a folder of twenty prepared slots, waits for the title, and then
 * drives the save/load screen and the movie through that one shared scene. Frames advance only
 * when a benchmark steps the host. Each benchmark therefore has to put the scene back as it found
 * it, by closing the view or ending the movie, so that the next call starts from the same state.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Engine.Images;
using Vespal.Engine.Movie;
using Vespal.Engine.Rendering;
using Vespal.Game;
using Vespal.Scenario;

namespace Vespal.Benchmarks;

/// <summary>
/// The save/load screen and the closing movie in the real first scene on the headless host: opening
/// the screen on a page of ten saved slots with 624 x 351 thumbnails up to its first drawn frame,
/// paging a hundred times (the managed memory it leaves behind is printed), and a movie from the
/// call to its first frame through the real decoder.
/// </summary>
[MemoryDiagnoser]
public class SaveLoadScreenBenchmarks
{
    string content = "";
    string data = "";
    HeadlessHost host = null!;
    AudioSystem audio = null!;
    GameSceneObjects objects = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        content = AppPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder beside the benchmarks");
        data = Path.Combine(Path.GetTempPath(), "vespal-bench-saveload-" + Guid.NewGuid().ToString("N"));
        // The slots are on disk before the scene loads; twenty of them fill two pages of ten.
        WriteSlots(new EncodedFileService(data), 20);

        var app = new AppInfo { Platform = AppPlatform.Linux, Locale = "ja_JP.UTF-8", PersistentDataPath = data, ContentRoot = content };
        host = new HeadlessHost(app);
        audio = new AudioSystem(new HeadlessAudioBackend());
        var frame = new FrameDrawList();
        host.World.AddSystem(frame);
        var ffmpeg = new FfmpegMovieDecoder();
        // Without ffmpeg the movie benchmark times the headless decoder instead, so the line
        // printed below is needed to interpret its figure.
        IMovieDecoder decoder = ffmpeg.IsAvailable ? ffmpeg : new HeadlessMovieDecoder(length: 8, width: 1280, height: 720);
        Console.WriteLine($"// movie decoder: {(ffmpeg.IsAvailable ? "ffmpeg" : "headless stand-in")}");
        objects = GameScene.Load(host.World, new GameSceneSetup { Audio = audio, MovieDecoder = decoder, Frame = frame });
        host.RunUntil(() => objects.Title.IsOpen, 2000, "the title");
        host.Step(90);
    }

    static void WriteSlots(EncodedFileService service, int count)
    {
        var files = new SaveSlotFiles(service);
        files.CreateDirectory();
        var status = new GameStatusSave();
        status.GameStatusParam.DayId = "S02_Day03";
        status.GameStatusParam.ScenarioLabels = ["S02_Day03_Night"];
        var current = files.CreateSlot(SaveData.SaveDataType.Auto, SaveSlotFiles.AutoSaveId);
        current.UpdateAutoSaveData(new Dictionary<string, string> { ["Japanese"] = "1 章　9 日目　午後" }, null, status);
        var engine = new ParameterTable();
        engine.Declare("Clean", ParameterValue.Of(10));
        current.AdvSaveData.Store([engine.GameScopeBlock]);
        // A picture with gradients and noise, so the PNG is about as large as a real capture's.
        var picture = new Texture2D(624, 351, TextureFormat.RGB24);
        var pixels = picture.GetWritableRawData();
        var random = new Random(5);
        // i / 3 is the pixel and % 624 its column, so the gradient runs from 0 to 207. The noise
        // adds at most 23, and the highest value, 230, still fits a byte.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)((i / 3 % 624) / 3 + random.Next(24));
        picture.Apply();
        var thumbnail = SaveThumbnail.FromEncoded(picture.EncodeToPNG());
        for (var i = 1; i <= count; i++)
            files.WriteSaveData(files.CreateSlot(SaveData.SaveDataType.Default, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), current, thumbnail);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Quits while the scene's systems are still alive, then disposes them, and deletes the
        // data folder only after its users are gone.
        host.Quit();
        objects.Assets.Dispose();
        audio.Dispose();
        host.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Benchmark(Description = "open on 10 saved slots, to the first drawn frame")]
    public bool OpenToFirstFrame()
    {
        var view = objects.SaveLoad;
        view.OpenLoadView(null, isTitle: true);
        host.RunUntil(() => view.IsOpen, 10, "the screen");
        host.Step(1);
        // Read before Close, so the result describes the opened screen.
        var shown = view.IsOpen;
        view.Close();
        return shown;
    }

    [Benchmark(Description = "page 100 times, a frame each")]
    public long PageHundredTimes()
    {
        var view = objects.SaveLoad;
        view.OpenLoadView(null, isTitle: true);
        host.RunUntil(() => view.IsOpen, 10, "the screen");
        host.Step(1);
        // Taken after the screen has opened and drawn, so the growth covers paging alone. The
        // forced collection leaves only live memory in the figure.
        var before = GC.GetTotalMemory(forceFullCollection: true);
        for (var i = 1; i <= 100; i++)
        {
            // Starts at page 1 and wraps to page 0 through the remainder, so the index stays below
            // SaveLoadView.Pages.
            view.MakePage(i % SaveLoadView.Pages, 0);
            host.Step(1);
        }
        Thread.Sleep(50); // the last decodes finish and are let go
        // Measured with the view still open, so it includes what the current page holds; it can be
        // negative if paging released more than it kept.
        var growth = GC.GetTotalMemory(forceFullCollection: true) - before;
        view.Close();
        Console.WriteLine($"// paging 100 times left {growth / 1024.0 / 1024.0:F2} MB of managed memory behind");
        return growth;
    }

    [Benchmark(Description = "closing movie: the call to its first frame")]
    public double MovieStart()
    {
        var movie = objects.Movie;
        // Started before PlayMovie, so the cost of the call itself is counted.
        var watch = Stopwatch.StartNew();
        movie.PlayMovie(host.World.App.StreamingAssetsPath + "/Movie/demo_jp.mp4", null);
        // Stops after five seconds of real time, so a movie that shows nothing yields about 5000
        // ms instead of hanging the run.
        while (movie.FramesShown == 0 && watch.Elapsed.TotalSeconds < 5)
        {
            host.Step(1);
            Thread.Yield();
        }
        // Read before the movie is ended, which keeps the teardown out of the returned figure,
        // though the runner's own timing includes it.
        var ms = watch.Elapsed.TotalMilliseconds;
        movie.OnEnd();
        host.Step(2);
        return ms;
    }
}
