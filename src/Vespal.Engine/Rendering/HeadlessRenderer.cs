using Vespal.Engine.Images;

namespace Vespal.Engine.Rendering;

/// <summary>What one blit of a frame did: the pictures, the shader and the uniform values it was given.</summary>
public sealed record BlitRecord(long Frame, string Source, string Destination, string? Shader, IReadOnlyList<ShaderUniform> Uniforms)
{
    public float Uniform(string name) => Uniforms.FirstOrDefault(u => u.Name == name).Value.X;
}

/// <summary>
/// The headless host's renderer: in the render phase it draws the frame's draw list on the CPU into
/// <see cref="Screen"/>, runs its blits (shaders through their managed twins) and records them, and it
/// answers screen read-back with that picture.
/// </summary>
public sealed class HeadlessRenderer : IWorldSystem, IScreenCapture
{
    readonly DrawList frame;
    readonly DrawListRasterizer rasterizer = new();
    readonly List<BlitRecord> blits = [];
    bool rendered;

    public HeadlessRenderer(DrawList frame, int screenWidth = 1920, int screenHeight = 1080)
    {
        ArgumentNullException.ThrowIfNull(frame);
        this.frame = frame;
        Screen = new Texture2D(screenWidth, screenHeight, TextureFormat.RGBA32, name: "headless screen");
    }

    /// <summary>The picture of the last frame rendered, RGBA, top row first.</summary>
    public Texture2D Screen { get; }

    /// <summary>The blits the last frame ran, in order.</summary>
    public IReadOnlyList<BlitRecord> Blits => blits;

    public long FramesRendered { get; private set; }

    /// <summary>Changes the screen's size from the next frame on; sizes below one pixel are ignored.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width < 1 || height < 1 || width == Screen.Width && height == Screen.Height) return;
        Screen.Reinitialize(width, height);
    }

    void IWorldSystem.Render(World world)
    {
        rasterizer.Render(frame, Screen);
        blits.Clear();
        foreach (var cmd in frame.Blits())
            blits.Add(new BlitRecord(world.Time.FrameCount, cmd.Texture?.Name ?? "", cmd.Target?.Name ?? "",
                cmd.Material?.Shader.Name, cmd.Material?.Uniforms.ToArray() ?? []));
        rendered = true;
        FramesRendered++;
    }

    /// <summary>A copy of the last rendered picture; null before the first frame was rendered.</summary>
    public ScreenImage? Capture() => rendered ? new ScreenImage(Screen.Width, Screen.Height, Screen.GetRawData().ToArray()) : null;
}
