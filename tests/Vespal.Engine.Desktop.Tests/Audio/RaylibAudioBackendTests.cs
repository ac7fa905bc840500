using Vespal.Engine.Audio;
using Vespal.Engine.Desktop.Audio;

namespace Vespal.Engine.Desktop.Tests.Audio;

public class RaylibAudioBackendTests
{
    /// <summary>A device whose stream asks for a set number of halves, then is full.</summary>
    sealed class FakeDevice(bool opens) : IAudioDevice
    {
        int wanted;
        public readonly List<int> SubmittedFrames = [];
        public float LastLeft;
        public bool Disposed;

        public bool Open(int sampleRate, int bufferFrames) => opens;

        public void Want(int halves) => Interlocked.Add(ref wanted, halves);

        public bool NeedsData => Volatile.Read(ref wanted) > 0;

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
        Assert.Equal(10 * 1024 / 48000f, source.Time, 4);
        Assert.Equal(0.25f, device.LastLeft, 4);
        Assert.False(done);

        device.Want(10); // past the end of the clip (14.1 halves)
        WaitFor(() => device.Submitted == 20);
        audio.Update(0);
        Assert.True(done);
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

        int frames = 0;
        while (audio.IsAudible && frames < 200) { audio.Update(1.0 / 60); frames++; }
        Assert.InRange(frames, 50, 62);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("stopped taking sound"));

        while (!done && frames < 1000) { audio.Update(1.0 / 60); frames++; }
        Assert.True(done);
        Assert.Equal(2, device.Submitted);
    }
}
