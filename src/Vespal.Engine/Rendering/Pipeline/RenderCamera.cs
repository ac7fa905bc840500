using Vespal.Engine.Images;

namespace Vespal.Engine.Rendering;

public enum CameraKind
{
    /// <summary>A camera of the game's own picture.</summary>
    Game,
    /// <summary>A tool's view of the scene; effects opt in to these.</summary>
    SceneView,
}

/// <summary>
/// A camera as the render pipeline sees it: a name, a kind, and the colour target its picture is drawn
/// into before it is shown. Passes read and write that target.
/// </summary>
public sealed class RenderCamera(string name, RenderTexture colorTarget, CameraKind kind = CameraKind.Game) : INamed
{
    public string Name { get; } = name ?? "";
    public CameraKind Kind { get; } = kind;
    public RenderTexture ColorTarget { get; } = colorTarget ?? throw new ArgumentNullException(nameof(colorTarget));

    public override string ToString() => $"Camera '{Name}' ({Kind})";
}
