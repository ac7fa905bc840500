using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenOverlay,

    /// <summary>Placed in front of <see cref="Canvas.WorldCamera"/> and filling its view; world points go through the camera. Without a camera it acts as an overlay.</summary>
    ScreenCamera,
}

public enum CanvasScaleMode
{
    /// <summary>
    /// The design frame (<see cref="Canvas.ReferenceResolution"/>, 1920 x 1080) always fits: the scale is the
    /// smaller of width and height ratios, and the canvas grows past the frame on the longer axis.
    /// </summary>
    Expand,

    /// <summary>The canvas is the target's size divided by <see cref="Canvas.ConstantScale"/>.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a tree of UI drawn together. A root canvas drives its own <see cref="UiRect"/> to the
/// screen (or its <see cref="TargetTexture"/>) scaled to the 1920 x 1080 design frame; canvases are
/// drawn in <see cref="SortOrder"/> (camera canvases below overlay ones). A canvas below another draws
/// as part of it unless <see cref="OverrideSorting"/> gives it its own place in the order. A disabled
/// canvas hides its tree.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DesignFrame = new(1920, 1080);

    CanvasRenderMode renderMode;
    Camera? worldCamera;
    UiRect? rect;
    int sortOrder;
    bool overrideSorting;
    CanvasScaleMode scaleMode = CanvasScaleMode.Expand;
    Vector2 referenceResolution = DesignFrame;
    float constantScale = 1f;
    RenderTexture? targetTexture;
    UiSystem? ui;

    // What the rectangle was last driven from.
    bool driven;
    Vector2 drivenTargetSize;
    Camera? drivenCamera;
    int drivenCameraVersion;
    int drivenSettings;
    int settingsVersion;
    Rect pixelRect;
    float scale = 1f;
    Matrix3x2 pixelToWorld = Matrix3x2.Identity, worldToPixel = Matrix3x2.Identity;

    /// <summary>The canvas's own rectangle (made with the canvas, also inside a scene build).</summary>
    public UiRect Rect => rect is { IsAlive: true } ? rect : rect = Owner.GetOrAddComponent<UiRect>();

    public CanvasRenderMode RenderMode { get => renderMode; set { if (renderMode != value) { renderMode = value; SettingsChanged(); } } }

    /// <summary>The camera of a <see cref="CanvasRenderMode.ScreenCamera"/> canvas.</summary>
    public Camera? WorldCamera { get => worldCamera; set { if (worldCamera != value) { worldCamera = value; SettingsChanged(); } } }

    /// <summary>Higher draws later (on top). Equal orders keep the order the canvases were found in.</summary>
    public int SortOrder { get => sortOrder; set { if (sortOrder != value) { sortOrder = value; Ui?.StructureChanged(); } } }

    /// <summary>For a canvas below another: draw at its own <see cref="SortOrder"/> instead of inside the parent's.</summary>
    public bool OverrideSorting { get => overrideSorting; set { if (overrideSorting != value) { overrideSorting = value; Ui?.StructureChanged(); } } }

    public CanvasScaleMode ScaleMode { get => scaleMode; set { if (scaleMode != value) { scaleMode = value; SettingsChanged(); } } }

