using Vespal.Engine;

namespace Vespal.Game;

/// <summary>
/// A reference-counted handle on an engine object: the object is destroyed when the last handle
/// is released. Handles are made with <see cref="Create"/> and <see cref="AddRef"/>.
/// </summary>
public sealed class SharedObject<T> : IDisposable where T : EngineObject
{
    /// <summary>What all handles of one object share.</summary>
    sealed class State(T value)
    {
        public T? Value = value;
        public int RefCount = 1;
        public bool Destroyed;
    }

    State? state;

    SharedObject(State state) => this.state = state;

    /// <summary>A first handle on <paramref name="value"/>, which must be a live engine object.</summary>
    public static SharedObject<T> Create(T value)
    {
        if (!EngineObject.Exists(value)) throw new ArgumentNullException(nameof(value));
        return new SharedObject<T>(new State(value));
    }

    /// <summary>The object; null once this handle is released, the state is destroyed, or the object is gone.</summary>
    public T? Value => state is { Destroyed: false, Value: { IsAlive: true } value } ? value : null;

    public bool IsValid => Value is not null;

    /// <summary>A new handle on the same object.</summary>
    public SharedObject<T> AddRef()
    {
        var s = state ?? throw new ObjectDisposedException("SharedObject");
        if (s.Destroyed) throw new InvalidOperationException("Object already destroyed.");
        Interlocked.Increment(ref s.RefCount);
        return new SharedObject<T>(s);
    }

    /// <summary>Gives this handle up; the last one destroys the object. Harmless when repeated.</summary>
    public void Release()
    {
        var s = Interlocked.Exchange(ref state, null);
        if (s is null) return;
        if (Interlocked.Decrement(ref s.RefCount) != 0 || s.Destroyed) return;
        s.Destroyed = true;
        if (EngineObject.Exists(s.Value)) s.Value.Destroy();
        s.Value = null;
    }

    public void Dispose() => Release();
}
