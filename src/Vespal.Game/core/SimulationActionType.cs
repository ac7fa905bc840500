namespace Vespal.Game;

/// <summary>The kinds of action the player can queue in the simulation phase.</summary>
public enum SimulationActionType
{
    Cleaning = 0,
    Yumori = 1,
    Cooking = 2,
    Service = 3,
    Refresh = 4,
}
