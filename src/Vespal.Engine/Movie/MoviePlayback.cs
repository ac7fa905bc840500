using Vespal.Engine.Audio;

namespace Vespal.Engine.Movie;

/// <summary>
/// Plays a movie file into a frame sink with its first audio track through the audio system.
/// The audio clock leads: the picture follows the sound that is being heard. Main thread only;
/// <see cref="Update"/> runs once per frame and raises the events.
/// </summary>
public sealed class MoviePlayback : INamed, IDisposable
{
    // The sound's position moves in steps of one device buffer; between steps the picture runs on
    // the frame time, but never more than this past the last step, so a stalled sound holds it.
    const double MaxExtrapolation = 0.25;

    readonly IMovieDecoder decoder;
    readonly AudioSystem audio;
    readonly AudioGroup? group;
    readonly Dictionary<int, float> trackVolumes = [];
    IMovieStream? stream;
    AudioSource? sound;
    MovieFrame? held;
    string? pendingError;
    bool started;
    bool soundEnded;
    double clock;
    double lastSoundTime = -1;
    double sinceSoundMoved;
    int lastShownIndex = -1;
    string url = "";

    public MoviePlayback(IMovieDecoder decoder, AudioSystem audio, AudioGroup? group = null)
    {
        this.decoder = decoder;
        this.audio = audio;
        this.group = group;
    }

    public string Name => url.Length == 0 ? "MoviePlayback" : Path.GetFileName(url);

    /// <summary>The movie file's path; "" for none. Changing it stops a running playback.</summary>
    public string Url
    {
        get => url;
        set
        {
            value ??= "";
            if (value == url) return;
            Stop();
            url = value;
        }
    }

    /// <summary>Receives the frames; may be changed or cleared at any time.</summary>
    public IMovieFrameSink? Target { get; set; }

    /// <summary>From <see cref="Play"/> until the end, a stop or an error.</summary>
    public bool IsPlaying => stream is not null || pendingError is not null;

    /// <summary>Seconds of the movie shown so far.</summary>
    public double Time => clock;

    /// <summary>The movie's length in seconds once it is open; 0 before or when unknown.</summary>
    public double Length => stream is { State: MovieStreamState.Ready } s ? s.Info.Duration : 0;

    public int FramesShown { get; private set; }

    internal AudioSource? Sound => sound;

    /// <summary>Frames that were decoded too late to be shown and were skipped.</summary>
    public int FramesDropped { get; private set; }

    /// <summary>The movie reached its end (not raised by <see cref="Stop"/>).</summary>
    public event Action<MoviePlayback>? EndReached;

    /// <summary>The movie cannot play: no decoder program, no file, or damaged data. Raised in the update after the fault.</summary>
    public event Action<MoviePlayback, string>? Error;

    /// <summary>Volume of an audio track, 0..1 (only track 0 is played).</summary>
    public float GetTrackVolume(int track) => trackVolumes.GetValueOrDefault(track, 1f);

    public void SetTrackVolume(int track, float volume)
    {
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        trackVolumes[track] = volume;
        if (track == 0 && sound is not null) sound.Volume = volume;
    }

    /// <summary>Starts the movie at <see cref="Url"/> from its start; nothing when it already plays.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        ResetProgress();
        if (url.Length == 0)
        {
            pendingError = "no movie file is set";
            return;
        }
        stream = decoder.Open(url);
    }

    /// <summary>Stops at once, without an end event.</summary>
    public void Stop()
    {
        pendingError = null;
        Close();
    }

    public void Update(double deltaTime)
    {
        if (pendingError is { } early)
        {
            pendingError = null;
            Fail(early);
            return;
        }
        if (stream is null) return;

        switch (stream.State)
        {
            case MovieStreamState.Failed:
                Fail(stream.Error ?? "the movie cannot be decoded");
                return;
            case MovieStreamState.Opening:
                return;
        }

        if (!started)
        {
            // Sound and picture start together: wait for the first picture before starting the clock.
            if (held is null && !stream.TryTakeFrame(out held) && !stream.Exhausted) return;
            Begin();
        }
        else AdvanceClock(deltaTime);

        ShowDueFrame();

        if (stream.Exhausted && held is null && clock >= EndOfPicture() && SoundDone())
        {
            Close();
            EndReached?.Invoke(this);
        }
    }

    void Begin()
    {
        started = true;
        clock = 0;
        if (stream!.Audio is { } clip)
        {
            sound = audio.CreateSource(group);
            sound.Name = Name;
            sound.Clip = clip;
            sound.Volume = GetTrackVolume(0);
            sound.Play();
        }
    }

    void AdvanceClock(double deltaTime)
    {
        deltaTime = Math.Max(0, deltaTime);
        if (sound is not null && !soundEnded)
        {
            sound.GetPlayback(out bool playing, out double soundTime);
            if (playing)
            {
                if (soundTime != lastSoundTime)
                {
                    lastSoundTime = soundTime;
                    sinceSoundMoved = 0;
                }
                else sinceSoundMoved += deltaTime;
                // What is heard lags what the mixer has rendered by the output latency.
                double heard = Math.Max(0, soundTime - audio.Latency) + Math.Min(sinceSoundMoved, MaxExtrapolation);
                clock = Math.Max(clock, heard);
                return;
            }
            soundEnded = true;
        }
        clock += deltaTime;
    }

    void ShowDueFrame()
    {
        var s = stream!;
        double frameRate = s.Info.FrameRate;
        MovieFrame? due = null;
        while (held is not null || s.TryTakeFrame(out held))
        {
            if (held!.Index / frameRate > clock + 0.0005) break;
            if (due is not null)
            {
                s.ReturnFrame(due);
                FramesDropped++;
            }
            due = held;
            held = null;
        }
        if (due is null) return;
        try
        {
            Target?.ShowFrame(s.Info.Width, s.Info.Height, due.Pixels);
        }
        catch (Exception e)
        {
            Log.Error($"The movie's target failed to take a frame: {e.Message}", this);
        }
        FramesShown++;
        lastShownIndex = due.Index;
        s.ReturnFrame(due);
    }

    double EndOfPicture() => (lastShownIndex + 1) / stream!.Info.FrameRate;

    bool SoundDone()
    {
        if (sound is null || soundEnded) return true;
        sound.GetPlayback(out bool playing, out _);
        return !playing;
    }

    void Fail(string message)
    {
        Close();
        Log.Error($"The movie \"{url}\" cannot play: {message}", this);
        Error?.Invoke(this, message);
    }

    void Close()
    {
        if (stream is not null)
        {
            if (held is not null) stream.ReturnFrame(held);
            stream.Dispose();
        }
        held = null;
        stream = null;
        sound?.Dispose();
        sound = null;
        started = false;
    }

    void ResetProgress()
    {
        clock = 0;
        lastSoundTime = -1;
        sinceSoundMoved = 0;
        soundEnded = false;
        lastShownIndex = -1;
        FramesShown = 0;
        FramesDropped = 0;
    }

    public void Dispose() => Stop();
}
