using System.Diagnostics.CodeAnalysis;

namespace Vespal.Engine.Audio;

/// <summary>
/// Turns the bytes of a sound file into an <see cref="AudioClip"/>. The format is found from the
/// file's first bytes, not its name, so an address ending in ".wav" may be served by Ogg Vorbis.
/// Thread-safe: loaders call it off the main thread.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Decodes WAV or Ogg Vorbis; on damaged or unsupported data logs an error naming the file and returns null.</summary>
    public static AudioClip? Decode(string name, byte[] data)
    {
        if (TryDecode(name, data, out var clip, out var error)) return clip;
        Log.Error($"Cannot decode the sound \"{name}\": {error}.");
        return null;
    }

    /// <summary>Decodes WAV or Ogg Vorbis without logging; <paramref name="error"/> says what is wrong with the data.</summary>
    public static bool TryDecode(string name, byte[] data, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? error) =>
        TryDecode(name, data, CancellationToken.None, out clip, out error);

    /// <summary>As above; once <paramref name="cancel"/> is set a long decode stops with <see cref="OperationCanceledException"/>.</summary>
    public static bool TryDecode(string name, byte[] data, CancellationToken cancel, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        clip = null;
        error = null;
        try
        {
            if (WavDecoder.IsWav(data)) clip = WavDecoder.Decode(name, data);
            else if (OggVorbisDecoder.IsOgg(data)) clip = OggVorbisDecoder.Decode(name, data, cancel);
            else error = "the data is neither WAV nor Ogg Vorbis";
        }
        catch (AudioFormatException e)
        {
            error = e.Message;
        }
        catch (Exception e) when (e is not (OutOfMemoryException or OperationCanceledException))
        {
            // The Ogg library reports damage through assorted exception types.
            error = $"the data is damaged ({e.Message})";
        }
        return clip is not null;
    }

    /// <summary>Reads and decodes a file; a missing or unreadable file is logged and gives null.</summary>
    public static AudioClip? DecodeFile(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the sound file \"{path}\": {e.Message}");
            return null;
        }
        return Decode(Path.GetFileName(path), bytes);
    }
}

/// <summary>Damaged or unsupported sound data; the message says what is wrong.</summary>
internal sealed class AudioFormatException(string message) : Exception(message);
