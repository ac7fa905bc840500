using System.Diagnostics;
using Vespal.Engine.Audio;

namespace Vespal.Engine.Desktop.Audio;

/// <summary>
/// Plays the mixer through the Raylib audio device. A feeder thread of its own tops up the
/// device's double-buffered stream, so a slow frame on the main thread does not break the sound.
/// Where no device opens it logs one warning and runs on the frame clock, silent.
/// The backend owns the audio device: the host must not open or close it itself.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public const int DefaultSampleRate = 48_000;

    /// <summary>Frames per half of the stream: about 43 ms at 48 kHz, above any usual device period.</summary>
    public const int DefaultBufferFrames = 2048;

    const int PollMilliseconds = 3;

    // A device that takes nothing for this long (in frame time, each frame counted at most 0.1 s,
    // so a suspended machine does not trip it) is taken as lost.
    const double StarvedSeconds = 1.0;

    readonly IAudioDevice device;
    readonly int bufferFrames;
    readonly ManualResetEventSlim wake = new(false);
    readonly VirtualAudioClock silentClock;
    // Who mixes: the feeder while the device plays, the frame clock once it is given up. The turn
    // changes and every feeder mix happen under this lock, so the two never both advance sources.
    readonly object turn = new();
    volatile bool audible;
    volatile bool stopping;
    IAudioRenderer? renderer;
    Thread? feeder;
    bool feederStopped;
    bool freeWhenFeederStops;
    long fills;
    long fillsSeen;
    double starvedFor;
    bool disposed;

    public RaylibAudioBackend(int sampleRate = DefaultSampleRate, int bufferFrames = DefaultBufferFrames)
        : this(new RaylibAudioDevice(), sampleRate, bufferFrames)
    {
    }

    internal RaylibAudioBackend(IAudioDevice device, int sampleRate, int bufferFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferFrames, 64);
        this.device = device;
        this.bufferFrames = bufferFrames;
        SampleRate = sampleRate;
        silentClock = new VirtualAudioClock(sampleRate);
        audible = device.Open(sampleRate, bufferFrames);
        if (!audible) Log.Warning("No audio device could be opened; the game runs without sound.");
    }

    public int SampleRate { get; }

    /// <summary>How long <see cref="Dispose"/> waits for the feeder to stop.</summary>
    internal TimeSpan StopTimeout { get; init; } = TimeSpan.FromSeconds(2);

    public bool IsAudible => audible;

    /// <summary>A new frame waits behind the half being played and the half already queued: about one and a half halves.</summary>
    public double Latency => audible ? 1.5 * bufferFrames / SampleRate : 0;

    public void Start(IAudioRenderer audioRenderer)
    {
        renderer = audioRenderer;
        if (!audible || feeder is not null) return;
        feeder = new Thread(Feed) { IsBackground = true, Name = "Vespal audio feed" };
        feeder.Start();
    }

    public void Update(double deltaTime)
    {
        if (audible && feeder is not null) WatchDevice(deltaTime);
        // Without a device (or once it is lost) sources still advance, so completions come on time.
        if (!audible && !disposed && renderer is not null) silentClock.Advance(deltaTime, renderer);
    }

    void WatchDevice(double deltaTime)
    {
        long f = Interlocked.Read(ref fills);
        if (f != fillsSeen)
        {
            fillsSeen = f;
            starvedFor = 0;
            return;
        }
        starvedFor += Math.Clamp(deltaTime, 0, 0.1);
        if (starvedFor < StarvedSeconds) return;
        // Waits at most for one mix in progress; a feeder stuck in the device holds no lock.
        lock (turn) audible = false;
        wake.Set();
        Log.Warning("The audio device stopped taking sound; the game goes on without sound.");
    }

    void Feed()
    {
        var buffer = new float[bufferFrames * 2];
        var clock = Stopwatch.StartNew();
        long framesOut = 0;
        try
        {
            while (!stopping && audible)
            {
                // A null or file sink takes frames as fast as they come; never run more than a few
                // halves ahead of real time, so sources keep time there too. The slack stays far
                // above the drift of a real device's clock, which paces itself.
                while (!stopping && device.NeedsData && framesOut <= clock.Elapsed.TotalSeconds * SampleRate * 1.005 + 2 * bufferFrames)
                {
                    lock (turn)
                    {
                        if (!audible || stopping) break;
                        renderer!.Render(buffer);
                    }
                    device.Submit(buffer);
                    framesOut += bufferFrames;
                    Interlocked.Increment(ref fills);
                }
                wake.Wait(PollMilliseconds);
            }
        }
        catch (Exception e)
        {
            Log.Error($"The audio feed failed; the game goes on without sound: {e.Message}");
            lock (turn) audible = false;
        }
        finally
        {
            bool free;
            lock (turn)
            {
                feederStopped = true;
                free = freeWhenFeederStops;
            }
            if (free) FreeDevice();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stopping = true;
        wake.Set();
        feeder?.Join(StopTimeout);
        bool free;
        lock (turn)
        {
            audible = false;
            free = feeder is null || feederStopped;
            // A feeder still inside the device (a driver that does not return) frees the stream
            // itself when it comes out, so the stream is never freed under it.
            freeWhenFeederStops = !free;
        }
        if (free) FreeDevice();
        else Log.Warning("The audio feed did not stop in time; the sound stream is freed when it does.");
    }

    void FreeDevice()
    {
        device.Dispose();
        wake.Dispose();
    }
}
