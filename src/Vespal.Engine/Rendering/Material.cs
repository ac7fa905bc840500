using System.Numerics;

namespace Vespal.Engine.Rendering;

public enum ShaderUniformKind { Float, Vector2, Vector3, Vector4 }

/// <summary>One named uniform value; a float sits in X, a two- or three-part vector in the first parts.</summary>
public readonly record struct ShaderUniform(string Name, ShaderUniformKind Kind, Vector4 Value)
{
    public float Float => Value.X;

    public override string ToString() => Kind switch
    {
        ShaderUniformKind.Float => FormattableString.Invariant($"{Name}={Value.X}"),
        ShaderUniformKind.Vector2 => FormattableString.Invariant($"{Name}=({Value.X}, {Value.Y})"),
        ShaderUniformKind.Vector3 => FormattableString.Invariant($"{Name}=({Value.X}, {Value.Y}, {Value.Z})"),
        _ => FormattableString.Invariant($"{Name}=({Value.X}, {Value.Y}, {Value.Z}, {Value.W})"),
    };
}

/// <summary>
/// A shader with values for its uniforms. Uniforms keep the order in which they were first set; a
/// later set changes the value in place. A uniform never set reads as 0.
/// </summary>
public sealed class Material : INamed
{
    readonly List<ShaderUniform> uniforms = [];

    public Material(Shader shader, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name ?? shader.Name;
    }

    /// <summary>A copy with the same shader and uniform values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        uniforms.AddRange(source.uniforms);
    }

    public Shader Shader { get; }
    public string Name { get; set; }

    /// <summary>The uniforms set so far, in the order they were first set.</summary>
    public IReadOnlyList<ShaderUniform> Uniforms => uniforms;

    /// <summary>Grows with every set, so a host can tell when to upload the values again.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) => Set(name, ShaderUniformKind.Float, new Vector4(value, 0, 0, 0));
    public void SetVector(string name, Vector2 value) => Set(name, ShaderUniformKind.Vector2, new Vector4(value, 0, 0));
    public void SetVector(string name, Vector3 value) => Set(name, ShaderUniformKind.Vector3, new Vector4(value, 0));
    public void SetVector(string name, Vector4 value) => Set(name, ShaderUniformKind.Vector4, value);

    public float GetFloat(string name) => Find(name) is { } i ? uniforms[i].Value.X : 0f;
    public Vector4 GetVector(string name) => Find(name) is { } i ? uniforms[i].Value : Vector4.Zero;
    public bool HasUniform(string name) => Find(name) is not null;

    void Set(string name, ShaderUniformKind kind, Vector4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var uniform = new ShaderUniform(name, kind, value);
        if (Find(name) is { } i) uniforms[i] = uniform;
        else uniforms.Add(uniform);
        Version++;
    }

    int? Find(string name)
    {
        for (var i = 0; i < uniforms.Count; i++)
            if (uniforms[i].Name == name) return i;
        return null;
    }

    public override string ToString() => $"Material '{Name}' ({Shader.Name})";
}
