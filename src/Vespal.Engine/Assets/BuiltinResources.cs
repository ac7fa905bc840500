using System.Text;
using System.Text.Json;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.Text;

namespace Vespal.Engine.Assets;

/// <summary>
/// Resources built into the package (<c>content/resources</c>), loaded at once by path without the
/// extension: pictures as <see cref="Texture2D"/> or <see cref="Sprite"/> (.png, .jpg), fonts
/// (<c>.font</c>, naming the text language whose face to use) and fragment shaders (<c>.frag</c>
/// under <c>Shaders/</c>, by shader name through <see cref="FindShader"/>). A missing resource gives
/// null; a damaged one gives null with an error. Each resource is read once and then shared.
/// </summary>
public sealed class BuiltinResources
{
    public const string FolderName = "resources";
    public const string ShaderFolder = "Shaders";

    static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    readonly FontProvider? fonts;
    readonly Dictionary<(string Path, Type Type), object?> cache = [];
    readonly Dictionary<string, ICpuShader> cpuShaders = new(StringComparer.Ordinal);

    /// <param name="root">Defaults to nothing: use <see cref="ForContent"/> for the app's folder.</param>
    /// <param name="fonts">Where font resources take their faces; without it fonts are not available.</param>
    public BuiltinResources(string root, FontProvider? fonts = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
        this.fonts = fonts;
        RegisterCpuShader(LetterboxShader.Name, new LetterboxShader());
    }

    /// <summary>The resources of the app's content root.</summary>
    public static BuiltinResources ForContent(AppInfo app, FontProvider? fonts = null) =>
        new(Path.Combine(app.ContentRoot, FolderName), fonts);

    public string Root { get; }

    /// <summary>
    /// The resource at <paramref name="path"/> ("Title/cadpa12", "MobileActionIcons/save"), or null.
    /// <typeparamref name="T"/> is <see cref="Texture2D"/>, <see cref="Sprite"/>, <see cref="Font"/> or <see cref="Shader"/>.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        path ??= "";
        var key = (path, typeof(T));
        if (cache.TryGetValue(key, out var known)) return known as T;
        object? made = typeof(T) == typeof(Texture2D) ? LoadTexture(path)
            : typeof(T) == typeof(Sprite) ? LoadSprite(path)
            : typeof(T) == typeof(Font) ? LoadFont(path)
            : typeof(T) == typeof(Shader) ? LoadShader(path)
            : Unsupported(typeof(T), path);
        cache[key] = made;
        return made as T;
    }

    /// <summary>Whether a picture file exists at <paramref name="path"/>, without decoding it.</summary>
    public bool HasPicture(string path) => FindFile(path ?? "", PictureExtensions) is not null;

    /// <summary>
    /// Forgets the picture at <paramref name="path"/> and destroys its texture (CPU pixels and GPU
    /// object), so the next <see cref="Load{T}"/> decodes it again. For large art that one screen owns
    /// and shows only while open; whoever still holds the sprite must drop it first.
    /// </summary>
    public void Unload(string path)
    {
        path ??= "";
        cache.Remove((path, typeof(Sprite)));
        if (cache.Remove((path, typeof(Texture2D)), out var texture) && texture is Texture2D t) t.Destroy();
    }

    /// <summary>The shader named <paramref name="name"/> ("Hidden/Vespal/Letterbox"), from <c>Shaders/&lt;name&gt;.frag</c>; null when there is none.</summary>
    public Shader? FindShader(string name) => Load<Shader>(ShaderFolder + "/" + (name ?? ""));

    /// <summary>
    /// Gives the shader of that name a managed twin, which hosts without a GPU (the headless host) run
    /// in its place. Register before the shader is first found.
    /// </summary>
    public void RegisterCpuShader(string shaderName, ICpuShader pass)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ArgumentNullException.ThrowIfNull(pass);
        cpuShaders[shaderName] = pass;
    }

    Texture2D? LoadTexture(string path)
    {
        var file = FindFile(path, PictureExtensions);
        if (file is null || Read(file) is not { } bytes) return null;
        if (!ImageCodec.TryDecode(bytes, out var image, out var why))
        {
            Log.Error($"The built-in picture {file} cannot be decoded: {why}.");
            return null;
        }
        var texture = Texture2D.Adopt(image.Width, image.Height, image.Format, image.Pixels, LastSegment(path));
        // Sprites of icons are drawn scaled; clamping keeps the far edge from bleeding in.
        texture.WrapMode = TextureWrapMode.Clamp;
        // Interface art is only drawn: a GPU host need not keep its pixels on the CPU.
        texture.KeepPixelsAfterUpload = false;
        return texture;
    }

    Sprite? LoadSprite(string path)
    {
        if (Load<Texture2D>(path) is not { } texture) return null;
        return Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f, LastSegment(path));
    }

    Font? LoadFont(string path)
    {
        var file = FindFile(path, [".font"]);
        if (file is null || Read(file) is not { } bytes) return null;
        if (!TryReadFontLanguage(bytes, out var language, out var why))
        {
            Log.Error($"The built-in font {file} is damaged: {why}.");
            return null;
        }
        if (fonts is null)
        {
            Log.Error($"The built-in font \"{path}\" cannot be made: no font provider was given to the resources.");
            return null;
        }
        var font = fonts.GetFont(language);
        return new Font(LastSegment(path), font.Faces, font.BoldFaces);
    }

    Shader? LoadShader(string path)
    {
        var file = FindFile(path, [".frag"]);
        if (file is null || Read(file) is not { } bytes) return null;
        string source;
        try { source = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException)
        {
            Log.Error($"The shader {file} is not UTF-8 text; it is not used.");
            return null;
        }
        if (!source.Contains("main", StringComparison.Ordinal))
        {
            Log.Error($"The shader {file} has no main function; it is not used.");
            return null;
        }
        var name = path.StartsWith(ShaderFolder + "/", StringComparison.Ordinal) ? path[(ShaderFolder.Length + 1)..] : path;
        return new Shader(name, source, cpuShaders.GetValueOrDefault(name));
    }

    static object? Unsupported(Type type, string path)
    {
        Log.Error($"Built-in resources of type {type.Name} are not supported (asked for \"{path}\").");
        return null;
    }

    /// <summary>The file for a path with one of the extensions; null when none exists or the path is refused.</summary>
    string? FindFile(string path, string[] extensions)
    {
        if (!ContentPath.TryResolve(Root, path, out var full, out var why))
        {
            Log.Error($"The built-in resource path \"{path}\" is refused: {why}.");
            return null;
        }
        foreach (var ext in extensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }

    static byte[]? Read(string file)
    {
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The built-in resource {file} cannot be read: {e.Message}.");
            return null;
        }
    }

    static bool TryReadFontLanguage(byte[] bytes, out FontLanguage language, out string why)
    {
        language = default;
        try
        {
            var json = bytes.AsMemory();
            if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("language", out var value) || value.ValueKind != JsonValueKind.String)
            {
                why = "it has no \"language\" text";
                return false;
            }
            var text = value.GetString();
            if (!Enum.TryParse(text, ignoreCase: true, out language) || !Enum.IsDefined(language))
            {
                why = $"the language \"{text}\" is not one of {string.Join(", ", Enum.GetNames<FontLanguage>())}";
                return false;
            }
            why = "";
            return true;
        }
        catch (JsonException e)
        {
            why = $"it is not valid JSON ({e.Message})";
            return false;
        }
    }

    static string LastSegment(string path) => path.Replace('\\', '/').Split('/')[^1];
}
