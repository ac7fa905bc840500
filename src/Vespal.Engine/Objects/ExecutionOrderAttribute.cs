namespace Vespal.Engine;

/// <summary>
/// Orders a component type within every phase of a frame: lower runs first, the default is 0.
/// Components of equal order run in the order they were added.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
