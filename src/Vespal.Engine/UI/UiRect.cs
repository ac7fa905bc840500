using System.Numerics;

namespace Vespal.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed in its parent's rectangle. Local space is y up with the origin
/// at the pivot: <see cref="Rect"/> runs from (-pivot × size) to ((1 - pivot) × size).
/// <para>
/// The anchors are normalised points of the parent's rectangle; with both equal the size is
/// <see cref="SizeDelta"/>, and with them apart the rectangle stretches with the parent by
/// <see cref="SizeDelta"/> more. <see cref="AnchoredPosition"/> moves the pivot from the anchor point
/// (the anchors' rectangle at the pivot's fraction). A root canvas drives its own rectangle to the screen.
/// </para>
/// <para>
/// Values are computed when read, from what they depend on, so a read always sees the latest
/// changes of this rectangle and its parents; with a <see cref="UiSystem"/> in the world an
/// unchanged tree answers without walking to its root.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100f, 100f), localScale = Vector2.One;
    float localRotation;
    int ownVersion;

    UiSystem? ui;
    int validatedClock = -1, validatedHierarchy = -1;
    int lookupHierarchy = -1, lookupStructure = -1;
    UiRect? parentRect;
    Canvas? drivingCanvas;

    bool computed;
    int keyOwnVersion, keyParentStamp, keyDriveStamp;
    UiRect? keyParent;
    Canvas? keyCanvas;
    int stamp;
    Rect rect;
    Vector2 localPosition;
    Matrix3x2 localToWorld = Matrix3x2.Identity, worldToLocal = Matrix3x2.Identity;

    // ----- the values set -----

    /// <summary>Normalised lower-left anchor in the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    /// <summary>Normalised upper-right anchor in the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    /// <summary>Normalised point of this rectangle that it is placed, scaled and turned by; (0, 0) is its lower-left.</summary>
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>The pivot's offset from the anchor point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            // A move changes no size, so layouts need not run again, unless a layout group places this rectangle.
            Changed(layout: Owner.Parent?.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true });
        }
    }

    /// <summary>The size beyond the anchors' span: the size itself when both anchors are the same point.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    public Vector2 LocalScale { get => localScale; set => Set(ref localScale, value); }

    /// <summary>Turn about the pivot in degrees, counter-clockwise (local space is y up).</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation == value) return;
            localRotation = value;
            Changed();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            var size = max - value;
            SetPlacement(value + size * pivot, size);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            var size = value - min;
            SetPlacement(min + size * pivot, size);
        }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (anchorMin == min && anchorMax == max) return;
        anchorMin = min;
        anchorMax = max;
        Changed();
    }

    /// <summary>Fills the parent, <paramref name="inset"/> units inside each edge.</summary>
    public void FillParent(float inset = 0f)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SetPlacement(Vector2.Zero, new Vector2(-2 * inset));
    }

    /// <summary>
    /// Anchors to the parent's top-left corner and places the rectangle at <paramref name="topLeft"/>
    /// units right of and below that corner, at <paramref name="size"/>: the way layouts place children.
    /// </summary>
    public void PlaceFromTopLeft(Vector2 topLeft, Vector2 size)
    {
        SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        SetPlacement(new Vector2(topLeft.X + size.X * pivot.X, -(topLeft.Y + size.Y * (1 - pivot.Y))), size);
    }

    // ----- the values computed -----

    /// <summary>The rectangle in local space (origin at the pivot, y up).</summary>
    public Rect Rect { get { Validate(); return rect; } }

    /// <summary>The rectangle's size.</summary>
    public Vector2 Size
    {
        get { Validate(); return rect.Size; }
        set
        {
            var span = ParentSize() * (anchorMax - anchorMin);
            SizeDelta = value - span;
        }
    }

    /// <summary>Sets the size on one axis (0: width, 1: height) and keeps the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var span = (ParentSize() * (anchorMax - anchorMin))[axis];
        var delta = sizeDelta;
        delta[axis] = size - span;
        SizeDelta = delta;
    }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 LocalPosition { get { Validate(); return localPosition; } }

    /// <summary>From this rectangle's local space to world space (screen pixels, y up, for an overlay canvas).</summary>
    public Matrix3x2 LocalToWorld { get { Validate(); return localToWorld; } }

    public Matrix3x2 WorldToLocal { get { Validate(); return worldToLocal; } }

    /// <summary>From local space to the pixels of the screen or texture the canvas draws to (y up).</summary>
    public Matrix3x2 LocalToScreen => LocalToWorld * (Canvas?.WorldToTarget ?? Matrix3x2.Identity);

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>Corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are written", nameof(corners));
        var r = Rect;
        corners[0] = new Vector2(r.XMin, r.YMin);
        corners[1] = new Vector2(r.XMin, r.YMax);
        corners[2] = new Vector2(r.XMax, r.YMax);
        corners[3] = new Vector2(r.XMax, r.YMin);
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        GetLocalCorners(corners);
        var m = localToWorld;
        for (var i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], m);
    }

    /// <summary>The rectangle of the parent object, or null for a root.</summary>
    public UiRect? Parent
    {
        get
        {
            Resolve(Ui, Owner.World);
            return parentRect;
        }
    }

    /// <summary>The nearest canvas on this object or above it, inactive ones included.</summary>
    public Canvas? Canvas => Canvas.FindNearest(Owner);

    /// <summary>Turns a screen point (pixels, origin bottom-left) into this rectangle's local space, through its own canvas's camera.</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>True when a screen point (pixels, origin bottom-left) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => TryScreenToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>
    /// The bounds of <paramref name="target"/> and its active descendants' rectangles in the local space
    /// of <paramref name="relativeTo"/>; an empty rectangle at the origin when nothing is there.
    /// </summary>
    public static Rect CalculateRelativeBounds(UiRect relativeTo, UiRect target)
    {
        ArgumentNullException.ThrowIfNull(relativeTo);
        ArgumentNullException.ThrowIfNull(target);
        var toLocal = relativeTo.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[4];
        var any = false;
        foreach (var r in target.Owner.GetComponentsInChildren<UiRect>())
        {
            r.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                var p = Vector2.Transform(c, toLocal);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            any = true;
        }
        return any ? Rect.FromMinMax(min, max) : default;
    }

    /// <summary>Creates a child object with a rectangle.</summary>
    public UiRect CreateChild(string name) => Owner.CreateChild(name).AddComponent<UiRect>();

    // ----- the engine side -----

    protected override void OnCreate() => Ui?.StructureChanged();

    protected override void OnDestroy() => Ui?.StructureChanged();

    internal UiSystem? Ui
    {
        get
        {
            if (ui is null && OwnerOrNull is { } owner) ui = owner.World.GetSystem<UiSystem>();
            return ui;
        }
    }

    /// <summary>Bumped every time the values are recomputed, so children know theirs may be stale.</summary>
    internal int Stamp { get { Validate(); return stamp; } }

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }

    void SetPlacement(Vector2 position, Vector2 size)
    {
        if (anchoredPosition == position && sizeDelta == size) return;
        anchoredPosition = position;
        sizeDelta = size;
        Changed();
    }

    void Changed(bool layout = true)
    {
        ownVersion++;
        if (Ui is { } system)
        {
            system.Invalidate();
            system.ContentChanged(OwnerOrNull, layout);
        }
    }

    Vector2 ParentSize()
    {
        Resolve(Ui, Owner.World);
        if (drivingCanvas is not null) return Vector2.Zero;
        return parentRect?.Rect.Size ?? Vector2.Zero;
    }

    void Resolve(UiSystem? system, World world)
    {
        if (system is not null && lookupHierarchy == world.HierarchyVersion && lookupStructure == system.StructureVersion) return;
        var owner = Owner;
        parentRect = owner.Parent?.GetComponent<UiRect>();
        var canvas = owner.GetComponent<Canvas>();
        drivingCanvas = canvas is not null && canvas.IsRootCanvas ? canvas : null;
        if (system is null) return;
        lookupHierarchy = world.HierarchyVersion;
        lookupStructure = system.StructureVersion;
    }

    void Validate()
    {
        var world = Owner.World;
        var system = Ui;
        if (computed && system is not null && validatedClock == system.LayoutClock && validatedHierarchy == world.HierarchyVersion) return;
        Resolve(system, world);
        int parentStamp = 0, driveStamp = 0;
        if (drivingCanvas is not null)
        {
            drivingCanvas.EnsureDrive();
            driveStamp = drivingCanvas.DriveStamp;
        }
        else if (parentRect is not null) parentStamp = parentRect.Stamp;

        if (!computed || keyOwnVersion != ownVersion || keyParent != parentRect || keyParentStamp != parentStamp
            || keyCanvas != drivingCanvas || keyDriveStamp != driveStamp)
        {
            Compute();
            computed = true;
            keyOwnVersion = ownVersion;
            keyParent = parentRect;
            keyParentStamp = parentStamp;
            keyCanvas = drivingCanvas;
            keyDriveStamp = driveStamp;
            stamp++;
        }
        if (system is null) return;
        validatedClock = system.LayoutClock;
        validatedHierarchy = world.HierarchyVersion;
    }

    void Compute()
    {
        if (drivingCanvas is { } canvas)
        {
            var pixels = canvas.PixelRect;
            var scale = canvas.ScaleFactor;
            var size = scale > 0 ? pixels.Size / scale : Vector2.Zero;
            rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            localPosition = pixels.Position + pivot * pixels.Size;
            localToWorld = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(localPosition) * canvas.PixelToWorld;
        }
        else
        {
            Rect parent;
            Matrix3x2 parentToWorld;
            if (parentRect is not null)
            {
                parent = parentRect.rect;
                parentToWorld = parentRect.localToWorld;
            }
            else
            {
                parent = default;
                parentToWorld = Matrix3x2.Identity;
            }
            var span = anchorMax - anchorMin;
            var size = parent.Size * span + sizeDelta;
            var anchorPoint = parent.Position + parent.Size * (anchorMin + span * pivot);
            localPosition = anchorPoint + anchoredPosition;
            rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            var local = Matrix3x2.CreateScale(localScale)
                * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(localPosition);
            localToWorld = local * parentToWorld;
        }
        if (!Matrix3x2.Invert(localToWorld, out worldToLocal)) worldToLocal = default;
    }
}
