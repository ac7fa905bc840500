/*
 * Checks playback, volume, mixing, limiting and resampling on a headless backend, where time moves
 * only when a test asks for it. Timing tests call Update with a sixtieth of a second and count the
 * updates until a completion arrives. Sound tests call RenderForTest and examine the interleaved
 * stereo samples, left before right. Rendering also moves the sources on, so successive
 * measurements see later parts of a clip. The expected outputs allow for volume glides and for the
 * limiter's delay.
 */
using Vespal.Engine.Audio;

namespace Vespal.Engine.Tests.Audio;

public class AudioSystemTests
{
    const double Frame = 1.0 / 60;

    /// <summary>
    /// The cast cuts the length to whole frames before the channels are multiplied in, so a stereo
    /// clip never ends on half a frame. 0.01 s at 48000 Hz gives 480 samples per channel.
    /// </summary>
    static AudioClip Constant(float seconds, int rate = 48000, float level = 0.5f, int channels = 1) =>
        new("c", Enumerable.Repeat(level, (int)(seconds * rate) * channels).ToArray(), channels, rate);

    static int StepUntil(AudioSystem audio, Func<bool> done, int maxFrames = 10_000)
    {
        // Counts from 1 because the condition is tested only after an update; the result is the
        // number of updates made.
        for (int i = 1; i <= maxFrames; i++)
        {
            audio.Update(Frame);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"not done after {maxFrames} frames");
    }

    [Theory]
    [InlineData(1f, 48000, 1f, 60)]   // a second at the output rate
    [InlineData(1f, 22050, 1f, 60)]   // another rate is resampled, not sped up
    [InlineData(1f, 44100, 2f, 30)]   // double pitch halves the time
    [InlineData(0.5f, 8000, 0.5f, 60)] // half pitch doubles it
    public void A_clip_ends_after_its_length_on_the_virtual_clock(float seconds, int rate, float pitch, int expectedFrames)
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var source = audio.CreateSource();
        source.Clip = Constant(seconds, rate);
        source.Pitch = pitch;
        int completions = 0;
        source.Completed += _ => completions++;
        source.Play();

        int frames = StepUntil(audio, () => completions > 0);

        // The expected count is seconds / pitch * 60, as in 0.5 / 0.5 * 60 = 60. One extra update
        // is allowed for the end falling just past a frame boundary.
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
        Assert.False(source.IsPlaying);
        // Half a second more of updates would expose a completion raised again after the end.
        for (int i = 0; i < 30; i++) audio.Update(Frame);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_looping_clip_never_completes_and_its_time_wraps()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var source = audio.CreateSource();
        source.Clip = Constant(0.5f);
        source.Loop = true;
        source.Completed += _ => Assert.Fail("a loop does not complete");
        source.Play();

        for (int i = 0; i < 45; i++) audio.Update(Frame); // 0.75 s

        Assert.True(source.IsPlaying);
        // 45 updates make 0.75 s, which is one full pass of the 0.5 s clip and 0.25 s of the next.
        Assert.Equal(0.25f, source.Time, 0.01f);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_goes_on_from_there()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var source = audio.CreateSource();
        source.Clip = Constant(1f);
        bool done = false;
        source.Completed += _ => done = true;
        source.Play();
        for (int i = 0; i < 30; i++) audio.Update(Frame);

