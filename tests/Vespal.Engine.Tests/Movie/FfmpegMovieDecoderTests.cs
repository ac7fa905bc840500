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
            Movie = new MoviePlayback(decoder ?? new FfmpegMovieDecoder(), Audio) { Url = url, Target = Sink };
            Movie.EndReached += _ => Ends++;
            Movie.Error += (_, m) => Errors.Add(m);
        }

        /// <summary>Frames of 1/60 s with a short real pause, so the decoder threads keep up.</summary>
        public int RunUntilIdle(int maxUpdates = 3000)
        {
            for (int i = 1; i <= maxUpdates; i++)
            {
                Movie.Update(1.0 / 60);
                Audio.Update(1.0 / 60);
                if (!Movie.IsPlaying) return i;
                Thread.Sleep(2);
            }
            throw new Xunit.Sdk.XunitException("the movie never stopped");
        }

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
        while (rig.Movie.IsPlaying && updates++ < 3000)
        {
            rig.Movie.Update(1.0 / 60);
            rig.Audio.Update(1.0 / 60);
            sound ??= rig.Movie.Sound?.Clip;
            Thread.Sleep(2);
        }

        Assert.Empty(rig.Errors);
        Assert.Equal(1, rig.Ends);
        Assert.Equal(10, rig.Movie.FramesShown + rig.Movie.FramesDropped);
        Assert.True(rig.Movie.FramesShown >= 5, $"only {rig.Movie.FramesShown} frames were shown");
        Assert.All(rig.Sink.Frames, f => Assert.Equal((64, 36, 64 * 36 * 4, (byte)255), (f.Width, f.Height, f.Bytes, f.A)));
        var first = rig.Sink.Frames[0];
        var last = rig.Sink.Frames[^1];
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
        rig.Movie.Play();
        rig.Movie.Update(1.0 / 60);

        var error = Assert.Single(rig.Errors);
        Assert.Contains("does not exist", error);
        Assert.Contains(missing, error);
        Assert.True(log.Contains(LogLevel.Error, "nothing.mp4"));
        Assert.Equal(0, rig.Ends);
    }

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
        var garbage = Path.Combine(movie.Directory, "garbage.mp4");
        File.WriteAllBytes(garbage, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray());
        var cut = Path.Combine(movie.Directory, "cut.mp4");
        var bytes = File.ReadAllBytes(movie.MoviePath);
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 3)]);

        foreach (var path in new[] { garbage, cut })
        {
            using var rig = new Rig(path);
            rig.Movie.Play();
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

            Assert.Equal(tool, ExecutableLocator.Find("tool", $"/nowhere{Path.PathSeparator}{bin}"));
            Assert.Null(ExecutableLocator.Find("tool", Path.GetRelativePath(Environment.CurrentDirectory, bin)));
            Assert.Null(ExecutableLocator.Find("missing", bin));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
