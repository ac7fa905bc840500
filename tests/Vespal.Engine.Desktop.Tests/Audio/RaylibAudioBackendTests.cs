/*
 * Exercises the audio backend through fake devices, so no sound hardware is needed. The backend's
 * feeder runs on its own thread, mixing buffers of 1024 frames (a half, about 21.3 ms at 48 kHz)
 * and handing them to the device, while the test thread advances frame time through Update.
 * FakeDevice meters how many halves are taken and StuckDevice blocks inside Submit, so WaitFor
 * must bring the feeder to a known point before a test asserts. With no working device the frame
 * clock takes over, and clips must still complete.
 */
using Vespal.Engine.Audio;
using Vespal.Engine.Desktop.Audio;

namespace Vespal.Engine.Desktop.Tests.Audio;

public class RaylibAudioBackendTests
{
    /// <summary>A device whose stream asks for a set number of halves, then is full.</summary>
    sealed class FakeDevice(bool opens) : IAudioDevice
    {
        /// <summary>
        /// Halves the device still asks for. The test thread adds and the feeder's Submit takes one
        /// off, hence the interlocked and volatile access.
        /// </summary>
        int wanted;
        public readonly List<int> SubmittedFrames = [];
        public float LastLeft;
        public bool Disposed;

        public bool Open(int sampleRate, int bufferFrames) => opens;

        public void Want(int halves) => Interlocked.Add(ref wanted, halves);

        public bool NeedsData => Volatile.Read(ref wanted) > 0;

        /// <summary>
        /// Halving the length turns interleaved samples into frames, and the second sample from the
        /// end is the left one of the last frame. The request count drops only after the buffer is
        /// recorded.
        /// </summary>
        public void Submit(ReadOnlySpan<float> stereo)
        {
            lock (SubmittedFrames)
            {
                SubmittedFrames.Add(stereo.Length / 2);
                LastLeft = stereo[^2];
            }
            Interlocked.Decrement(ref wanted);
        }

        public int Submitted { get { lock (SubmittedFrames) return SubmittedFrames.Count; } }

        public void Dispose() => Disposed = true;
    }

    static AudioClip Constant(float seconds, float level = 0.5f) =>
        new("c", Enumerable.Repeat(level, (int)(seconds * 48000)).ToArray(), 1, 48000);

