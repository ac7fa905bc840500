namespace Vespal.Engine.Rendering;

/// <summary>
/// A full-screen fragment shader: GLSL 330 source with named uniforms. The host gives it the source
/// picture as <c>uniform sampler2D texture0</c>, sampled upright at <c>in vec2 fragTexCoord</c>
/// ((0, 0) is the bottom-left of a render target's picture, as in GL; the top-left of a plain
/// texture's), and takes <c>out vec4 finalColor</c>. Hosts without a GPU run its <see cref="CpuPass"/>
/// when it has one, and copy the picture through unchanged otherwise.
/// </summary>
public sealed class Shader : INamed
{
    public Shader(string name, string fragmentSource, ICpuShader? cpuPass = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        Name = name;
        FragmentSource = fragmentSource;
        CpuPass = cpuPass;
    }

    /// <summary>"Hidden/Vespal/Letterbox": the path below <c>content/resources/Shaders</c> without ".frag".</summary>
    public string Name { get; }

    public string FragmentSource { get; }

    /// <summary>The managed twin a host without a GPU runs; null when it has none.</summary>
    public ICpuShader? CpuPass { get; }

    public override string ToString() => $"Shader '{Name}'";
}

/// <summary>The same effect as a shader, in managed code, for hosts that draw on the CPU.</summary>
public interface ICpuShader
{
    /// <summary>Writes every pixel of <paramref name="destination"/> from <paramref name="source"/> with the material's uniforms.</summary>
    void Run(Images.Texture2D source, Images.Texture2D destination, Material material);
}
