using System.Numerics;
using System.Runtime.CompilerServices;
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Images;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>The interface art built into the package, with a plain drawn look where a file is missing.</summary>
public static class UiArt
{
    static readonly ConditionalWeakTable<World, BuiltinResources> PerWorld = new();

    /// <summary>The package's resources for a world (made once per world).</summary>
    public static BuiltinResources Resources(World world) => PerWorld.GetValue(world, w => BuiltinResources.ForContent(w.App));

    public static Sprite? Sprite(World world, string path) => Resources(world).Load<Sprite>(path);

    /// <summary>
    /// Gives the image the sliced sprite at <paramref name="path"/> (border L, B, R, T in pixels);
    /// without the file the image keeps its plain colour <paramref name="fallback"/>. Returns whether the art was found.
    /// </summary>
    public static bool Apply(Image image, string path, Vector4 border, Color fallback)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (Sprite(image.World, path) is { } sprite)
        {
            image.Sprite = sprite;
            image.Type = border == Vector4.Zero ? ImageType.Simple : ImageType.Sliced;
            image.Border = border;
            image.Color = Color.White;
            return true;
        }
        image.Sprite = null;
        image.Type = ImageType.Simple;
        image.Color = fallback;
        return false;
    }
}
