namespace Vespal.Engine.Input;

/// <summary>
/// The game's actions: maps of actions with their bindings, in stable order, loaded from a JSON
/// data asset. Binding overrides live here and are saved and loaded as JSON text.
/// </summary>
public sealed class InputActionAsset
{
    readonly InputActionMap[] maps;
    readonly Dictionary<string, InputBinding> bindingsById = new(StringComparer.OrdinalIgnoreCase);

    internal InputActionAsset(string name, IReadOnlyList<InputActionMap> maps)
    {
        Name = name;
        this.maps = [.. maps];
        foreach (var map in this.maps)
        {
            map.Asset = this;
            foreach (var action in map.Actions)
                foreach (var binding in action.Bindings)
                    bindingsById.Add(binding.Id, binding);
        }
    }

    public string Name { get; }

    public IReadOnlyList<InputActionMap> Maps => maps;

    /// <summary>The input system that evaluates this asset's actions; null until added to one.</summary>
    public InputSystem? System { get; internal set; }

    public IEnumerable<InputAction> Actions => maps.SelectMany(m => m.Actions);

    public InputActionMap? FindActionMap(string name) =>
        maps.FirstOrDefault(m => m.Name.Equals(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>An action by "Map/Action", or by its name alone (the first map that has it). Ignores case.</summary>
    public InputAction? FindAction(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0) return FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        foreach (var map in maps)
            if (map.FindAction(nameOrPath) is { } action) return action;
        return null;
    }

    /// <summary>A binding by its authored id; null when no binding has it.</summary>
    public InputBinding? FindBinding(string id) => bindingsById.GetValueOrDefault(id);

    public void Enable()
    {
        foreach (var map in maps) map.Enable();
    }

    public void Disable()
    {
        foreach (var map in maps) map.Disable();
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var action in Actions) action.RemoveAllBindingOverrides();
    }

    /// <summary>Every override, in map, action and binding order; <c>{"bindings":[]}</c> without any.</summary>
    public string SaveBindingOverridesAsJson() => BindingOverridesJson.Save(this);

    /// <summary>
    /// Replaces every override with those of the text. Empty text means none. Malformed text is
    /// logged as an error and changes nothing; entries with unknown ids are skipped with a warning.
    /// </summary>
    public void LoadBindingOverridesFromJson(string? json) => BindingOverridesJson.Load(this, json);

    /// <summary>Reads an asset file; a broken file throws <see cref="InputAssetException"/> naming the file and the field.</summary>
    public static InputActionAsset Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputAssetException(path, "", $"cannot be read: {e.Message}");
        }
        return InputActionAssetReader.Parse(text, path);
    }

    /// <summary>Reads an asset from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static InputActionAsset FromJson(string json, string source = "input action asset") =>
        InputActionAssetReader.Parse(json, source);

    public override string ToString() => Name;
}
