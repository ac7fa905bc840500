namespace Vespal.Scenario;

/// <summary>
/// One picture on the stage: which file, where, and how opaque it is now. A fade moves
/// <see cref="Alpha"/> in a straight line to its target over the fade's seconds.
/// </summary>
public sealed class ScenarioPicture
{
    float from, fadeSeconds, elapsed;

    internal ScenarioPicture(string file, string address, CharacterPosition position, float alpha)
    {
        File = file;
        Address = address;
        Position = position;
        Alpha = alpha;
        from = alpha;
        TargetAlpha = alpha;
    }

    /// <summary>The file as the script names it.</summary>
    public string File { get; }

    /// <summary>The file's address for the asset-file service (resource root and folder included).</summary>
    public string Address { get; }

    public CharacterPosition Position { get; }

    /// <summary>Opacity now, 0..1.</summary>
    public float Alpha { get; private set; }

    public float TargetAlpha { get; private set; }

    public bool IsFading => Alpha != TargetAlpha;

    internal void FadeTo(float target, float seconds)
    {
        from = Alpha;
        TargetAlpha = target;
        fadeSeconds = seconds;
        elapsed = 0;
        if (!(seconds > 0)) Alpha = target;
    }

    internal void Advance(float deltaSeconds)
    {
        if (!IsFading) return;
        elapsed += deltaSeconds;
        var t = elapsed >= fadeSeconds ? 1f : elapsed / fadeSeconds;
        Alpha = t >= 1f ? TargetAlpha : from + (TargetAlpha - from) * t;
    }

    internal void Complete() => Alpha = TargetAlpha;

    public override string ToString() => $"{File} ({Position}, alpha {Alpha:0.##})";
}

/// <summary>
/// A place on a layer (the background, or one character by id): the picture shown and the ones
/// fading out under a cross-fade.
/// </summary>
public sealed class ScenarioPictureSlot
{
    readonly List<ScenarioPicture> outgoing = [];

    internal ScenarioPictureSlot(string id) => Id = id;

    public string Id { get; }

    /// <summary>The picture shown (fading in, or settled); null while the slot only fades out.</summary>
    public ScenarioPicture? Current { get; private set; }

    /// <summary>Pictures fading out, oldest first.</summary>
    public IReadOnlyList<ScenarioPicture> Outgoing => outgoing;

    public bool IsEmpty => Current is null && outgoing.Count == 0;

    public bool IsFading => (Current?.IsFading ?? false) || outgoing.Count > 0;

    internal void Show(string file, string address, CharacterPosition position, float fade)
    {
        if (Current is { } shown && shown.File == file && shown.Position == position) return;
        FadeOutCurrent(fade);
        var picture = new ScenarioPicture(file, address, position, alpha: 0f);
        picture.FadeTo(1f, fade);
        Current = picture;
    }

    internal void Hide(float fade) => FadeOutCurrent(fade);

    internal void Set(ScenarioPicture picture)
    {
        outgoing.Clear();
        Current = picture;
    }

    void FadeOutCurrent(float fade)
    {
        if (Current is null) return;
        Current.FadeTo(0f, fade);
        if (Current.Alpha > 0f) outgoing.Add(Current);
        Current = null;
    }

    internal void Advance(float deltaSeconds)
    {
        Current?.Advance(deltaSeconds);
        for (var i = outgoing.Count - 1; i >= 0; i--)
        {
            outgoing[i].Advance(deltaSeconds);
            if (outgoing[i].Alpha <= 0f) outgoing.RemoveAt(i);
        }
    }

    internal void Complete()
    {
        Current?.Complete();
        outgoing.Clear();
    }
}
