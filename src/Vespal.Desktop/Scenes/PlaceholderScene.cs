/*
 * Draws three moving or still shapes to show that updating and drawing work. Load adds a
 * SceneDrawer to the world and creates one object per shape; from then on each moving component
 * advances its own phase or angle in OnUpdate, and SceneDrawer calls Draw on the active ones.
 * Positions are worked out from the frame's size at each draw, so the layout follows the screen.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Desktop.Scenes;

/// <summary>
/// Proves the loop until the game's first scene exists: a clear colour, a square sliding on a
/// track and a textured quad turning, all drawn through the draw list.
/// </summary>
internal sealed class PlaceholderScene : IStartScene
{
    public const string SceneName = "placeholder";

    public string Name => SceneName;
    public string Summary => "a square sliding and a quad turning (the default for now)";

    public void Load(SceneContext context)
    {
        var world = context.World;
        context.Frame.ClearColor = new Color(0.07f, 0.09f, 0.17f);
        // Without this system nothing would call the components' Draw methods.
        world.AddSystem(new SceneDrawer(context.Frame));
        world.LoadScene(SceneName, _ =>
        {
            world.CreateObject("Track").AddComponent<TrackLine>();
            world.CreateObject("Sliding square").AddComponent<SlidingSquare>();
            world.CreateObject("Turning quad").AddComponent<TurningQuad>();
        });
    }
}

/// <summary>The line the square slides along.</summary>
internal sealed class TrackLine : Component, ISceneDrawable
{
    public void Draw(DrawList list, FrameDrawList frame)
    {
        float w = frame.ScreenWidth, h = frame.ScreenHeight;
        // The square's lower edge is at h * 0.32 + 60, so the line starts 6 below it.
        list.AddRect(new Rect(w * 0.1f, h * 0.32f + 66, w * 0.8f, 4), new Color(0.35f, 0.4f, 0.55f));
    }
}

/// <summary>Slides left and right on scaled time.</summary>
internal sealed class SlidingSquare : Component, ISceneDrawable
{
    const float Side = 120;
    float phase;

    protected override void OnUpdate() => phase += World.Time.DeltaTime * 1.3f;

    public void Draw(DrawList list, FrameDrawList frame)
    {
        float w = frame.ScreenWidth, h = frame.ScreenHeight;
        // The swing is shortened by half a side so the square's edges stop at the track's ends. At
        // width 1280 the left edge runs from 128 to 1032 and the right edge from 248 to 1152, the
        // end of the track.
        var x = w * 0.5f + MathF.Sin(phase) * (w * 0.4f - Side / 2) - Side / 2;
        list.AddRect(new Rect(x, h * 0.32f - Side / 2, Side, Side), new Color(0.98f, 0.72f, 0.25f));
    }
}

/// <summary>A quad with a made gradient texture, turning about its centre.</summary>
internal sealed class TurningQuad : Component, ISceneDrawable
{
    const float Side = 220;
    Texture2D texture = null!;
    float angle;

    protected override void OnCreate() => texture = MakeGradient();

    protected override void OnUpdate() => angle += World.Time.DeltaTime * 0.9f;

    /// <summary>
    /// The component made this texture in OnCreate, so it also releases it.
    /// </summary>
    protected override void OnDestroy() => texture.Destroy();

    public void Draw(DrawList list, FrameDrawList frame)
    {
        var centre = new Vector2(frame.ScreenWidth * 0.5f, frame.ScreenHeight * 0.68f);
        // Rotation comes first, while the quad is still centred on the origin; in the other order
        // it would swing around the screen's corner.
        var turn = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(centre);
        var corners = Quad.FromRect(new Rect(-Side / 2, -Side / 2, Side, Side), turn);
        list.AddQuad(texture, corners, new Rect(0, 0, 1, 1), Color.White);
    }

    static Texture2D MakeGradient()
    {
        const int size = 64;
        var t = new Texture2D(size, size, TextureFormat.RGBA32, name: "placeholder gradient") { WrapMode = TextureWrapMode.Clamp };
        var from = new Color(0.2f, 0.85f, 0.8f);
        var to = new Color(0.95f, 0.35f, 0.6f);
        // x + y runs from 0 to 126 and is divided by 126, so the blend goes from exactly 0 at one
        // corner to 1 at the opposite one.
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            t.SetPixel(x, y, Color.Lerp(from, to, (x + y) / (2f * (size - 1))));
        return t;
    }
}
