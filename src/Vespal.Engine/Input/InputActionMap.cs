namespace Vespal.Engine.Input;

/// <summary>A named group of actions ("UI"), enabled and disabled together.</summary>
public sealed class InputActionMap
{
    readonly InputAction[] actions;

    internal InputActionMap(string name, IReadOnlyList<InputAction> actions)
    {
        Name = name;
        this.actions = [.. actions];
        foreach (var action in this.actions) action.Map = this;
    }

    public string Name { get; }

    public InputActionAsset Asset { get; internal set; } = null!;

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>True while every action of the map is enabled.</summary>
    public bool Enabled => actions.All(a => a.Enabled);

    public InputAction? FindAction(string name) =>
        actions.FirstOrDefault(a => a.Name.Equals(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Enables every action; actions enabled already are left as they are.</summary>
    public void Enable()
    {
        foreach (var action in actions) action.Enable();
    }

    public void Disable()
    {
        foreach (var action in actions) action.Disable();
    }

    public override string ToString() => Name;
}
