namespace Vespal.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle: an image, a label, a custom mesh. It has a colour,
/// a tint that selectables fade between their state colours, and whether the pointer can hit it. Graphics
/// draw in tree order (children over parents, later siblings over earlier ones).
/// </summary>
public abstract class Graphic : Component
{
    Color color = Color.White;
    UiRect? rect;
    UiSystem? ui;
    Color tintFrom = Color.White, tintTo = Color.White;
    double tintStart;
    float tintDuration;
    bool tintFading;

    /// <summary>The colour drawn (times the tint and the groups' alpha).</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            OnColorChanged();
        }
    }

    /// <summary>A colour changes what the canvas draws, not where anything goes: it is drawn again, not laid out.</summary>
    private protected virtual void OnColorChanged() => Ui?.ContentChanged(OwnerOrNull, layout: false);

    /// <summary>Whether the pointer can hit this graphic. A hit needs an enabled graphic whose groups block the pointer; its alpha does not matter.</summary>
    public bool PointerTarget { get; set; } = true;

    public UiRect Rect => rect is { IsAlive: true } ? rect : rect = Owner.GetOrAddComponent<UiRect>();

    /// <summary>The tint at this moment (white unless a selectable set one).</summary>
    public Color CurrentTint => TintAt(World.Time.UnscaledTime);

    /// <summary>The tint being faded to (or shown).</summary>
    public Color TargetTint => tintTo;

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> unscaled seconds (at once for 0).</summary>
    public void CrossFadeTint(Color target, float duration)
    {
        var now = World.Time.UnscaledTime;
        Ui?.ContentChanged(OwnerOrNull);
        if (!(duration > 0))
        {
            tintFrom = tintTo = target;
            tintFading = false;
            return;
        }
        tintFrom = TintAt(now);
        tintTo = target;
        tintStart = now;
        tintDuration = duration;
        tintFading = true;
    }

    /// <summary>Tells the graphic that what it draws changed (a mesh to rebuild, a text to lay out), so its canvas draws again.</summary>
    public virtual void SetDirty() => Ui?.ContentChanged(OwnerOrNull);

    /// <summary>
    /// True when every change to what the graphic draws comes through <see cref="SetDirty"/> or a
    /// toolkit setter, so its canvas may reuse last frame's drawing when nothing changed. Graphics
    /// made elsewhere draw their canvas every frame.
    /// </summary>
    internal virtual bool ChangesAreReported => false;

    /// <summary>True when the graphic draws in <see cref="DrawColor"/>, so a colour of alpha 0 draws nothing.</summary>
    internal virtual bool DrawsWithColor => false;

    /// <summary>True while a tint fade runs: what it draws changes every frame.</summary>
    internal bool IsFading => tintFading;

    /// <summary>The alpha of the colour times the tint now (the colour counts only for graphics that draw in it).</summary>
    internal float OwnAlpha(double now) => (DrawsWithColor ? color.A : 1f) * TintAt(now).A;

    /// <summary>Whether a point of local space counts as a hit; the whole rectangle by default.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 localPoint) => Rect.Rect.Contains(localPoint);

    /// <summary>Adds the graphic's commands to the draw list.</summary>
    protected internal abstract void Draw(in UiDrawContext context);

    /// <summary>The colour to draw with now: colour, tint and the groups' alpha.</summary>
    protected Color DrawColor(in UiDrawContext context)
    {
        var c = color * TintAt(context.UnscaledTime);
        return c with { A = c.A * context.Alpha };
    }

    protected override void OnCreate() => _ = Rect;

    protected override void OnEnable() => Ui?.StructureChanged();

    protected override void OnDisable() => Ui?.StructureChanged();

    internal UiSystem? Ui => ui ??= OwnerOrNull?.World.GetSystem<UiSystem>();

    Color TintAt(double now)
    {
        if (!tintFading) return tintTo;
        var t = (float)((now - tintStart) / tintDuration);
        if (t >= 1f)
        {
            tintFading = false;
            return tintTo;
        }
        return Color.Lerp(tintFrom, tintTo, t);
    }
}
