/*
 * Tests FfmpegMovieDecoder through MoviePlayback, first with the real programs on a tiny movie
 * shared as a class fixture, then with shell scripts in their place. Decoding runs beside the
 * test, so the loops mix updates of a simulated clock with short real pauses and carry a limit
 * that ends them if nothing happens. Errors and the end of the movie arrive as events during
 * Update, which the tests count or collect. The scripts make timing and arguments visible through
 * files they write. The last class checks how programs are looked up on a search path.
 */
using Vespal.Engine.Audio;
using Vespal.Engine.Movie;

namespace Vespal.Engine.Tests.Movie;

public class FfmpegMovieDecoderTests(TinyMovie movie) : IClassFixture<TinyMovie>
{
    sealed class Rig : IDisposable
    {
        public readonly AudioSystem Audio = new(new HeadlessAudioBackend());
        public readonly RecordingSink Sink = new();
        public readonly MoviePlayback Movie;
        public int Ends;
        public readonly List<string> Errors = [];

        public Rig(string url, FfmpegMovieDecoder? decoder = null)
        {
            // Tests pass their own decoder only to change its settings; otherwise the programs are
            // looked up in the usual way.
            Movie = new MoviePlayback(decoder ?? new FfmpegMovieDecoder(), Audio) { Url = url, Target = Sink };
            Movie.EndReached += _ => Ends++;
            Movie.Error += (_, m) => Errors.Add(m);
        }

        /// <summary>Frames of 1/60 s with a short real pause, so the decoder threads keep up.</summary>
        public int RunUntilIdle(int maxUpdates = 3000)
        {
            // The cap of 3000 updates is 50 seconds of movie time but at least 6 seconds of real
            // time, because of the 2 ms pause. Returns the number of updates used, and throws if
            // the movie is still playing then.
            for (int i = 1; i <= maxUpdates; i++)
            {
                Movie.Update(1.0 / 60);
                Audio.Update(1.0 / 60);
                if (!Movie.IsPlaying) return i;
                Thread.Sleep(2);
            }
            throw new Xunit.Sdk.XunitException("the movie never stopped");
        }

        /// <summary>
        /// The playback goes first because it was built on the audio system and may still be using
        /// it.
        /// </summary>
        public void Dispose()
        {
            Movie.Dispose();
            Audio.Dispose();
        }
    }

    [FfmpegFact]
    public void A_real_movie_plays_its_pictures_and_sound_to_the_end()
    {
        using var rig = new Rig(movie.MoviePath);
        rig.Movie.Play();
        AudioClip? sound = null;
        int updates = 0;
        // If the cap is reached, the loop simply ends and the count of end events below fails the
        // test.
        while (rig.Movie.IsPlaying && updates++ < 3000)
        {
            rig.Movie.Update(1.0 / 60);
            rig.Audio.Update(1.0 / 60);
            // Keeps the first clip seen while the movie plays, so the checks after the end do not
            // depend on Sound still being set.
            sound ??= rig.Movie.Sound?.Clip;
            // About real time, as in the game: a clock far ahead of the decoder drops frames on a busy machine.
            Thread.Sleep(15);
        }

        Assert.Empty(rig.Errors);
        Assert.Equal(1, rig.Ends);
        // Shown and dropped frames must add up to the movie's ten, so none vanish uncounted. The
        // next check lets a slow machine drop up to half of them.
        Assert.Equal(10, rig.Movie.FramesShown + rig.Movie.FramesDropped);
        Assert.True(rig.Movie.FramesShown >= 5, $"only {rig.Movie.FramesShown} frames were shown");
        // Four bytes a pixel with no padding: 64 x 36 x 4 = 9216 bytes, and an alpha of 255.
        Assert.All(rig.Sink.Frames, f => Assert.Equal((64, 36, 64 * 36 * 4, (byte)255), (f.Width, f.Height, f.Bytes, f.A)));
        var first = rig.Sink.Frames[0];
        var last = rig.Sink.Frames[^1];
        // The movie goes from red to blue. Wide limits are used in place of exact values, as video
        // encoding does not keep colours exactly.
        Assert.True(first.R > 200 && first.B < 60, $"first frame {first}");
        Assert.True(last.B > 200 && last.R < 60, $"last frame {last}");
        Assert.NotNull(sound);
        Assert.Equal(2, sound.Channels);
        Assert.InRange(sound.Length, 0.95f, 1.1f);
        Assert.Equal(1.0, rig.Movie.Time, 0.15);
    }

