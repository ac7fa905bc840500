namespace Vespal.Engine.Input;

internal enum CompositePart { None, Up, Down, Left, Right }

/// <summary>The parts of a "2DVector" composite, named "up", "down", "left", "right" (any case).</summary>
internal static class CompositeParts
{
    public const string TwoDVector = "2DVector";

    public static CompositePart Of(string name) =>
        Is(name, "up") ? CompositePart.Up
        : Is(name, "down") ? CompositePart.Down
        : Is(name, "left") ? CompositePart.Left
        : Is(name, "right") ? CompositePart.Right
        : CompositePart.None;

    static bool Is(string name, string part) => name.Equals(part, StringComparison.OrdinalIgnoreCase);
}
