using System.Numerics;
using Vespal.Engine.Input;

namespace Vespal.Scenario;

/// <summary>The interface manager's status.</summary>
public enum ScenarioUiStatus
{
    /// <summary>The message window and the choices show.</summary>
    Default = 0,
    Backlog = 1,
    HideMessageWindow = 2,
}

/// <summary>A pointer press handed to the interface manager: which button, and where in window pixels.</summary>
public readonly record struct ScenarioPointer(MouseButton Button, Vector2 Position);