    /// <summary>The design frame the canvas is scaled to (1920 x 1080).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0))
            {
                Log.Warning($"Canvas reference resolution {value} is not positive; kept {referenceResolution}", this);
                return;
            }
            if (referenceResolution != value) { referenceResolution = value; SettingsChanged(); }
        }
    }

    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale
    {
        get => constantScale;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Warning($"Canvas scale {value} is not positive; kept {constantScale}", this);
                return;
            }
            if (constantScale != value) { constantScale = value; SettingsChanged(); }
        }
    }

    /// <summary>When set, the canvas draws into this texture (cleared first) instead of the screen, sized to it.</summary>
    public RenderTexture? TargetTexture { get => targetTexture; set { if (targetTexture != value) { targetTexture = value; SettingsChanged(); } } }

    /// <summary>Design units to target pixels.</summary>
    public float ScaleFactor { get { EnsureDrive(); return scale; } }

    /// <summary>Where the canvas lies in its target, in pixels (origin bottom-left).</summary>
    public Rect PixelRect { get { EnsureDrive(); return pixelRect; } }

    /// <summary>The size of the screen or texture drawn into, in pixels.</summary>
    public Vector2 TargetSize { get { EnsureDrive(); return drivenTargetSize; } }

    /// <summary>The camera that screen points go through: the world camera of a camera canvas, else null.</summary>
    public Camera? EventCamera => renderMode == CanvasRenderMode.ScreenCamera && worldCamera is { IsAlive: true } cam ? cam : null;

    /// <summary>From target pixels (y up) to world space: the camera's mapping, or none for an overlay.</summary>
    public Matrix3x2 PixelToWorld { get { EnsureDrive(); return pixelToWorld; } }

    /// <summary>From world space to target pixels (y up).</summary>
    public Matrix3x2 WorldToTarget { get { EnsureDrive(); return worldToPixel; } }

    /// <summary>True when no canvas sits above this one (inactive ones count).</summary>
    public bool IsRootCanvas => Owner.Parent?.GetComponentInParent<Canvas>(includeInactive: true) is null;

    /// <summary>The topmost canvas of this one's tree (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = Owner.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>The nearest canvas on the object or above it, inactive objects included.</summary>
    public static Canvas? FindNearest(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponentInParent<Canvas>(includeInactive: true);
    }

    /// <summary>Runs the layout of every canvas of the world now (layout groups, fitters), so rectangles read next are final.</summary>
    public static void ForceUpdateCanvases(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.GetSystem<UiSystem>()?.ForceUpdateCanvases();
    }

    protected override void OnCreate()
    {
        _ = Rect;
        Ui?.StructureChanged();
    }

    protected override void OnEnable() => Ui?.StructureChanged();

    protected override void OnDisable() => Ui?.StructureChanged();

    internal UiSystem? Ui => ui ??= OwnerOrNull?.World.GetSystem<UiSystem>();

    internal int DriveStamp { get; private set; }

    /// <summary>On a root canvas: goes up whenever something its tree draws may have changed.</summary>
    internal int ContentVersion { get; set; }

    /// <summary>On a root canvas: goes up whenever something its tree lays out by may have changed (not a mere move).</summary>
    internal int LayoutVersion { get; set; }

    void SettingsChanged()
    {
        settingsVersion++;
        EnsureDrive();
    }

    /// <summary>Recomputes the screen mapping when the target, the camera or a setting changed since last time.</summary>
    internal void EnsureDrive()
    {
        var target = targetTexture is { IsDestroyed: false } t
            ? new Vector2(t.Width, t.Height)
            : Ui?.ScreenSize ?? DesignFrame;
        var camera = targetTexture is null ? EventCamera : null;
        var cameraVersion = camera?.Version ?? 0;
        if (driven && target == drivenTargetSize && camera == drivenCamera && cameraVersion == drivenCameraVersion
            && settingsVersion == drivenSettings)
            return;
        driven = true;
        drivenTargetSize = target;
        drivenCamera = camera;
        drivenCameraVersion = cameraVersion;
        drivenSettings = settingsVersion;

        pixelRect = camera?.PixelRect(target) ?? new Rect(0, 0, target.X, target.Y);
        scale = scaleMode switch
        {
            CanvasScaleMode.ConstantPixelSize => constantScale,
            _ => MathF.Min(pixelRect.Width / referenceResolution.X, pixelRect.Height / referenceResolution.Y),
        };
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        pixelToWorld = camera?.ScreenToWorldMatrix(target) ?? Matrix3x2.Identity;
        worldToPixel = camera?.WorldToScreenMatrix(target) ?? Matrix3x2.Identity;
        DriveStamp++;
        ContentVersion++;
        LayoutVersion++;
        Ui?.Invalidate();
    }
}
