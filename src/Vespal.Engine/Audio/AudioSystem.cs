namespace Vespal.Engine.Audio;

/// <summary>
/// The audio service: volume groups, sources and the mixer that feeds a backend.
/// <see cref="Update"/> is called once per frame on the main thread; completions are raised there.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const string MasterGroupName = "Master";

    readonly IAudioBackend backend;
    readonly Mixer mixer;
    readonly Dictionary<string, AudioGroup> groups = new(StringComparer.Ordinal);
    readonly List<AudioSource> active = [];
    readonly List<AudioSource> ended = [];
    bool disposed;

    internal readonly object Gate = new();

    public AudioSystem(IAudioBackend backend)
    {
        this.backend = backend;
        Master = new AudioGroup(MasterGroupName, null);
        groups.Add(MasterGroupName, Master);
        mixer = new Mixer(this);
        backend.Start(mixer);
    }

    /// <summary>The group every other group sits under.</summary>
    public AudioGroup Master { get; }

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsAudible => backend.IsAudible;

    /// <summary>About how far a source's <see cref="AudioSource.Time"/> runs ahead of what is heard.</summary>
    public double Latency => backend.IsAudible ? backend.Latency + (double)LimiterDelayFrames / backend.SampleRate : backend.Latency;

    public int SampleRate => backend.SampleRate;

    /// <summary>The group of that name, made under <paramref name="parent"/> (the master group by default) the first time.</summary>
    public AudioGroup Group(string name, AudioGroup? parent = null)
    {
        lock (Gate)
        {
            if (groups.TryGetValue(name, out var group)) return group;
            group = new AudioGroup(name, parent ?? Master);
            groups.Add(name, group);
            return group;
        }
    }

    public AudioSource CreateSource(AudioGroup? group = null) => new(this, group ?? Master);

    /// <summary>Lets the backend run for the time that passed, then raises the completions it produced.</summary>
    public void Update(double deltaTime)
    {
        if (disposed) return;
        backend.Update(deltaTime);
        AudioSource[] done;
        lock (Gate)
        {
            if (ended.Count == 0) return;
            done = [.. ended];
            ended.Clear();
        }
        foreach (var source in done)
        {
            try { source.RaiseCompleted(); }
            catch (Exception e) { Log.Error($"A sound's completion handler failed: {e}", source); }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        backend.Dispose();
        lock (Gate)
        {
            active.Clear();
            ended.Clear();
        }
    }

    /// <summary>Mixes straight into a buffer; tests use it to look at the output.</summary>
    internal void RenderForTest(Span<float> stereo) => mixer.Render(stereo);

    internal const int LimiterDelayFrames = MasterLimiter.LookAheadFrames;

    internal void Activate(AudioSource source)
    {
        if (!active.Contains(source)) active.Add(source);
    }

    sealed class Mixer(AudioSystem system) : IAudioRenderer
    {
        readonly MasterLimiter limiter = new(system.backend.SampleRate);

        public void Render(Span<float> stereo)
        {
            stereo.Clear();
            lock (system.Gate)
            {
                // Compacts in place so sources keep their start order and completions come in order.
                var list = system.active;
                int kept = 0;
                for (int i = 0; i < list.Count; i++)
                {
                    var source = list[i];
                    if (source.MixLocked(stereo, system.backend.SampleRate, out bool end)) list[kept++] = source;
                    else if (end) system.ended.Add(source);
                }
                list.RemoveRange(kept, list.Count - kept);
            }
            limiter.Process(stereo);
        }
    }
}
