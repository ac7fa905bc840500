namespace Vespal.Scenario;

/// <summary>The type a scenario parameter is declared with.</summary>
public enum ParameterType : byte { Int = 0, Float = 1, Bool = 2, String = 3 }

/// <summary>
/// Where a parameter lives: game scope belongs to one play-through (reset at a new game, stored in
/// each save slot); system scope outlives play-throughs (stored in the system file, never reset).
/// </summary>
public enum ParameterScope : byte { Game = 0, System = 1 }
