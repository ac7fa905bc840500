/*
 * Ties a parameter's name, default and scope into a get-only record whose constructor refuses a
 * blank name or undefined scope, so ParameterTable can key on the name.
 */
namespace Vespal.Scenario;

/// <summary>A parameter as the scenario data declares it.</summary>
public sealed record ParameterDefinition
{
    public ParameterDefinition(string name, ParameterValue defaultValue, ParameterScope scope = ParameterScope.Game)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!Enum.IsDefined(scope)) throw new ArgumentOutOfRangeException(nameof(scope), scope, "unknown parameter scope");
        Name = name;
        Default = defaultValue;
        Scope = scope;
    }

    public string Name { get; }
    /// <summary>
    /// Taken from the default, so the two cannot disagree.
    /// </summary>
    public ParameterType Type => Default.Type;
    public ParameterValue Default { get; }
    public ParameterScope Scope { get; }
}
