using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// The large pictures of one screen (full-screen backgrounds, character pictures) that it shows only
/// while open. They are decoded when the screen opens, before its first frame is drawn (screens open
/// behind a fade or in one step, so no frame shows them missing), and let go when it closes: a closed
/// screen holds none of their pixels. Each path belongs to this screen alone.
/// </summary>
public sealed class ScreenArt
{
    sealed class Entry(Image image, string path, Vector4 border, Color fallback)
    {
        public Image Image { get; } = image;
        public string Path { get; set; } = path;
        public Vector4 Border { get; } = border;
        public Color Fallback { get; } = fallback;
    }

    readonly World world;
    readonly List<Entry> images = [];
    readonly HashSet<string> held = new(StringComparer.Ordinal);

    public ScreenArt(World world) => this.world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>Whether the art is loaded (between <see cref="Load"/> and <see cref="Release"/>).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Runs after the images got their art, for parts that hold sprites of their own (see <see cref="Sprite"/>).</summary>
    public event Action? Loaded;

    /// <summary>Runs before the art is let go: drop every sprite taken through <see cref="Sprite"/>.</summary>
    public event Action? Releasing;

    /// <summary>Gives <paramref name="image"/> the art at <paramref name="path"/> while the screen is open.</summary>
    public Image Add(Image image, string path, Vector4 border, Color fallback)
    {
        ArgumentNullException.ThrowIfNull(image);
        var entry = new Entry(image, path, border, fallback);
        images.Add(entry);
        if (IsLoaded) Apply(entry);
        return image;
    }

    /// <summary>Points an image at other art (a logo of another language), letting the old art go.</summary>
    public void Change(Image image, string path)
    {
        foreach (var entry in images)
        {
            if (entry.Image != image || entry.Path == path) continue;
            var old = entry.Path;
            entry.Path = path;
            if (!IsLoaded) return;
            Apply(entry);
            Unload(old);
            return;
        }
    }

    /// <summary>The sprite at <paramref name="path"/>, held until <see cref="Release"/>; only while loaded.</summary>
    public Sprite? Sprite(string path)
    {
        if (!IsLoaded) return null;
        held.Add(path);
        return UiArt.Sprite(world, path);
    }

    /// <summary>Decodes the art and shows it; a second call while loaded does nothing.</summary>
    public void Load()
    {
        if (IsLoaded) return;
        IsLoaded = true;
        foreach (var entry in images) Apply(entry);
        Loaded?.Invoke();
    }

    /// <summary>Lets the art go; the images draw nothing until the next <see cref="Load"/>.</summary>
    public void Release()
    {
        if (!IsLoaded) return;
        Releasing?.Invoke();
        IsLoaded = false;
        foreach (var entry in images)
        {
            if (entry.Image.IsAlive)
            {
                entry.Image.Sprite = null;
                entry.Image.Color = entry.Fallback;
            }
            held.Add(entry.Path);
        }
        foreach (var path in held) Unload(path);
        held.Clear();
    }

    void Apply(Entry entry)
    {
        if (!entry.Image.IsAlive) return;
        held.Add(entry.Path);
        UiArt.Apply(entry.Image, entry.Path, entry.Border, entry.Fallback);
    }

    void Unload(string path)
    {
        held.Remove(path);
        UiArt.Resources(world).Unload(path);
    }
}
