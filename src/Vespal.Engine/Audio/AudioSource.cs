namespace Vespal.Engine.Audio;

/// <summary>
/// Plays one clip at a time with its own volume, pitch and loop flag, inside a volume group.
/// Made by <see cref="AudioSystem.CreateSource"/>; use it from the main thread. The mixer may run
/// on the device's thread, so every read and write here goes through the system's lock.
/// </summary>
public sealed class AudioSource : INamed
{
    // Volume changes glide over this many output frames so they never click.
    const int RampFrames = 256;

    readonly AudioSystem system;
    AudioClip? clip;
    AudioGroup group;
    float volume = 1f;
    float pitch = 1f;
    bool loop;
    bool playing;
    bool paused;
    bool disposed;
    double position; // in clip frames
    float gain;      // the gain the mixer applied last

    internal AudioSource(AudioSystem system, AudioGroup group)
    {
        this.system = system;
        this.group = group;
    }

    public string Name { get; set; } = "AudioSource";

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get { lock (system.Gate) return clip; }
        set
        {
            lock (system.Gate)
            {
                if (ReferenceEquals(clip, value)) return;
                StopLocked();
                clip = value;
            }
        }
    }

    /// <summary>0..1, applied live.</summary>
    public float Volume
    {
        get { lock (system.Gate) return volume; }
        set { lock (system.Gate) volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback speed, 0..4; 1 is normal and 0 holds the sound where it is (silent).</summary>
    public float Pitch
    {
        get { lock (system.Gate) return pitch; }
        set { lock (system.Gate) pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f); }
    }

    public bool Loop
    {
        get { lock (system.Gate) return loop; }
        set { lock (system.Gate) loop = value; }
    }

    /// <summary>The volume group; null sets the master group.</summary>
    public AudioGroup Group
    {
        get { lock (system.Gate) return group; }
        set { lock (system.Gate) group = value ?? system.Master; }
    }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying { get { lock (system.Gate) return playing && !paused; } }

    public bool IsPaused { get { lock (system.Gate) return playing && paused; } }

    /// <summary>Seconds into the clip. Setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get { lock (system.Gate) return clip is null ? 0f : (float)(position / clip.SampleRate); }
        set
        {
            lock (system.Gate)
            {
                if (clip is null) return;
                double t = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, clip.Length);
                position = Math.Min(t * clip.SampleRate, clip.Samples);
            }
        }
    }

    /// <summary>Raised on the main thread, in the audio system's update, when a clip that does not loop reaches its end. Not raised by <see cref="Stop"/>.</summary>
    public event Action<AudioSource>? Completed;

    /// <summary>Plays the clip from its start (also when it was playing or paused).</summary>
    public void Play()
    {
        lock (system.Gate)
        {
            if (disposed) return;
            if (clip is null)
            {
                Log.Warning("The audio source has no clip to play.", this);
                return;
            }
            position = 0;
            paused = false;
            gain = volume * group.EffectiveVolume;
            if (!playing)
            {
                playing = true;
                system.Activate(this);
            }
        }
    }

    /// <summary>Stops and rewinds; no completion is raised.</summary>
    public void Stop()
    {
        lock (system.Gate) StopLocked();
    }

    public void Pause()
    {
        lock (system.Gate) if (playing) paused = true;
    }

    public void UnPause()
    {
        lock (system.Gate) paused = false;
    }

    /// <summary>Stops the source and takes it out of the mixer for good.</summary>
    public void Dispose()
    {
        lock (system.Gate)
        {
            StopLocked();
            disposed = true;
        }
    }

    /// <summary>Whether it plays and where, read together so an end between two reads cannot mislead.</summary>
    internal void GetPlayback(out bool isPlaying, out double seconds)
    {
        lock (system.Gate)
        {
            isPlaying = playing && !paused;
            seconds = clip is null ? 0 : position / clip.SampleRate;
        }
    }

    internal void RaiseCompleted() => Completed?.Invoke(this);

    void StopLocked()
    {
        playing = false;
        paused = false;
        position = 0;
    }

    /// <summary>Adds this source into the stereo output. Returns false once it no longer plays; <paramref name="ended"/> tells whether it reached its end.</summary>
    internal bool MixLocked(Span<float> output, int outputRate, out bool ended)
    {
        ended = false;
        if (!playing || clip is null) return false;
        if (paused) return true;

        int frames = clip.Samples;
        float target = volume * group.EffectiveVolume;
        if (pitch <= 0f)
        {
            gain = target;
            return true;
        }
        if (frames == 0)
        {
            StopLocked();
            ended = true;
            return false;
        }

        if (clip.Pcm16Data is { } pcm) MixFrames(new Pcm16Samples(pcm), frames, output, outputRate, target);
        else MixFrames(new FloatSamples(clip.FloatData!), frames, output, outputRate, target);

        if (position >= frames)
        {
            if (!loop)
            {
                StopLocked();
                ended = true;
                return false;
            }
            position %= frames;
        }
        return true;
    }

    void MixFrames<T>(T data, int frames, Span<float> output, int outputRate, float target) where T : struct, IClipSamples
    {
        double step = (double)clip!.SampleRate / outputRate * pitch;
        const float maxStep = 1f / RampFrames;
        bool stereo = clip.Channels == 2;
        int n = output.Length / 2;
        for (int i = 0; i < n; i++)
        {
            if (position >= frames)
            {
                if (!loop) break;
                position %= frames;
            }
            SincResampler.Read(data, frames, stereo, position, step, loop, out float l, out float r);

            if (gain != target) gain += Math.Clamp(target - gain, -maxStep, maxStep);
            output[2 * i] += l * gain;
            output[2 * i + 1] += r * gain;
            position += step;
        }
    }

    public override string ToString() => $"{Name} ({clip?.Name ?? "no clip"})";
}
