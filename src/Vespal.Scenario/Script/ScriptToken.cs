namespace Vespal.Scenario;

/// <summary>
/// One word of a command line: a positional argument, or an option written <c>key=value</c>.
/// <see cref="Column"/> is where the token starts (from 1).
/// </summary>
public readonly record struct ScriptToken(string Text, int Column, string? Key = null)
{
    /// <summary>True for <c>key=value</c>; <see cref="Text"/> is then the value.</summary>
    public bool IsOption => Key is not null;

    public override string ToString() => Key is null ? Text : $"{Key}={Text}";
}
