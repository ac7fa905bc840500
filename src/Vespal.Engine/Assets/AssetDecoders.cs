using System.Collections.Concurrent;
using System.Text;
using Vespal.Engine.Audio;
using Vespal.Engine.Images;

namespace Vespal.Engine.Assets;

/// <summary>
/// Makes an asset of a type from a file's bytes: text, textures and sounds built in, other types by
/// a registered factory. Runs off the main thread, so a factory parses data and touches no world.
/// </summary>
internal sealed class AssetDecoders
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly ConcurrentDictionary<Type, Func<string, byte[], object?>> factories = new();

    public void Register<T>(Func<string, byte[], T?> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (typeof(T) == typeof(string) || typeof(T) == typeof(Texture2D) || typeof(T) == typeof(AudioClip))
            throw new ArgumentException($"{typeof(T).Name} is read by the loader itself.", nameof(factory));
        factories[typeof(T)] = (address, bytes) => factory(address, bytes);
    }

    public bool CanDecode(Type type) =>
        type == typeof(string) || type == typeof(Texture2D) || type == typeof(AudioClip) || factories.ContainsKey(type);

    /// <summary>The asset, or null with the reason. A long decode stops with <see cref="OperationCanceledException"/> once <paramref name="cancel"/> is set.</summary>
    public object? Decode(Type type, string address, byte[] bytes, CancellationToken cancel, out string? error)
    {
        error = null;
        if (type == typeof(string)) return DecodeText(address, bytes, out error);
        if (type == typeof(Texture2D)) return DecodeTexture(address, bytes, out error);
        if (type == typeof(AudioClip))
        {
            if (AudioDecoder.TryDecode(address, bytes, cancel, out var clip, out var why)) return clip;
            error = $"the sound cannot be decoded ({why})";
            return null;
        }
        if (!factories.TryGetValue(type, out var factory))
        {
            error = $"no factory is registered for {type.Name}";
            return null;
        }
        var made = factory(address, bytes);
        if (made is null) error = $"the {type.Name} factory gave nothing";
        return made;
    }

    static string? DecodeText(string address, byte[] bytes, out string? error)
    {
        error = null;
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        try { return StrictUtf8.GetString(span); }
        catch (DecoderFallbackException)
        {
            error = "the text is not valid UTF-8";
            return null;
        }
    }

    static Texture2D? DecodeTexture(string address, byte[] bytes, out string? error)
    {
        if (!ImageCodec.TryDecode(bytes, out var image, out var why))
        {
            error = $"the picture cannot be decoded ({why})";
            return null;
        }
        error = null;
        return Texture2D.Adopt(image.Width, image.Height, image.Format, image.Pixels, address);
    }
}
