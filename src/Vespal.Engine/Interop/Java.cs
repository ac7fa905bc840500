namespace Vespal.Engine.Interop;

/// <summary>A failure raised on the Java side (a missing class or method, or an exception thrown there).</summary>
public class JavaException : Exception
{
    public JavaException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Facts about the engine's own Java player, shared by every caller of the interop layer.</summary>
public static class JavaPlayer
{
    /// <summary>The engine's Java player class, whose static field holds the current activity.</summary>
    public const string ClassName = "com.vespal.engine.player.VespalPlayerActivity";

    /// <summary>The static field of <see cref="ClassName"/> holding the current activity.</summary>
    public const string ActivityField = "currentActivity";
}

/// <summary>
/// Synchronous calls into the Java side of an Android player. Every proxy and object reference is
/// a handle the caller releases with Dispose.
/// </summary>
public interface IJavaHost
{
    /// <summary>Reads the player class's static activity field (a fresh reference at every call).</summary>
    JavaObject PlayerActivity();

    /// <summary>A proxy of the Java class <paramref name="className"/>; throws <see cref="JavaException"/> when there is none.</summary>
    JavaClass Class(string className);
}

/// <summary>A proxy of a Java class: static calls and construction.</summary>
public abstract class JavaClass : IDisposable
{
    protected JavaClass(string name) => Name = name;

    public string Name { get; }

    public abstract void CallStatic(string method, params object?[] args);
    public abstract T CallStatic<T>(string method, params object?[] args);
    public abstract T GetStatic<T>(string field);

    /// <summary>Constructs an object of this class with the given constructor arguments.</summary>
    public abstract JavaObject New(params object?[] args);

    public abstract void Dispose();
}

/// <summary>A reference to a Java object: instance calls.</summary>
public abstract class JavaObject : IDisposable
{
    public abstract void Call(string method, params object?[] args);
    public abstract T Call<T>(string method, params object?[] args);
    public abstract void Dispose();
}
