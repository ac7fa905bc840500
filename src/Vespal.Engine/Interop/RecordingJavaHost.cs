namespace Vespal.Engine.Interop;

/// <summary>One call that reached the Java side: the class (static calls, construction) or the object label, the method, the arguments as passed.</summary>
public sealed record JavaCall(string Target, string Method, bool IsStatic, object?[] Args)
{
    /// <summary>The runtime types of the arguments (a boxed int shows as <see cref="int"/>).</summary>
    public Type?[] ArgTypes => Args.Select(a => a?.GetType()).ToArray();

    public override string ToString() =>
        $"{Target}{(IsStatic ? "::" : ".")}{Method}({string.Join(", ", Args.Select(a => a is string s ? $"\"{s}\"" : a?.ToString() ?? "null"))})";
}

/// <summary>A Java object played by the stand-in: named methods answered by functions of their arguments.</summary>
public sealed class FakeJavaObject
{
    internal readonly Dictionary<string, Func<object?[], object?>> Methods = new(StringComparer.Ordinal);

    public FakeJavaObject(string label) => Label = label;

    /// <summary>How calls on this object are recorded (<see cref="JavaCall.Target"/>).</summary>
    public string Label { get; }

    public FakeJavaObject On(string method, Func<object?[], object?> answer)
    {
        Methods[method] = answer;
        return this;
    }

    public FakeJavaObject On(string method, Action<object?[]> action) => On(method, args => { action(args); return null; });
}

/// <summary>A Java class played by the stand-in: static methods, static fields and an optional constructor.</summary>
public sealed class FakeJavaClass
{
    internal readonly Dictionary<string, Func<object?[], object?>> Statics = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Func<object?>> Fields = new(StringComparer.Ordinal);
    internal Func<object?[], FakeJavaObject>? Constructor;

    internal FakeJavaClass(string name) => Name = name;

    public string Name { get; }

    public FakeJavaClass Static(string method, Func<object?[], object?> answer)
    {
        Statics[method] = answer;
        return this;
    }

    public FakeJavaClass Static(string method, Action<object?[]> action) => Static(method, args => { action(args); return null; });

    public FakeJavaClass StaticField(string field, Func<object?> read)
    {
        Fields[field] = read;
        return this;
    }

    public FakeJavaClass OnNew(Func<object?[], FakeJavaObject> construct)
    {
        Constructor = construct;
        return this;
    }
}

/// <summary>
/// The desktop's and the tests' Java side: fake classes registered by their exact Java names answer
/// calls, every call is appended to <see cref="Calls"/> in order, answers and failures can be
/// scripted per method, and live references are counted. A class or method nobody registered
/// raises <see cref="JavaException"/>, as a device without the library would.
/// </summary>
public sealed class RecordingJavaHost : IJavaHost
{
    readonly Dictionary<string, FakeJavaClass> classes = new(StringComparer.Ordinal);
    readonly Dictionary<(string Target, string Method), Func<object?[], object?>> scripted = [];
    readonly List<JavaCall> calls = [];
    readonly object gate = new();
    int live;
    int activityReads;

    public RecordingJavaHost()
    {
        Activity = new FakeJavaObject("activity");
        Register(JavaPlayer.ClassName).StaticField(JavaPlayer.ActivityField, () => Activity);
    }

    /// <summary>The player's current activity, read through <see cref="JavaPlayer.ActivityField"/>.</summary>
    public FakeJavaObject Activity { get; }

    public IReadOnlyList<JavaCall> Calls { get { lock (gate) return calls.ToArray(); } }

    /// <summary>Object and class references handed out and not yet disposed.</summary>
    public int LiveReferences { get { lock (gate) return live; } }

    /// <summary>How often the activity field was read.</summary>
    public int ActivityReads { get { lock (gate) return activityReads; } }

    /// <summary>The fake class of that name, registered on first use.</summary>
    public FakeJavaClass Register(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        lock (gate)
        {
            if (!classes.TryGetValue(className, out var c)) classes[className] = c = new FakeJavaClass(className);
            return c;
        }
    }

    public bool IsRegistered(string className) { lock (gate) return classes.ContainsKey(className); }

    /// <summary>Answers <paramref name="method"/> on <paramref name="target"/> (class name or object label) with <paramref name="answer"/>, over any registered answer.</summary>
    public void Script(string target, string method, Func<object?[], object?> answer)
    {
        lock (gate) scripted[(target, method)] = answer;
    }

