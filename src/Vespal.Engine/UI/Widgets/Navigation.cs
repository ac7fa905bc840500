namespace Vespal.Engine.UI;

public enum NavigationMode
{
    /// <summary>Moves never leave this selectable, and a press does not select it.</summary>
    None,

    /// <summary>Moves follow the four links set on the selectable.</summary>
    Explicit,
}

/// <summary>
/// Where moves go from a selectable: with <see cref="NavigationMode.Explicit"/>, to the link of the
/// direction when it is set and active (enabled on an active object); a link to an inactive
/// selectable moves nothing. <see cref="WrapAround"/> is kept for the widgets that set it; links decide.
/// </summary>
public readonly record struct Navigation(
    NavigationMode Mode,
    Selectable? SelectOnUp = null,
    Selectable? SelectOnDown = null,
    Selectable? SelectOnLeft = null,
    Selectable? SelectOnRight = null,
    bool WrapAround = false)
{
    public static Navigation None => new(NavigationMode.None);

    public static Navigation Explicit(Selectable? up = null, Selectable? down = null, Selectable? left = null, Selectable? right = null) =>
        new(NavigationMode.Explicit, up, down, left, right);

    /// <summary>The link for a direction (null for none, and always null in mode None).</summary>
    public Selectable? LinkFor(MoveDirection direction) => Mode != NavigationMode.Explicit ? null : direction switch
    {
        MoveDirection.Up => SelectOnUp,
        MoveDirection.Down => SelectOnDown,
        MoveDirection.Left => SelectOnLeft,
        MoveDirection.Right => SelectOnRight,
        _ => null,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum SelectableTransition
{
    None,

    /// <summary>The target graphic's tint fades to the colour of the state.</summary>
    ColorTint,
}

/// <summary>The tint of each visual state, a multiplier on all of them, and the fade time in unscaled seconds.</summary>
public readonly record struct ColorBlock(
    Color Normal,
    Color Highlighted,
    Color Pressed,
    Color Selected,
    Color Disabled,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
