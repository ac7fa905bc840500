using System.Diagnostics.CodeAnalysis;

namespace Vespal.Engine;

/// <summary>
/// Base of everything the world owns: scene objects and components. Destroying one makes it
/// "not alive" at once; its destruction calls run at the end of the frame.
/// </summary>
public abstract class EngineObject : INamed
{
    private protected EngineObject() { }

    /// <summary>The world this object belongs to.</summary>
    public abstract World World { get; }

    public abstract string Name { get; }

    /// <summary>False from the moment <see cref="Destroy"/> is called (on it or on an ancestor).</summary>
    public abstract bool IsAlive { get; }

    /// <summary>Destroys this object: not alive from now on, destruction calls at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>True when <paramref name="obj"/> is not null and still alive.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && obj.IsAlive;

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