    /// <summary>Makes <paramref name="method"/> on <paramref name="target"/> raise <see cref="JavaException"/>.</summary>
    public void Throw(string target, string method, string message = "scripted failure") =>
        Script(target, method, _ => throw new JavaException($"{target}.{method}: {message}"));

    /// <summary>Removes a scripted answer or failure.</summary>
    public void Unscript(string target, string method)
    {
        lock (gate) scripted.Remove((target, method));
    }

    public void ClearCalls() { lock (gate) calls.Clear(); }

    /// <summary>The recorded calls of one method, in order.</summary>
    public IReadOnlyList<JavaCall> CallsOf(string method) => Calls.Where(c => c.Method == method).ToArray();

    public JavaObject PlayerActivity()
    {
        using var player = Class(JavaPlayer.ClassName);
        return player.GetStatic<JavaObject>(JavaPlayer.ActivityField);
    }

    public JavaClass Class(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        FakeJavaClass? c;
        lock (gate) classes.TryGetValue(className, out c);
        if (c is null) throw new JavaException($"java.lang.ClassNotFoundException: {className}");
        return new ClassRef(this, c);
    }

    object? Invoke(string target, string method, bool isStatic, object?[] args, Func<object?[], object?>? registered)
    {
        Func<object?[], object?>? answer;
        lock (gate)
        {
            calls.Add(new JavaCall(target, method, isStatic, args.ToArray()));
            if (!scripted.TryGetValue((target, method), out answer)) answer = registered;
        }
        if (answer is null) throw new JavaException($"java.lang.NoSuchMethodError: {target}.{method}");
        return answer(args);
    }

    T Convert<T>(object? value, string what)
    {
        if (value is FakeJavaObject fake)
        {
            if (typeof(T) == typeof(JavaObject) || typeof(T) == typeof(object)) return (T)(object)new ObjectRef(this, fake);
            throw new JavaException($"{what} answered an object where {typeof(T).Name} was asked for");
        }
        if (value is null)
        {
            if (default(T) is null) return default!;
            throw new JavaException($"{what} answered null where {typeof(T).Name} was asked for");
        }
        if (value is T t) return t;
        throw new JavaException($"{what} answered {value.GetType().Name} where {typeof(T).Name} was asked for");
    }

    void Opened() { lock (gate) live++; }
    void Closed() { lock (gate) live--; }

    sealed class ClassRef : JavaClass
    {
        readonly RecordingJavaHost host;
        readonly FakeJavaClass fake;
        bool disposed;

        public ClassRef(RecordingJavaHost host, FakeJavaClass fake) : base(fake.Name)
        {
            this.host = host;
            this.fake = fake;
            host.Opened();
        }

        public override void CallStatic(string method, params object?[] args) =>
            host.Invoke(Name, method, true, args, fake.Statics.GetValueOrDefault(method));

        public override T CallStatic<T>(string method, params object?[] args) =>
            host.Convert<T>(host.Invoke(Name, method, true, args, fake.Statics.GetValueOrDefault(method)), $"{Name}::{method}");

        public override T GetStatic<T>(string field)
        {
            if (!fake.Fields.TryGetValue(field, out var read)) throw new JavaException($"java.lang.NoSuchFieldError: {Name}.{field}");
            if (Name == JavaPlayer.ClassName && field == JavaPlayer.ActivityField) lock (host.gate) host.activityReads++;
            return host.Convert<T>(read(), $"{Name}.{field}");
        }

        public override JavaObject New(params object?[] args)
        {
            var made = host.Invoke(Name, "<init>", false, args, fake.Constructor is { } ctor ? a => ctor(a) : null);
            return new ObjectRef(host, (FakeJavaObject)made!);
        }

        public override void Dispose()
        {
            if (disposed) return;
            disposed = true;
            host.Closed();
        }
    }

    sealed class ObjectRef : JavaObject
    {
        readonly RecordingJavaHost host;
        readonly FakeJavaObject fake;
        bool disposed;

        public ObjectRef(RecordingJavaHost host, FakeJavaObject fake)
        {
            this.host = host;
            this.fake = fake;
            host.Opened();
        }

        public override void Call(string method, params object?[] args) =>
            host.Invoke(fake.Label, method, false, args, fake.Methods.GetValueOrDefault(method));

        public override T Call<T>(string method, params object?[] args) =>
            host.Convert<T>(host.Invoke(fake.Label, method, false, args, fake.Methods.GetValueOrDefault(method)), $"{fake.Label}.{method}");

        public override void Dispose()
        {
            if (disposed) return;
            disposed = true;
            host.Closed();
        }
    }
}