    [FfmpegFact]
    public void A_path_is_taken_as_a_file_name_whatever_it_holds()
    {
        using var rig = new Rig(movie.AwkwardPath);
        rig.Movie.Play();
        rig.RunUntilIdle();
        Assert.Empty(rig.Errors);
        Assert.Equal(1, rig.Ends);
    }

    [FfmpegFact]
    public void A_missing_file_is_an_error_at_the_next_update()
    {
        using var log = Log.Capture();
        var missing = Path.Combine(movie.Directory, "Movie", "nothing.mp4");
        using var rig = new Rig(missing);
        // One update must be enough here, so no waiting loop is used.
        rig.Movie.Play();
        rig.Movie.Update(1.0 / 60);

        var error = Assert.Single(rig.Errors);
        Assert.Contains("does not exist", error);
        Assert.Contains(missing, error);
        Assert.True(log.Contains(LogLevel.Error, "nothing.mp4"));
        Assert.Equal(0, rig.Ends);
    }

    /// <summary>
    /// A plain Fact, as the search path is pointed at an empty directory and the result does not
    /// depend on what is installed.
    /// </summary>
    [Fact]
    public void Without_ffmpeg_on_path_the_error_comes_at_the_next_update()
    {
        var empty = Path.Combine(movie.Directory, "no-programs-here");
        Directory.CreateDirectory(empty);
        using var rig = new Rig(movie.MoviePath, new FfmpegMovieDecoder { SearchPath = empty });
        using var log = Log.Capture();
        rig.Movie.Play();
        rig.Movie.Update(1.0 / 60);

        Assert.Contains("ffmpeg program was not found on PATH", Assert.Single(rig.Errors));
        Assert.True(log.Contains(LogLevel.Error, "install the ffmpeg package"));
    }

    [FfmpegFact]
    public void Damaged_files_are_errors_with_the_reason()
    {
        // Two kinds of damage: a fixed pattern of bytes that is no movie at all, and the first
        // third of a real one. The pattern comes from a formula, so a failure can be repeated.
        var garbage = Path.Combine(movie.Directory, "garbage.mp4");
        File.WriteAllBytes(garbage, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray());
        var cut = Path.Combine(movie.Directory, "cut.mp4");
        var bytes = File.ReadAllBytes(movie.MoviePath);
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 3)]);

        foreach (var path in new[] { garbage, cut })
        {
            using var rig = new Rig(path);
            rig.Movie.Play();
            // Runs until idle, because the programs may need time to read the file before the
            // error is known.
            rig.RunUntilIdle();
            Assert.Single(rig.Errors);
            Assert.Equal(0, rig.Ends);
        }
    }

    [FfmpegFact]
    public void Stop_while_decoding_ends_at_once_without_events()
    {
        using var rig = new Rig(movie.MoviePath);
        rig.Movie.Play();
        // Five updates cover about 0.08 s of a movie of about one second, so Stop comes well
        // before the end. The 30 updates after it give a late event time to show itself.
        for (int i = 0; i < 5; i++)
        {
            rig.Movie.Update(1.0 / 60);
            Thread.Sleep(5);
        }
        rig.Movie.Stop();
        for (int i = 0; i < 30; i++) rig.Movie.Update(1.0 / 60);
        Assert.False(rig.Movie.IsPlaying);
        Assert.Empty(rig.Errors);
        Assert.Equal(0, rig.Ends);
    }
}

