namespace Vespal.Game;

/// <summary>What one effect line of an action changes.</summary>
public enum SimulationParamType
{
    Clean = 0,
    Service = 1,
    Quality = 2,
    Facility = 3,
    Cooking = 4,
    ActionPoint = 5,
    Stain = 6,
}