    /// <summary>
    /// Polls every millisecond and throws after 10 seconds, so a feeder that never arrives fails
    /// the test instead of hanging the run.
    /// </summary>
    static void WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException("the feeder did not get there");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Without_a_device_it_warns_once_and_clips_still_end_on_the_frame_clock()
    {
        using var log = Log.Capture();
        var device = new FakeDevice(opens: false);
        using var audio = new AudioSystem(new RaylibAudioBackend(device, 48000, 1024));
        var source = audio.CreateSource();
        source.Clip = Constant(0.5f);
        bool done = false;
        source.Completed += _ => done = true;
        source.Play();

        // 29 updates make 0.483 s, short of the 0.5 s clip. The 30th reaches the end and the 31st
        // leaves room for rounding.
        for (int i = 0; i < 29; i++) audio.Update(1.0 / 60);
        Assert.False(done);
        audio.Update(1.0 / 60);
        audio.Update(1.0 / 60);

        Assert.True(done);
        Assert.False(audio.IsAudible);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("without sound"));
        Assert.Equal(0, device.Submitted);
    }

    [Fact]
    public void The_feeder_fills_whole_halves_as_the_device_asks_and_sources_follow_the_device()
    {
        var device = new FakeDevice(opens: true);
        var audio = new AudioSystem(new RaylibAudioBackend(device, 48000, 1024));
        var source = audio.CreateSource();
        source.Clip = Constant(0.3f, level: 0.25f);
        bool done = false;
        source.Completed += _ => done = true;
        source.Play();
        Assert.True(audio.IsAudible);

        device.Want(10);
        WaitFor(() => device.Submitted == 10);

        // Frame time alone does not move a source: only what the device took.
        audio.Update(5.0);
        Assert.All(device.SubmittedFrames, n => Assert.Equal(1024, n));
        // Ten halves are 10240 frames, 0.2133 s of the 0.3 s clip, so the source is still playing
        // although Update was told five seconds had passed.
        Assert.Equal(10 * 1024 / 48000f, source.Time, 4);
        Assert.Equal(0.25f, device.LastLeft, 4);
        Assert.False(done);

        device.Want(10); // past the end of the clip (14.1 halves)
        WaitFor(() => device.Submitted == 20);
        audio.Update(0);
        Assert.True(done);
        // The clip's 14400 frames run out inside the fifteenth half, so the twentieth holds
        // nothing but silence.
        Assert.Equal(0f, device.LastLeft);

        audio.Dispose();
        Assert.True(device.Disposed);
    }

    [Fact]
    public void A_device_that_stops_taking_sound_is_given_up_with_one_warning_and_clips_still_end()
    {
        using var log = Log.Capture();
        var device = new FakeDevice(opens: true);
        using var audio = new AudioSystem(new RaylibAudioBackend(device, 48000, 1024));
        var source = audio.CreateSource();
        source.Clip = Constant(2f);
        bool done = false;
        source.Completed += _ => done = true;
        source.Play();
        device.Want(2);
        WaitFor(() => device.Submitted == 2);
        audio.Update(1.0 / 60);

        // One long stall (a suspended machine) is not taken for a lost device.
        audio.Update(30);
        Assert.True(audio.IsAudible);

        // The device wants nothing more, so the ordinary frames add up to a stall. Giving up after
        // 50 to 62 of them means about 0.83 to 1.03 s.
        int frames = 0;
        while (audio.IsAudible && frames < 200) { audio.Update(1.0 / 60); frames++; }
        Assert.InRange(frames, 50, 62);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("stopped taking sound"));

        // The counter carries on from the loop above, so the limit of 1000 covers both. The rest
        // of the clip runs on frame time while the device stays at its two halves.
        while (!done && frames < 1000) { audio.Update(1.0 / 60); frames++; }
        Assert.True(done);
        Assert.Equal(2, device.Submitted);
    }

    /// <summary>A device whose stream takes its halves only when the test lets it: the feeder waits inside the submit, as on a stuck device.</summary>
    sealed class StuckDevice : IAudioDevice
    {
        /// <summary>
        /// Stays open once set, so after Release the waiting submit and all later ones pass
        /// straight through.
        /// </summary>
        readonly ManualResetEventSlim gate = new(false);
        readonly List<string> events = [];
        volatile bool inSubmit;

        public bool Open(int sampleRate, int bufferFrames) => true;
        public bool NeedsData => true;
        public bool InSubmit => inSubmit;
        public void Release() => gate.Set();

        public void Submit(ReadOnlySpan<float> stereo)
        {
            inSubmit = true;
            gate.Wait();
            inSubmit = false;
            lock (events) events.Add("submitted");
        }

        public string[] Events { get { lock (events) return [.. events]; } }

        public void Dispose()
        {
            lock (events) events.Add(inSubmit ? "disposed during a submit" : "disposed");
        }
    }

    /// <summary>Counts the mixes of each side and any two that overlap.</summary>
    sealed class CountingRenderer(Thread main) : IAudioRenderer
    {
        int inside;
        public int FeederMixes, ClockMixes, Overlaps;

        public void Render(Span<float> stereo)
        {
            // A count above one means the feeder and the frame clock are mixing together. The
            // sleep below keeps a mix open long enough for an overlap to be caught.
            if (Interlocked.Increment(ref inside) > 1) Interlocked.Increment(ref Overlaps);
            // ClockMixes needs no interlocked step because the main thread alone writes it.
            if (Thread.CurrentThread == main) ClockMixes++;
            else Interlocked.Increment(ref FeederMixes);
            Thread.Sleep(1);
            Interlocked.Decrement(ref inside);
        }
    }

    [Fact]
    public void Once_the_device_is_given_up_only_the_frame_clock_mixes()
    {
        using var log = Log.Capture();
        var device = new StuckDevice();
        var renderer = new CountingRenderer(Thread.CurrentThread);
        using var backend = new RaylibAudioBackend(device, 48000, 1024);
        backend.Start(renderer);
        WaitFor(() => device.InSubmit);

        int frames = 0;
        while (backend.IsAudible && frames++ < 200) backend.Update(1.0 / 60);
        Assert.False(backend.IsAudible);
        // Read while the feeder is held inside Submit, so the number cannot move until Release.
        int feederMixes = Volatile.Read(ref renderer.FeederMixes);

        // The device comes back to life after the hand-over: its feeder must not mix again.
        device.Release();
        // Half a second of frame time in all. The short sleeps give the released feeder real time
        // in which a stray mix would show.
        for (int i = 0; i < 30; i++)
        {
            backend.Update(1.0 / 60);
            Thread.Sleep(2);
        }

        Assert.Equal(feederMixes, Volatile.Read(ref renderer.FeederMixes));
        Assert.True(renderer.ClockMixes >= 30, $"the frame clock mixed {renderer.ClockMixes} times");
        Assert.Equal(0, renderer.Overlaps);
    }

    [Fact]
    public void Dispose_frees_the_stream_only_after_the_feeder_has_stopped()
    {
        using var log = Log.Capture();
        var device = new StuckDevice();
        var backend = new RaylibAudioBackend(device, 48000, 1024) { StopTimeout = TimeSpan.FromMilliseconds(50) };
        backend.Start(new CountingRenderer(Thread.CurrentThread));
        WaitFor(() => device.InSubmit);

        backend.Dispose();
        // Dispose has returned after its 50 ms wait with the feeder still blocked. The empty list
        // shows that the submit has not ended and the stream has not been freed under it.
        Assert.Empty(device.Events);

        // When the device lets the feeder go, the feeder frees the stream on its way out.
        device.Release();
        WaitFor(() => device.Events.Length == 2);
        Assert.Equal(["submitted", "disposed"], device.Events);
    }
}
