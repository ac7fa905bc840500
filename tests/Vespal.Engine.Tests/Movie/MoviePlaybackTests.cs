/*
 * Tests the clock, events and sound of MoviePlayback with a fake decoder, so no programs, files or
 * real waiting are involved. Rig joins the playback, an audio system and a recording sink, and
 * counts the end and error events. Play only starts things off: pictures, errors and the end come
 * from later calls to Step, which advances movie and audio by 1/60 s. Tests can therefore count
 * updates closely and compare them with the movie's length.
 */
using Vespal.Engine.Audio;
using Vespal.Engine.Movie;

namespace Vespal.Engine.Tests.Movie;

public class MoviePlaybackTests
{
    const double Frame = 1.0 / 60;

    sealed class Rig : IDisposable
    {
        public readonly AudioSystem Audio = new(new HeadlessAudioBackend());
        public readonly RecordingSink Sink = new();
        public readonly MoviePlayback Movie;
        public readonly HeadlessMovieDecoder Decoder;
        public int Ends, Errors;
        public string? LastError;

        public Rig(double length = 2, bool withAudio = true)
        {
            Decoder = new HeadlessMovieDecoder(length, withAudio: withAudio);
            Movie = new MoviePlayback(Decoder, Audio, Audio.Group("Movie")) { Url = "/streaming/Movie/demo_jp.mp4", Target = Sink };
            Movie.EndReached += _ => Ends++;
            Movie.Error += (_, message) => { Errors++; LastError = message; };
        }

        /// <summary>
        /// Movie and sound advance by the same time, so their clocks agree. A test that wants them
        /// to drift apart must call the two updates itself.
        /// </summary>
        public void Step()
        {
            Movie.Update(Frame);
            Audio.Update(Frame);
        }

        /// <summary>
        /// Counts from 1, so the result is the number of updates made, including the one in which
        /// the movie stopped. Throws at the cap so that a movie that never ends fails the test.
        /// </summary>
        public int StepUntilIdle(int max = 10_000)
        {
            for (int i = 1; i <= max; i++)
            {
                Step();
                if (!Movie.IsPlaying) return i;
            }
            throw new Xunit.Sdk.XunitException("the movie never stopped");
        }

