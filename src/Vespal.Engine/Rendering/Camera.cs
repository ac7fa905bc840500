using System.Numerics;

namespace Vespal.Engine.Rendering;

/// <summary>
/// A 2D orthographic camera: it looks at <see cref="Position"/> in world units and shows
/// <see cref="OrthographicSize"/> units above and below it, in the <see cref="Viewport"/> part of the
/// screen. Screen points are pixels with the origin at the bottom-left and y up; world y is up too.
/// </summary>
public sealed class Camera : Component
{
    Vector2 position;
    float orthographicSize = 5f;
    Rect viewport = new(0, 0, 1, 1);

    /// <summary>Changes whenever the view changes, so canvases that follow the camera know to move.</summary>
    public int Version { get; private set; }

    /// <summary>The world point at the centre of the view.</summary>
    public Vector2 Position
    {
        get => position;
        set { if (position != value) { position = value; Version++; } }
    }

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Warning($"Camera size {value} is not a positive number; kept {orthographicSize}", this);
                return;
            }
            if (orthographicSize != value) { orthographicSize = value; Version++; }
        }
    }

    /// <summary>The part of the screen drawn into, normalised (0..1, origin bottom-left).</summary>
    public Rect Viewport
    {
        get => viewport;
        set { if (viewport != value) { viewport = value; Version++; } }
    }

    /// <summary>What the viewport is cleared to before the camera draws.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Always true: the engine's cameras are orthographic.</summary>
    public bool Orthographic => true;

    /// <summary>Marks the camera that <see cref="FindMain"/> returns.</summary>
    public bool IsMain { get; set; }

    /// <summary>
    /// Whether the camera's canvases draw into a colour target of the screen's size that the UI's render
    /// pipeline post-processes before it is shown (the camera's picture then covers its canvases' place
    /// in the draw order as one opaque layer).
    /// </summary>
    public bool PostProcessing { get; set; }

    /// <summary>The first active main camera, else the first active camera, else null.</summary>
    public static Camera? FindMain(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Camera? first = null;
        foreach (var camera in world.FindAll<Camera>())
        {
            if (!camera.IsActiveAndEnabled) continue;
            if (camera.IsMain) return camera;
            first ??= camera;
        }
        return first;
    }

    /// <summary>The viewport in screen pixels (origin bottom-left).</summary>
    public Rect PixelRect(Vector2 screenSize) =>
        new(viewport.X * screenSize.X, viewport.Y * screenSize.Y, viewport.Width * screenSize.X, viewport.Height * screenSize.Y);

    /// <summary>Maps screen pixels (y up) to world units.</summary>
    public Matrix3x2 ScreenToWorldMatrix(Vector2 screenSize)
    {
        var pixels = PixelRect(screenSize);
        var unitsPerPixel = pixels.Height > 0 ? 2f * orthographicSize / pixels.Height : 0f;
        return Matrix3x2.CreateTranslation(-pixels.Center) * Matrix3x2.CreateScale(unitsPerPixel) * Matrix3x2.CreateTranslation(position);
    }

    /// <summary>Maps world units to screen pixels (y up).</summary>
    public Matrix3x2 WorldToScreenMatrix(Vector2 screenSize)
    {
        var pixels = PixelRect(screenSize);
        var pixelsPerUnit = orthographicSize > 0 ? pixels.Height / (2f * orthographicSize) : 0f;
        return Matrix3x2.CreateTranslation(-position) * Matrix3x2.CreateScale(pixelsPerUnit) * Matrix3x2.CreateTranslation(pixels.Center);
    }

    public Vector2 WorldToScreenPoint(Vector2 world, Vector2 screenSize) => Vector2.Transform(world, WorldToScreenMatrix(screenSize));

    public Vector2 ScreenToWorldPoint(Vector2 screen, Vector2 screenSize) => Vector2.Transform(screen, ScreenToWorldMatrix(screenSize));
}
