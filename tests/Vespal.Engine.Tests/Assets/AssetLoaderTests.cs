/*
 * Exercises the asset loader from request to release. Most tests build an AssetRig, write files
 * into it, ask for an address and step the world until the handle is done. Files are read and
 * decoded on worker threads, while handles finish on the main thread during a later frame's step,
 * so a result cannot be read straight after the request. Handles for one address share one counted
 * asset, which is freed at the last release. Failures arrive as a handle status and a logged
 * error, not as an exception.
 */
using System.Collections;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;
using Vespal.Engine.Images;
using Vespal.Engine.Tests.Audio;

namespace Vespal.Engine.Tests.Assets;

public class AssetLoaderTests
{
    /// <summary>
    /// A real encoded picture in one flat colour, so tests can check the size after a genuine
    /// decode.
    /// </summary>
    static byte[] Png(int w, int h)
    {
        using var t = new Texture2D(w, h);
        t.Fill(new Color32(10, 20, 30, 255));
        return t.EncodeToPNG();
    }

    [Fact]
    public void A_load_finishes_on_the_main_thread_in_a_later_frame_with_its_result()
    {
        using var rig = new AssetRig();
        // The file opens with a byte order mark, which the loaded text must not contain.
        rig.Write("Text/hello.txt", "\uFEFFこんにちは");
        var mainThread = Environment.CurrentManagedThreadId;

        var handle = rig.Loader.LoadAsync<string>("Text/hello.txt");
        (long Frame, bool Stepping, int Thread)? seen = null;
        // Notes the frame, whether the world was stepping and the thread, to prove that the
        // callback runs inside a step on the main thread and not on the worker.
        handle.Completed += h => seen = (rig.World.Time.FrameCount, rig.World.IsStepping, Environment.CurrentManagedThreadId);

        Assert.Equal(AssetStatus.None, handle.Status);
        Assert.False(handle.IsDone);
        Assert.Null(handle.Result);
        rig.StepUntilDone(handle);

        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Equal("こんにちは", handle.Result);
        Assert.True(handle.Task.IsCompletedSuccessfully);
        Assert.True(seen is { Frame: >= 1, Stepping: true });
        Assert.Equal(mainThread, seen!.Value.Thread);
    }

    sealed class LoadInInputPhase(AssetLoader loader) : IWorldSystem
    {
        public AssetHandle<string>? Handle;
        public long AskedIn;

        /// <summary>
        /// Asks once, in the first input phase, and keeps the handle for the test. Later frames
        /// return at once, so AskedIn stays the frame of the request.
        /// </summary>
        public void Input(World world)
        {
            if (Handle is not null) return;
            AskedIn = world.Time.FrameCount;
            Handle = loader.LoadAsync<string>("a.txt");
            // Long enough for the worker to read the file and queue its answer before this frame's queue point.
            Thread.Sleep(150);
        }
    }

    [Fact]
    public void A_load_done_before_the_queue_point_of_its_own_frame_still_finishes_in_a_later_frame()
    {
        using var rig = new AssetRig();
        rig.Write("a.txt", "x");
        var asker = new LoadInInputPhase(rig.Loader);
        rig.World.AddSystem(asker);
        long doneIn = 0;

        rig.Host.Step();
        asker.Handle!.Completed += _ => doneIn = rig.World.Time.FrameCount;
        // The answer has had 150 ms to reach the queue within this same step, yet the handle must
        // still be open. That also makes it early enough to subscribe above.
        Assert.False(asker.Handle.IsDone);
        rig.StepUntilDone(asker.Handle);

        Assert.True(doneIn > asker.AskedIn, $"asked in frame {asker.AskedIn}, done in {doneIn}");
    }

