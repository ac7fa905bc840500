namespace Vespal.Engine.Input;

/// <summary>
/// One binding of an action: a control path, or a "2DVector" composite whose following bindings
/// are its parts (named up, down, left, right). The authored path never changes; an override
/// replaces it until removed.
/// </summary>
public sealed class InputBinding
{
    internal InputBinding(string id, string name, string path, string groups, bool isComposite, bool isPartOfComposite)
    {
        Id = id;
        Name = name;
        Path = path;
        Groups = groups;
        IsComposite = isComposite;
        IsPartOfComposite = isPartOfComposite;
    }

    public InputAction Action { get; internal set; } = null!;

    /// <summary>Position in the action's bindings.</summary>
    public int Index { get; internal set; }

    /// <summary>The stable id authored in the asset (GUID text); overrides are saved against it.</summary>
    public string Id { get; }

    /// <summary>A composite's own name, or a part's direction ("up"); empty for a plain binding.</summary>
    public string Name { get; }

    public string Path { get; }

    /// <summary>Null when the binding has no override; "" overrides it to nothing at all.</summary>
    public string? OverridePath { get; internal set; }

    public string? OverrideInteractions { get; internal set; }

    public string? OverrideProcessors { get; internal set; }

    /// <summary>The override when there is one, else the authored path.</summary>
    public string EffectivePath => OverridePath ?? Path;

    public bool HasOverride => OverridePath is not null;

    /// <summary>";"-separated binding groups: "Keyboard&amp;Mouse", "Gamepad".</summary>
    public string Groups { get; }

    public bool IsComposite { get; }

    public bool IsPartOfComposite { get; }

    /// <summary>
    /// Readable text of the effective path ("Enter", "South Button"); a composite joins its parts
    /// ("Up Arrow/Down Arrow/Left Arrow/Right Arrow").
    /// </summary>
    public string ToDisplayString()
    {
        if (!IsComposite) return InputControlPaths.DisplayName(EffectivePath);
        var parts = new List<string>();
        for (var i = Index + 1; i < Action.Bindings.Count && Action.Bindings[i].IsPartOfComposite; i++)
        {
            var text = Action.Bindings[i].ToDisplayString();
            if (text.Length > 0) parts.Add(text);
        }
        return string.Join("/", parts);
    }

    public override string ToString() => $"{Action?.FullName}[{Index}] {EffectivePath}";
}
