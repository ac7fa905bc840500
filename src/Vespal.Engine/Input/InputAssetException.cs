namespace Vespal.Engine.Input;

/// <summary>An input action asset that cannot be used, with the file and the field at fault.</summary>
public sealed class InputAssetException(string assetSource, string field, string problem)
    : Exception(field.Length == 0 ? $"{assetSource}: {problem}" : $"{assetSource}: {field}: {problem}")
{
    /// <summary>The file (or the name given for text) that holds the fault.</summary>
    public string AssetSource { get; } = assetSource;

    /// <summary>Where in it: "maps[0].actions[2].bindings[1].path"; empty for the file as a whole.</summary>
    public string Field { get; } = field;
}