    [Fact]
    public void Requests_for_one_address_share_one_asset_until_the_last_release_which_destroys_the_texture()
    {
        using var rig = new AssetRig();
        rig.Write("Images/bg.png", Png(4, 3));

        var first = rig.Loader.LoadAsync<Texture2D>("Images/bg.png");
        rig.StepUntilDone(first);
        var second = rig.Loader.LoadAsync<Texture2D>("Images/bg.png");
        // Even an address that is already loaded does not finish at once, so callers see the same
        // later-frame order whether or not the asset was there.
        Assert.False(second.IsDone);
        rig.StepUntilDone(second);

        Assert.Same(first.Result, second.Result);
        Assert.Equal((4, 3), (first.Result!.Width, first.Result.Height));
        Assert.Equal(2, rig.Loader.ReferenceCount<Texture2D>("Images/bg.png"));
        var texture = first.Result;

        // Releasing one handle empties that handle only. The count falls from 2 to 1 and the
        // texture lives on for the second.
        first.Release();
        Assert.Equal(1, rig.Loader.ReferenceCount<Texture2D>("Images/bg.png"));
        Assert.False(texture.IsDestroyed);
        Assert.Null(first.Result);
        Assert.Same(texture, second.Result);

        using (var log = Log.Capture())
        {
            // A repeated release warns and leaves the count at 1. Were it counted, the texture
            // would be destroyed while the second handle still uses it.
            first.Release();
            Assert.True(log.Contains(LogLevel.Warning, "released twice"));
        }
        Assert.Equal(1, rig.Loader.ReferenceCount<Texture2D>("Images/bg.png"));

        second.Release();
        Assert.True(texture.IsDestroyed);
        Assert.Equal(0, rig.Loader.LoadedCount);

        // Nothing is kept after the last release, so this request decodes the file again into a
        // new texture.
        var again = rig.Loader.LoadAsync<Texture2D>("Images/bg.png");
        rig.StepUntilDone(again);
        Assert.NotSame(texture, again.Result);
    }

    [Fact]
    public void Two_requests_made_while_loading_share_the_asset_and_a_release_before_the_end_frees_it_quietly()
    {
        using var rig = new AssetRig();
        rig.Write("s.png", Png(2, 2));
        var a = rig.Loader.LoadAsync<Texture2D>("s.png");
        var b = rig.Loader.LoadAsync<Texture2D>("s.png");
        var dropped = rig.Loader.LoadAsync<Texture2D>("dropped.png");
        rig.Write("dropped.png", Png(2, 2));
        var droppedCompleted = false;
        dropped.Completed += _ => droppedCompleted = true;
        dropped.Release();

        // Waiting for a loaded count of 1 makes sure the dropped load has left the loader too,
        // with just the shared s.png remaining.
        rig.StepUntil(() => a.IsDone && b.IsDone && rig.Loader.LoadedCount == 1, "both loads and the dropped one");
        Assert.Same(a.Result, b.Result);
        Assert.False(droppedCompleted);
        // A handle released early counts as done so that waiters end, but it has neither succeeded
        // nor failed: the status stays None, the task is cancelled and Completed is not raised.
        Assert.Equal(AssetStatus.None, dropped.Status);
        Assert.True(dropped.IsDone);
        Assert.True(dropped.Task.IsCanceled);
    }

    [Fact]
    public void A_load_released_before_its_work_begins_is_never_decoded_and_a_later_request_loads_afresh()
    {
        using var rig = new AssetRig();
        rig.Write("Chapters/ch1.txt", "a");
        var decodes = 0;
        rig.Loader.RegisterFactory((address, _) =>
        {
            Interlocked.Increment(ref decodes);
            return new Chapter(address, ["a"]);
        });
        // The work waits in a queue of our own, so the release surely comes first.
        var queued = new List<Func<(object?, string?)>>();
        // Keeps the work instead of running it and hands back a finished task with no value and no
        // error.
        rig.Loader.RunWork = work =>
        {
            queued.Add(work);
            return Task.FromResult<(object?, string?)>((null, null));
        };
        var dropped = rig.Loader.LoadAsync<Chapter>("Chapters/ch1.txt");
        dropped.Release();
        Assert.Equal(0, rig.Loader.LoadedCount);

        // Runs the held work by hand after the release. It must notice the release and answer with
        // an error before it reaches the factory, so the decode count stays at 0.
        var (value, error) = Assert.Single(queued)();
        Assert.Null(value);
        Assert.NotNull(error);
        Assert.Equal(0, decodes);

        // Puts work back on the thread pool, so the second request truly decodes, and does so
        // once.
        rig.Loader.RunWork = work => Task.Run(work);
        var again = rig.Loader.LoadAsync<Chapter>("Chapters/ch1.txt");
        rig.StepUntilDone(again);
        Assert.Equal(AssetStatus.Succeeded, again.Status);
        Assert.Equal(1, decodes);
    }

