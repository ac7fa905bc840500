namespace Vespal.Engine.Serialization;

/// <summary>The field a value belongs to, for messages; formatted only when something goes wrong.</summary>
readonly record struct Site(Type Owner, string Field)
{
    public override string ToString() => $"{TypeNames.Of(Owner)}.{Field}";
}
