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
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            if (WavDecoder.IsWav(data)) return WavDecoder.Decode(name, data);
            if (OggVorbisDecoder.IsOgg(data)) return OggVorbisDecoder.Decode(name, data);
            throw new AudioFormatException("the data is neither WAV nor Ogg Vorbis");
        }
        catch (AudioFormatException e)
        {
            Log.Error($"Cannot decode the sound \"{name}\": {e.Message}.");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The Ogg library reports damage through assorted exception types.
            Log.Error($"Cannot decode the sound \"{name}\": the data is damaged ({e.Message}).");
            return null;
        }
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