    [Fact]
    public void A_sound_decode_stops_when_cancelled_and_reports_no_damage()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-stereo.ogg"));
        // Cancelling throws, which keeps it apart from the false that TryDecode returns for
        // damaged data.
        Assert.Throws<OperationCanceledException>(() => AudioDecoder.TryDecode("tone.ogg", bytes, new CancellationToken(canceled: true), out _, out _));
        Assert.True(AudioDecoder.TryDecode("tone.ogg", bytes, CancellationToken.None, out var clip, out _));
        Assert.Equal(11025, clip.Samples);
    }

    /// <summary>
    /// Each row holds a description, a step that prepares the rig, the request and a piece of the
    /// expected error. The requests return the untyped handle so that one test can take strings,
    /// pictures, sounds and factory types. In the bad text, 0xC3 opens a two-byte UTF-8 sequence
    /// that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, Action<AssetRig>, Func<AssetRig, AssetHandle>, string> Failures => new()
    {
        { "an unknown address", _ => { }, r => r.Loader.LoadAsync<string>("Nope/missing.txt"), "unknown address" },
        { "a damaged picture", r => r.Write("bad.png", "not a png"), r => r.Loader.LoadAsync<Texture2D>("bad.png"), "cannot be decoded" },
        { "text that is not UTF-8", r => r.Write("bad.txt", [0xC3, 0x28, 0xFF]), r => r.Loader.LoadAsync<string>("bad.txt"), "not valid UTF-8" },
        { "a damaged sound", r => r.Write("bad.wav", "RIFF....WAVEjunk"), r => r.Loader.LoadAsync<AudioClip>("bad.wav"), "cannot be decoded" },
        { "a type nobody reads", r => r.Write("x.bin", "1"), r => r.Loader.LoadAsync<Uri>("x.bin"), "no loader knows the type Uri" },
        { "a factory that throws", r => { r.Write("c.chapter", "1"); r.Loader.RegisterFactory<Chapter>((_, _) => throw new FormatException("line 3")); },
            r => r.Loader.LoadAsync<Chapter>("c.chapter"), "line 3" },
        { "a factory that makes nothing", r => { r.Write("c.chapter", "1"); r.Loader.RegisterFactory<Chapter>((_, _) => null); },
            r => r.Loader.LoadAsync<Chapter>("c.chapter"), "factory gave nothing" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_finishes_failed_with_an_error_naming_the_address_and_never_throws(
        string what, Action<AssetRig> arrange, Func<AssetRig, AssetHandle> load, string reason)
    {
        using var rig = new AssetRig();
        using var log = Log.Capture();
        arrange(rig);
        var handle = load(rig);

        rig.StepUntilDone(handle);

        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(handle.ResultObject);
        Assert.Contains(reason, handle.Error);
        // Exactly one error may name the quoted address: none would hide the failure, and two
        // would report it twice.
        var errors = log.Messages(LogLevel.Error).Where(m => m.Contains($"\"{handle.Address}\"")).ToList();
        Assert.True(errors.Count == 1, $"{what}: expected one error naming the address, got [{string.Join(" | ", log.Messages(LogLevel.Error))}]");
        // A failed asset is dropped before its handle is released, and the release that follows
        // must still be accepted.
        Assert.Equal(0, rig.Loader.LoadedCount);
        handle.Release();
    }

    [Fact]
    public void A_failed_address_is_tried_again_by_the_next_request()
    {
        using var rig = new AssetRig();
        using var log = Log.Capture();
        var first = rig.Loader.LoadAsync<string>("late.txt");
        rig.StepUntilDone(first);
        // The file appears only after the first failure, so success here shows that a failure is
        // not remembered for the address.
        rig.Write("late.txt", "here now");
        var second = rig.Loader.LoadAsync<string>("late.txt");
        rig.StepUntilDone(second);
        Assert.Equal((AssetStatus.Failed, AssetStatus.Succeeded), (first.Status, second.Status));
        Assert.Equal("here now", second.Result);
    }

    [Theory]
    [InlineData("../outside.txt", "\"..\"")]
    [InlineData("Text/../../outside.txt", "\"..\"")]
    [InlineData("Text\\..\\..\\outside.txt", "\"..\"")]
    [InlineData("/etc/hostname", "absolute")]
    [InlineData("", "empty")]
    public void Addresses_that_would_leave_the_assets_folder_are_refused_with_a_log_line(string address, string why)
    {
        using var rig = new AssetRig();
        // Places a real file just above the assets folder, so an address that got out would return
        // text rather than fail merely because nothing was there.
        File.WriteAllText(Path.Combine(rig.ContentDir, "outside.txt"), "secret");
        using var log = Log.Capture();

        var handle = rig.Loader.LoadAsync<string>(address);
        rig.StepUntilDone(handle);

        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(handle.Result);
        var line = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("refused", line);
        Assert.Contains(why, line);
        // The download call refuses the same addresses, and its handle has already failed on
        // return, with no step in between. It comes after the log check, so a line of its own
        // would not upset the count of one.
        Assert.Equal(AssetStatus.Failed, rig.Loader.DownloadDependenciesAsync(address).Status);
    }

    [Fact]
    public void The_catalog_serves_an_address_from_a_file_of_another_name_and_format_and_drops_entries_that_leave_the_folder()
    {
        // The capture must start before the rig is made, because the refused catalog entry is
        // logged while the rig is being built.
        using var log = Log.Capture();
        using var rig = new AssetRig("""
            { "addresses": {
                "Sound/BGM/BGM_01.wav": "Sound/BGM/BGM_01.ogg",
                "Sneaky/key.txt": "../outside.txt",
              } }
            """);
        Assert.True(log.Contains(LogLevel.Error, "\"../outside.txt\" for \"Sneaky/key.txt\" is refused"));
        rig.Write("Sound/BGM/BGM_01.ogg", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-stereo.ogg")));
        rig.Write("Sound/plain.wav", WavBuilder.Make(channels: 1, rate: 8000, bits: 16, frames: 4000));
        File.WriteAllText(Path.Combine(rig.ContentDir, "outside.txt"), "secret");

        var music = rig.Loader.LoadAsync<AudioClip>("Sound/BGM/BGM_01.wav");
        var plain = rig.Loader.LoadAsync<AudioClip>("Sound/plain.wav");
        var sneaky = rig.Loader.LoadAsync<string>("Sneaky/key.txt");
        var failedCompletions = 0;
        // Adds 1 for a failed completion and 100 for any other, so a final 1 means exactly one
        // completion and that it was a failure.
        sneaky.Completed += h => failedCompletions += h.Status == AssetStatus.Failed ? 1 : 100;
        rig.StepUntil(() => music.IsDone && plain.IsDone && sneaky.IsDone, "the three loads");

        Assert.Equal(AssetStatus.Succeeded, music.Status);
        // The address ends in .wav but its file is an ogg, so two channels show that the decoder
        // followed the file and not the address.
        Assert.Equal(2, music.Result!.Channels);
        Assert.True(music.Result.Length > 0);
        // 4000 frames at 8000 Hz last 0.5 s. This address has no catalog entry and is served from
        // the file of its own name.
        Assert.Equal(0.5f, plain.Result!.Length, 3);
        Assert.Equal(AssetStatus.Failed, sneaky.Status);
        Assert.Equal(1, failedCompletions);
    }

    [Fact]
    public void The_shipped_catalog_serves_the_title_music_address_from_its_ogg_file()
    {
        var content = AppPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder");
        using var host = new HeadlessHost();
        using var loader = new AssetLoader(host.World, Path.Combine(content, AssetLoader.FolderName));
        var music = loader.LoadAsync<AudioClip>("VESPAL_ADV/Sound/BGM/BGM_01.wav");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Steps by hand because this test uses the repository's content and no rig. The limit is
        // in real time, since the worker needs real time to decode; on a timeout the status check
        // below fails.
        while (!music.IsDone && watch.ElapsedMilliseconds < 10_000) { host.Step(); Thread.Sleep(1); }
        Assert.Equal(AssetStatus.Succeeded, music.Status);
        Assert.True(music.Result!.Length > 1f);
    }

    sealed class Waiter : Component
    {
        public AssetLoader? Loader;
        public string? Got;
        public long ResumedIn;

        public IEnumerator Run(string address)
        {
            var handle = Loader!.LoadAsync<string>(address);
            yield return handle;
            Got = handle.Result;
            ResumedIn = World.Time.FrameCount;
            // Released only after Result has been copied, as a released handle gives null. This is
            // also what brings the loaded count back to 0.
            handle.Release();
        }
    }

    [Fact]
    public void A_routine_that_yields_a_handle_resumes_once_the_load_is_done()
    {
        using var rig = new AssetRig();
        rig.Write("line.txt", "first line");
        var waiter = rig.World.CreateObject("W").AddComponent<Waiter>();
        waiter.Loader = rig.Loader;
        var routine = waiter.StartRoutine(waiter.Run("line.txt"));

        Assert.True(routine.IsRunning);
        rig.StepUntil(() => routine.IsDone, "the routine");
        Assert.Equal("first line", waiter.Got);
        Assert.True(waiter.ResumedIn >= 1);
        Assert.Equal(0, rig.Loader.LoadedCount);
    }

    /// <summary>
    /// A type the loader can make only once a factory is registered for it.
    /// </summary>
    public sealed class Chapter(string name, string[] lines)
    {
        public string Name { get; } = name;
        public string[] Lines { get; } = lines;
    }

    [Fact]
    public void Registered_factories_and_built_assets_make_engine_objects_by_address()
    {
        using var rig = new AssetRig();
        rig.Write("Chapters/ch1.txt", "a\nb\nc");
        var factoryThread = -1;
        // The factory runs on a worker thread, so it notes its thread for the check below and
        // should not touch the world.
        rig.Loader.RegisterFactory((address, bytes) =>
        {
            factoryThread = Environment.CurrentManagedThreadId;
            return new Chapter(address, System.Text.Encoding.UTF8.GetString(bytes).Split('\n'));
        });
        var builds = 0;
        // A built asset has no file behind it: the function makes the prefab. Both requests below
        // share one result, so it runs once.
        rig.Loader.RegisterBuiltAsset("Screens/Title", () =>
        {
            builds++;
            return new Prefab("TitleScreen", o => o.CreateChild("Logo"));
        });

        var chapter = rig.Loader.LoadAsync<Chapter>("Chapters/ch1.txt");
        var prefab = rig.Loader.LoadAsync<Prefab>("Screens/Title");
        var prefab2 = rig.Loader.LoadAsync<Prefab>("Screens/Title");
        rig.StepUntil(() => chapter.IsDone && prefab.IsDone && prefab2.IsDone, "the loads");

        Assert.Equal(["a", "b", "c"], chapter.Result!.Lines);
        Assert.NotEqual(Environment.CurrentManagedThreadId, factoryThread);
        Assert.Same(prefab.Result, prefab2.Result);
        Assert.Equal(1, builds);
        var screen = rig.World.Instantiate(prefab.Result!);
        Assert.NotNull(screen.FindChild("Logo"));
    }

    [Fact]
    public void Downloads_and_download_sizes_of_local_content_are_done_at_once()
    {
        using var rig = new AssetRig();
        // No file is written for this address, yet both calls are complete on return and the size
        // is 0.
        var download = rig.Loader.DownloadDependenciesAsync("Sound/Voice/v001.wav");
        var size = rig.Loader.GetDownloadSizeAsync("Sound/Voice/v001.wav");
        var late = false;
        // Subscribing after completion must still call the handler, and at once, since no step
        // follows before the check.
        download.Completed += _ => late = true;

        Assert.Equal((true, AssetStatus.Succeeded, true), (download.IsDone, download.Status, download.Result));
        Assert.True(late);
        Assert.Equal((true, 0L), (size.IsDone, size.Result));
    }
}