/// <summary>The decoder with stand-in programs in place of ffmpeg and ffprobe.</summary>
public sealed class FakeToolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the scripts and marker files of one case
    /// cannot be seen by another.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("vespal-fake-tools-").FullName;

    public void Dispose()
    {
        // A file that is still held must not turn a passed test into a failed one, so an
        // IOException while cleaning up is ignored.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Writes a shell script and marks it executable, returning its full path. Tests that run such
    /// a script return early on Windows; the lookup test only compares paths and needs no such
    /// check.
    /// </summary>
    string Tool(string name, string body)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void A_probe_that_never_answers_is_ended_at_the_timeout_and_raises_the_error()
    {
        if (OperatingSystem.IsWindows()) return;
        // Receives two process ids, one a line: the script's own and that of the sleep it starts.
        // The sleep inherits the output, so ending only the script would leave a process behind
        // that keeps the output open.
        var pids = Path.Combine(dir, "pids");
        // It writes nothing, keeps its output open and waits, as a probe stuck on a network share would.
        var probe = Tool("hung-probe", $"echo $$ >> '{pids}'\nsleep 600 &\necho $! >> '{pids}'\nwait");
        var movie = Path.Combine(dir, "movie.mp4");
        File.WriteAllBytes(movie, new byte[100]);
        // The timeout of 0.5 s lies far below both the 10 s limit of the loop and the 600 s sleep,
        // so only the decoder's own timeout can produce the error in time. The ffmpeg script fails
        // at once, yet the reported error must be the probe's.
        var decoder = new FfmpegMovieDecoder(Tool("ffmpeg", "exit 1"), probe) { ProbeTimeout = TimeSpan.FromSeconds(0.5) };
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        using var playback = new MoviePlayback(decoder, audio) { Url = movie };
        var errors = new List<string>();
        playback.Error += (_, m) => errors.Add(m);
        using var log = Log.Capture();

        playback.Play();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (errors.Count == 0 && DateTime.UtcNow < until)
        {
            playback.Update(1.0 / 60);
            Thread.Sleep(10);
        }

        Assert.Contains("ffprobe gave no answer", Assert.Single(errors));
        Assert.False(playback.IsPlaying);
        // The probe and what it started are gone.
        var started = File.ReadAllLines(pids).Select(int.Parse).ToArray();
        Assert.Equal(2, started.Length);
        // A process may take a moment to disappear after being ended, so its /proc entry is polled
        // for up to 5 s before the final check.
        until = DateTime.UtcNow.AddSeconds(5);
        while (started.Any(p => Directory.Exists($"/proc/{p}")) && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.All(started, p => Assert.False(Directory.Exists($"/proc/{p}"), $"process {p} still runs"));
    }

    /// <summary>
    /// Equal average and base rates count as a steady rate. In the second row the average, about
    /// 23.976, differs from the base rate of 24, which must be taken as a changing rate.
    /// </summary>
    [Theory]
    [InlineData("30/1", "30/1", false)]
    [InlineData("24000/1001", "24/1", true)]
    public void The_sound_and_picture_decoders_start_while_the_probe_runs(string average, string baseRate, bool changingRate)
    {
        if (OperatingSystem.IsWindows()) return;
        // Each decoder script creates its marker file when it starts. The probe looks for both up
        // to 60 times, 0.05 s apart, so about 3 s, and then fails with exit code 3.
        var sound = Path.Combine(dir, "sound-started");
        var picture = Path.Combine(dir, "picture-started");
        // Gets one line of arguments for each picture decoder started, which gives both the number
        // of runs and their options. The script tells sound from pictures by f32le in its
        // arguments.
        var pictureRuns = Path.Combine(dir, "picture-runs");
        // The probe answers only once both decoders are running: one started after the probe never is.
        var probe = Tool("probe", $$$"""
            for i in $(seq 1 60); do [ -e '{{{sound}}}' ] && [ -e '{{{picture}}}' ] && break; sleep 0.05; done
            [ -e '{{{sound}}}' ] && [ -e '{{{picture}}}' ] || { echo "the decoders are not running" >&2; exit 3; }
            echo '{"streams":[{"codec_type":"video","width":2,"height":2,"avg_frame_rate":"{{{average}}}","r_frame_rate":"{{{baseRate}}}"},{"codec_type":"audio"}],"format":{"duration":"0.2"}}'
            """);
        // Sound: 0.1 s of silence at 48 kHz in stereo floats. Pictures: two 2 x 2 frames.
        var ffmpeg = Tool("ffmpeg", $$"""
            case "$*" in
              *f32le*) touch '{{sound}}'; head -c 38400 /dev/zero ;;
              *) echo "$*" >> '{{pictureRuns}}'; touch '{{picture}}'; head -c 32 /dev/zero ;;
            esac
            """);
        var movie = Path.Combine(dir, "movie.mp4");
        File.WriteAllBytes(movie, new byte[100]);
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        using var playback = new MoviePlayback(new FfmpegMovieDecoder(ffmpeg, probe), audio) { Url = movie };
        var errors = new List<string>();
        playback.Error += (_, m) => errors.Add(m);

        playback.Play();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (errors.Count == 0 && playback.FramesShown == 0 && DateTime.UtcNow < until)
        {
            playback.Update(1.0 / 60);
            Thread.Sleep(10);
        }

        Assert.Empty(errors);
        Assert.True(playback.FramesShown > 0, "no picture was shown");
        // The script's 38400 bytes divided by 48000 samples x 2 channels x 4 bytes give 0.1 s.
        // Likewise its 32 bytes of picture are two frames of 2 x 2 x 4 = 16 bytes.
        Assert.Equal(0.1f, playback.Sound!.Clip!.Length, 0.01f);
        // A changing rate is decoded again through the filter that evens it out.
        var runs = File.ReadAllLines(pictureRuns);
        Assert.Equal(changingRate ? 2 : 1, runs.Length);
        // The first run starts before the probe has answered, so it cannot know the rate and has
        // no filter. Only the second run can carry the average rate.
        Assert.DoesNotContain("fps=", runs[0]);
        if (changingRate) Assert.Contains("-vf fps=24000/1001", runs[1]);
    }

    [Fact]
    public void The_programs_are_named_through_the_environment_or_found_on_path()
    {
        var ffmpeg = Tool("my-ffmpeg", "exit 0");
        var ffprobe = Tool("my-ffprobe", "exit 0");
        // The lookup is passed in as a function, so the test need not change the environment of
        // the process, which other tests share.
        var named = FfmpegMovieDecoder.FromEnvironment(name => name == FfmpegMovieDecoder.FfmpegVariable ? ffmpeg : ffprobe);
        Assert.Equal((ffmpeg, ffprobe), (named.FfmpegProgram, named.FfprobeProgram));

        // An empty value for one variable and null for the other must both count as unset. The
        // comparison also holds where the programs are not installed, as both sides are then null.
        var unset = FfmpegMovieDecoder.FromEnvironment(name => name == FfmpegMovieDecoder.FfmpegVariable ? "" : null);
        Assert.Equal(ExecutableLocator.Find("ffmpeg"), unset.FfmpegProgram);
        Assert.Equal(ExecutableLocator.Find("ffprobe"), unset.FfprobeProgram);
    }
}

public class ExecutableLocatorTests
{
    [Fact]
    public void Finds_executables_in_absolute_path_entries_only()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vespal-locator-" + Guid.NewGuid().ToString("N"));
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        try
        {
            var tool = Path.Combine(bin, "tool");
            File.WriteAllText(tool, "#!/bin/sh\n");
            var plain = Path.Combine(bin, "plain");
            File.WriteAllText(plain, "");
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                Assert.Null(ExecutableLocator.Find("plain", bin)); // not executable
            }

            // The first entry does not exist and must be passed over without stopping the search.
            // PathSeparator is a semicolon on Windows and a colon elsewhere.
            Assert.Equal(tool, ExecutableLocator.Find("tool", $"/nowhere{Path.PathSeparator}{bin}"));
            // The same directory that was just searched with success, now written relative to the
            // current one: the tool is there, but the entry must be ignored.
            Assert.Null(ExecutableLocator.Find("tool", Path.GetRelativePath(Environment.CurrentDirectory, bin)));
            Assert.Null(ExecutableLocator.Find("missing", bin));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