        public void Dispose()
        {
            Movie.Dispose();
            Audio.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fake_movie_shows_every_frame_in_order_and_ends_after_its_length(bool withAudio)
    {
        using var rig = new Rig(length: 2, withAudio);
        rig.Movie.Play();

        int updates = rig.StepUntilIdle();

        // Two seconds at 60 updates a second make 120, with two to spare for starting and
        // finishing. The 60 frames expected below mean 30 pictures a second, one for every two
        // updates.
        Assert.InRange(updates, 120, 122);
        Assert.Equal(1, rig.Ends);
        Assert.Equal(0, rig.Errors);
        Assert.Equal(60, rig.Movie.FramesShown);
        Assert.Equal(0, rig.Movie.FramesDropped);
        // The red value of a fake frame is its index, so comparing with 0 to 59 catches missing,
        // repeated and swapped frames at once.
        Assert.Equal(Enumerable.Range(0, 60).Select(i => (byte)i), rig.Sink.Frames.Select(f => f.R));
        Assert.All(rig.Sink.Frames, f => Assert.Equal((16, 9, 16 * 9 * 4), (f.Width, f.Height, f.Bytes)));
        // Updates after the end must not raise the event a second time.
        for (int i = 0; i < 10; i++) rig.Step();
        Assert.Equal(1, rig.Ends);
    }

    [Fact]
    public void The_sound_plays_in_its_group_at_the_track_volume_and_follows_changes()
    {
        using var rig = new Rig();
        // Set before there is any sound, so the playback has to remember the volume and apply it
        // when the sound starts.
        rig.Movie.SetTrackVolume(0, 0.4f);
        rig.Movie.Play();
        rig.Step();

        var sound = rig.Movie.Sound;
        Assert.NotNull(sound);
        Assert.True(sound.IsPlaying);
        Assert.Equal("Movie", sound.Group.Name);
        Assert.Equal(0.4f, sound.Volume);

        // Volumes are limited to 1, so 2 becomes 1. Track 1 is not the one being heard, and muting
        // it leaves the sound as it was.
        rig.Movie.SetTrackVolume(0, 2f);
        Assert.Equal(1f, sound.Volume);
        rig.Movie.SetTrackVolume(1, 0f);
        Assert.Equal(1f, sound.Volume);

        rig.Movie.Stop();
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void A_failing_movie_raises_the_error_at_the_next_update_and_logs_it()
    {
        using var rig = new Rig();
        using var log = Log.Capture();
        rig.Decoder.FailWith = "the file /streaming/Movie/demo_jp.mp4 does not exist";
        rig.Movie.Play();
        // Play itself must not raise the event; a caller can rely on the error arriving in an
        // update.
        Assert.Equal(0, rig.Errors);

        rig.Step();

        Assert.Equal(1, rig.Errors);
        Assert.Equal(0, rig.Ends);
        Assert.False(rig.Movie.IsPlaying);
        Assert.Contains("does not exist", rig.LastError);
        Assert.True(log.Contains(LogLevel.Error, "\"/streaming/Movie/demo_jp.mp4\" cannot play"));
        for (int i = 0; i < 10; i++) rig.Step();
        Assert.Equal(1, rig.Errors);
    }

    [Fact]
    public void No_url_is_an_error_too()
    {
        using var rig = new Rig();
        using var log = Log.Capture();
        rig.Movie.Url = "";
        rig.Movie.Play();
        // The movie counts as playing until the update that reports the error. The decoder is
        // never asked to open the empty address.
        Assert.True(rig.Movie.IsPlaying);
        rig.Step();
        Assert.Equal(1, rig.Errors);
        Assert.Empty(rig.Decoder.Opened);
    }

    [Fact]
    public void Stop_and_a_new_url_end_quietly_and_play_starts_over()
    {
        using var rig = new Rig();
        rig.Movie.Play();
        for (int i = 0; i < 30; i++) rig.Step();
        rig.Movie.Play(); // already playing: nothing
        Assert.Single(rig.Decoder.Opened);

        // Half a second has been played by now. Changing the address stops the movie without an
        // end event, and the full 120 or so updates afterwards show that the new one starts from
        // the beginning.
        rig.Movie.Url = "/streaming/Movie/demo_cn.mp4";
        Assert.False(rig.Movie.IsPlaying);
        rig.Movie.Play();
        int updates = rig.StepUntilIdle();

        Assert.InRange(updates, 120, 122);
        Assert.Equal(["/streaming/Movie/demo_jp.mp4", "/streaming/Movie/demo_cn.mp4"], rig.Decoder.Opened);
        Assert.Equal(1, rig.Ends);
        Assert.Equal(0, rig.Errors);
    }

    [Fact]
    public void The_end_handler_may_play_the_movie_again()
    {
        using var rig = new Rig(length: 0.5);
        // Rig subscribed its counter first, and handlers run in the order of subscribing, so Ends
        // is already raised here. The first end sees 1 and plays again; the second sees 2 and
        // stops.
        rig.Movie.EndReached += m => { if (rig.Ends < 2) m.Play(); };
        rig.Movie.Play();
        // 200 updates are about 3.3 s, room for far more than two runs of 0.5 s, so an unwanted
        // third run would be noticed.
        for (int i = 0; i < 200; i++) rig.Step();
        Assert.Equal(2, rig.Ends);
        Assert.Equal(2, rig.Decoder.Opened.Count);
    }

    [Fact]
    public void The_picture_follows_the_sound_when_the_frame_clock_runs_ahead()
    {
        using var rig = new Rig(length: 2);
        rig.Movie.Play();
        // The game's frames say two seconds passed, but the sound has only played one.
        for (int i = 0; i < 60; i++)
        {
            rig.Movie.Update(2 * Frame);
            rig.Audio.Update(Frame);
        }
        // The movie was told 60 x 2/60 = 2 s and the sound 60 x 1/60 = 1 s. A time near 1 shows
        // that the sound sets the pace, and the movie of 2 s must therefore still be playing.
        Assert.InRange(rig.Movie.Time, 0.9, 1.1);
        Assert.True(rig.Movie.IsPlaying);
    }
}
