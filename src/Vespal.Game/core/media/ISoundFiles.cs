using Vespal.Engine.Audio;

namespace Vespal.Game;

/// <summary>The scenario engine's asset-file service for sound: audio files loaded by address.</summary>
public interface ISoundFiles
{
    /// <summary>Starts loading the file at the address; the load finishes on a later frame.</summary>
    /// <param name="user">Who holds the file, for the service's bookkeeping.</param>
    SoundFile Load(string address, object user);
}

/// <summary>One loaded (or loading) audio file; release it when done.</summary>
public sealed class SoundFile
{
    readonly Action<SoundFile>? onRelease;
    volatile bool loadEnd;
    volatile bool failed;

    public SoundFile(string address, Action<SoundFile>? onRelease = null)
    {
        Address = address;
        this.onRelease = onRelease;
    }

    public string Address { get; }

    /// <summary>True once the load has finished, well or not.</summary>
    public bool IsLoadEnd => loadEnd;

    /// <summary>True when the load finished without a clip.</summary>
    public bool IsFailed => failed;

    public string? Error { get; private set; }

    public AudioClip? Clip { get; private set; }

    public bool IsReleased { get; private set; }

    public void Complete(AudioClip clip)
    {
        Clip = clip;
        loadEnd = true;
    }

    public void Fail(string error)
    {
        Error = error;
        failed = true;
        loadEnd = true;
    }

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        onRelease?.Invoke(this);
    }

    public override string ToString() => $"{Address} ({(IsLoadEnd ? IsFailed ? "failed" : "loaded" : "loading")})";
}