        source.Pause();
        // Two seconds of updates, longer than the whole clip, so a pause that let time run on
        // would complete it.
        for (int i = 0; i < 120; i++) audio.Update(Frame);
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 0.01f);
        Assert.False(done);

        source.UnPause();
        int frames = StepUntil(audio, () => done);
        // The clip had played 30 of its 60 frames before the pause, so 30 remain.
        Assert.InRange(frames, 30, 31);
    }

    [Fact]
    public void Stop_rewinds_without_a_completion_and_play_restarts()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var source = audio.CreateSource();
        source.Clip = Constant(1f);
        int completions = 0;
        source.Completed += _ => completions++;
        source.Play();
        for (int i = 0; i < 30; i++) audio.Update(Frame);

        source.Stop();
        audio.Update(Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        source.Play();
        int frames = StepUntil(audio, () => completions > 0);
        // A full 60 updates, not the 30 that were left at the stop, show that Play began again
        // from the start.
        Assert.InRange(frames, 60, 61);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Pitch_zero_holds_the_sound_silent_until_it_is_raised()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var source = audio.CreateSource();
        source.Clip = Constant(0.1f);
        source.Play();
        source.Pitch = 0;
        // A full second passes for a clip of 0.1 s; at pitch zero its position does not move, so
        // it still counts as playing.
        for (int i = 0; i < 60; i++) audio.Update(Frame);
        Assert.True(source.IsPlaying);
        var buffer = new float[256];
        audio.RenderForTest(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));

        source.Pitch = 1;
        bool done = false;
        source.Completed += _ => done = true;
        // The whole clip is still to come: 0.1 s * 60 = 6 updates.
        Assert.InRange(StepUntil(audio, () => done), 6, 7);
    }

    /// <summary>
    /// Renders 1024 stereo frames and reads the level at their end, which gives a volume change
    /// time to settle. Each call uses up that much of whatever is playing.
    /// </summary>
    static float Level(AudioSystem audio)
    {
        var buffer = new float[2048];
        audio.RenderForTest(buffer);
        return buffer[^2]; // left channel of the last frame, after any glide
    }

    [Fact]
    public void Volume_groups_multiply_and_apply_to_sounds_already_playing()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var voice = audio.Group("Voice");
        var source = audio.CreateSource(voice);
        source.Clip = Constant(5f, level: 0.8f);
        // Looping keeps the source sounding however much the repeated measurements render.
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        // Clip level times source volume: 0.8 * 0.5 = 0.4. Halving the group then gives 0.2, and a
        // master of 0.25 brings that to 0.05.
        Assert.Equal(0.4f, Level(audio), 3);

        voice.Volume = 0.5f;
        Assert.Equal(0.2f, Level(audio), 3);

        audio.Master.Volume = 0.25f;
        Assert.Equal(0.05f, Level(audio), 3);

        source.Volume = 0;
        Assert.Equal(0f, Level(audio), 3);
        // Asking for a name again returns the existing group, so its volume is shared by everyone
        // who uses the name.
        Assert.Same(voice, audio.Group("Voice"));
    }

    [Fact]
    public void A_nested_group_follows_its_parent()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var se = audio.Group("SE");
        var ambience = audio.Group("Ambience", se);
        se.Volume = 0.5f;
        ambience.Volume = 0.5f;
        audio.Master.Volume = 0.5f;
        // The three volumes multiply along the chain: 0.5 * 0.5 * 0.5 = 0.125. SE was created
        // without a parent, yet the master still applies to it.
        Assert.Equal(0.125f, ambience.EffectiveVolume, 5);
    }

    [Fact]
    public void Sources_mix_and_a_sum_inside_full_scale_passes_unchanged()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        for (int i = 0; i < 3; i++)
        {
            var s = audio.CreateSource();
            s.Clip = Constant(1f, level: 0.3f, channels: 2);
            s.Play();
        }
        // Three sources at 0.3 add up to 0.9, still under full scale, so the limiter must leave
        // the sum alone.
        Assert.Equal(0.9f, Level(audio), 3);
    }

    /// <summary>
    /// The phase is computed from the sample index, starting at zero, which lets a test work out
    /// the same wave again for comparison.
    /// </summary>
    static AudioClip Sine(float frequency, float amplitude, float seconds = 2f, int rate = 48000) =>
        new($"sine {frequency}", Enumerable.Range(0, (int)(seconds * rate)).Select(i => amplitude * MathF.Sin(2 * MathF.PI * frequency * i / rate)).ToArray(), 1, rate);

    [Fact]
    public void Two_full_scale_sources_are_limited_softly_inside_full_scale()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        foreach (var clip in new[] { Sine(440, 1f), Sine(1000, 1f) })
        {
            var s = audio.CreateSource();
            s.Clip = clip;
            s.Play();
        }
        var output = new float[48000 * 2];
        // Renders one second in blocks of 2048 floats, so the limiter has to carry its state from
        // call to call. 96000 is no multiple of 2048, so the last block is shorter, at 1792.
        for (int at = 0; at < output.Length; at += 2048) audio.RenderForTest(output.AsSpan(at, Math.Min(2048, output.Length - at)));

        var left = Enumerable.Range(0, output.Length / 2).Select(i => output[2 * i]).ToArray();
        Assert.All(output, v => Assert.InRange(v, -1f, 1f));
        // Staying inside full scale would be easy by turning everything far down; this demands
        // that the mix stays loud.
        Assert.True(left.Max() > 0.8f, $"the mix was turned down to a peak of {left.Max()}");
        // A hard clip holds the peaks flat at full scale for runs of samples.
        int flat = 0, longest = 0;
        for (int i = 1; i < left.Length; i++)
        {
            // Counts neighbouring samples that hardly differ while the level is above 0.5, and
            // starts over at the first real change. The count is of steps, so a run of n steps
            // covers n + 1 samples, and a limit below 2 allows a single equal pair at the top of a
            // wave.
            flat = Math.Abs(left[i]) > 0.5f && Math.Abs(left[i] - left[i - 1]) < 1e-4f ? flat + 1 : 0;
            longest = Math.Max(longest, flat);
        }
        Assert.True(longest < 2, $"a flat-topped run of {longest + 1} samples");
        // Past the first peak the gain holds steady rather than pumping with each cycle: the shape
        // of the sum is kept, only its level comes down.
        var steady = left[24000..];
        // The unlimited sum, computed at the same absolute frame numbers as the rendered part, so
        // that the phases match.
        var sum = Enumerable.Range(24000, steady.Length).Select(i => MathF.Sin(2 * MathF.PI * 440 * i / 48000) + MathF.Sin(2 * MathF.PI * 1000 * i / 48000)).ToArray();
        float gain = steady.Max() / sum.Max();
        int delay = AudioSystem.LimiterDelayFrames;
        double error = 0;
        // The output lags the mix, so frame i is compared with the sum delay frames earlier.
        // Starting at delay keeps the index from going negative.
        for (int i = delay; i < steady.Length; i++) error = Math.Max(error, Math.Abs(steady[i] - gain * sum[i - delay]));
        Assert.True(error < 0.02, $"the limited sum strays {error:0.###} from a scaled copy");
    }

    [Fact]
    public void A_volume_change_glides_instead_of_jumping()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var source = audio.CreateSource();
        source.Clip = Constant(1f, level: 0.8f);
        source.Play();
        // Rendered only for its effect: the first block brings the output to a steady 0.8, so the
        // glide measured below starts from there.
        Level(audio);

        source.Volume = 0;
        var buffer = new float[2048];
        audio.RenderForTest(buffer);
        // The output runs the limiter's few frames behind the mix.
        int start = AudioSystem.LimiterDelayFrames * 2;
        // Positions are frames times two, since the buffer is interleaved. The first frame after
        // the delay is still near 0.8, 128 frames later the level is about half, and by the end of
        // the buffer it is exactly zero.
        Assert.InRange(buffer[start], 0.79f, 0.8f);
        Assert.InRange(buffer[start + 128 * 2], 0.35f, 0.45f);
        Assert.Equal(0f, buffer[^2]);
    }

    [Fact]
    public void Play_without_a_clip_warns_and_stays_silent()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        using var log = Log.Capture();
        var source = audio.CreateSource();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(log.Contains(LogLevel.Warning, "no clip"));
    }

    [Fact]
    public void A_failing_completion_handler_is_logged_and_the_others_still_run()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        using var log = Log.Capture();
        var a = audio.CreateSource();
        var b = audio.CreateSource();
        // 0.01 s is shorter than one update of about 0.0167 s, so both sources finish within the
        // single Update below.
        a.Clip = b.Clip = Constant(0.01f);
        a.Completed += _ => throw new InvalidOperationException("boom");
        bool bDone = false;
        b.Completed += _ => bDone = true;
        a.Play();
        b.Play();

        audio.Update(Frame);

        // The first source's handler threw in the same update, and that must not cost the second
        // its completion.
        Assert.True(bDone);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void A_completion_handler_may_play_the_source_again()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var source = audio.CreateSource();
        source.Clip = Constant(0.5f);
        int plays = 1;
        // The count starts at 1 for the Play below. Completions raise it to 2 and 3 and play
        // again; the third finds 3 < 3 false and still raises it to 4. That makes three plays of
        // 30 frames, which fit in the 100 updates.
        source.Completed += s => { if (plays++ < 3) s.Play(); };
        source.Play();

        for (int i = 0; i < 100; i++) audio.Update(Frame);
        Assert.Equal(4, plays);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Seeking_moves_the_end()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var source = audio.CreateSource();
        source.Clip = Constant(2f);
        bool done = false;
        source.Completed += _ => done = true;
        source.Play();
        source.Time = 1.5f;
        // Seeking to 1.5 s of a 2 s clip leaves 0.5 s, or 30 updates.
        Assert.InRange(StepUntil(audio, () => done), 30, 31);
    }

    /// <summary>The amplitude of each frequency bin of a stretch of the left channel (a plain DFT: every tone here falls on a bin).</summary>
    static double[] Spectrum(float[] stereo, int start, int n)
    {
        var cos = new double[n];
        var sin = new double[n];
        // One full turn of sine and cosine is tabulated once, so the nested loops below need no
        // trigonometry; bin k reads the table in strides of k.
        for (int i = 0; i < n; i++) (sin[i], cos[i]) = Math.SinCos(2 * Math.PI * i / n);
        var amplitude = new double[n / 2];
        for (int k = 1; k < n / 2; k++)
        {
            double re = 0, im = 0;
            for (int i = 0, at = 0; i < n; i++, at += k)
            {
                // The stride k is below n / 2, so one subtraction is enough to bring the index
                // back into the table.
                if (at >= n) at -= n;
                double v = stereo[2 * (start + i)];
                re += v * cos[at];
                im -= v * sin[at];
            }
            // The factor 2 / n makes a sine of amplitude A that falls on a bin read as A. Bin 0,
            // the constant part, is not computed and stays zero.
            amplitude[k] = 2 * Math.Sqrt(re * re + im * im) / n;
        }
        return amplitude;
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(10000)]
    public void A_tone_resampled_from_44_1_khz_keeps_its_level_and_brings_no_alias(int frequency)
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend(48000));
        var source = audio.CreateSource();
        source.Clip = Sine(frequency, 0.5f, seconds: 1f, rate: 44100);
        source.Play();
        var output = new float[12000 * 2];
        audio.RenderForTest(output);

        // 9,600 frames: bins of 5 Hz, so the tone and its images all fall on bins.
        const int n = 9600;
        // Skips the first 1200 frames, where the sound starts up; 1200 + 9600 = 10800 stays within
        // the 12000 rendered.
        var spectrum = Spectrum(output, 1200, n);
        // Bins are 48000 / 9600 = 5 Hz apart, so 1000 Hz falls on bin 200 and 10000 Hz on bin
        // 2000.
        int bin = frequency / 5;
        // Measured against the source's amplitude of 0.5, so an unchanged tone reads 0 dB.
        double level = 20 * Math.Log10(spectrum[bin] / 0.5);
        Assert.True(Math.Abs(level) <= 0.5, $"the {frequency} Hz tone comes out at {level:0.00} dB");
        // Finds the strongest bin other than the tone's own. Bin 0 is left out because the
        // spectrum does not fill it in.
        int worst = Enumerable.Range(1, n / 2 - 1).Where(k => k != bin).MaxBy(k => spectrum[k]);
        double alias = 20 * Math.Log10(spectrum[worst] / spectrum[bin]);
        // -60 dB means that the loudest unwanted component stays under a thousandth of the tone's
        // amplitude.
        Assert.True(alias < -60, $"{worst * 5} Hz comes out at {alias:0.0} dB under the {frequency} Hz tone");
    }
}
