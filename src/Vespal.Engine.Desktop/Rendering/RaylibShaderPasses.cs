using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vespal.Engine.Rendering;
using EngineShader = Vespal.Engine.Rendering.Shader;
using GpuShader = Raylib_cs.Shader;
using Material = Vespal.Engine.Rendering.Material;

namespace Vespal.Engine.Desktop.Rendering;

/// <summary>
/// Runs the draw list's blits on the GPU: the source texture drawn over the whole destination target
/// through the material's fragment shader, replacing its pixels. Shaders are compiled on first use
/// and kept; one that does not compile is reported once, and every blit through it is skipped, so
/// the target keeps its picture. Window thread only, inside the frame's drawing.
/// </summary>
/// <remarks>
/// In the shader, <c>fragTexCoord</c> samples <c>texture0</c> upright: for a render-target source
/// (0, 0) is the picture's bottom-left, as in GL.
/// </remarks>
public sealed class RaylibShaderPasses : IDisposable
{
    readonly Dictionary<EngineShader, Compiled?> shaders = new(ReferenceEqualityComparer.Instance);
    bool disposed;

    sealed class Compiled(GpuShader shader)
    {
        public readonly GpuShader Shader = shader;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    /// <summary>Shaders compiled and alive now.</summary>
    public int CompiledCount => shaders.Values.Count(s => s is not null);

    /// <summary>
    /// Draws all of <paramref name="source"/> over <paramref name="destination"/> through
    /// <paramref name="material"/> (null: a copy). Call it outside texture mode with no scissor; the
    /// screen is the target afterwards, so re-enter the list's current target and clip. False when
    /// the pass was skipped (a shader that does not compile, or a disposed runner).
    /// </summary>
    /// <param name="sourceIsTarget">The source is a render target, whose top row is stored last.</param>
    public bool Blit(Texture2D source, bool sourceIsTarget, RenderTexture2D destination, Material? material)
    {
        if (disposed) return false;
        Compiled? compiled = null;
        if (material is not null && (compiled = Compile(material.Shader)) is null) return false;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(destination);
        Rlgl.DisableBackfaceCulling();
        // A pass replaces the target's pixels, alpha included.
        Rlgl.DisableColorBlend();
        if (compiled is not null)
        {
            Raylib.BeginShaderMode(compiled.Shader);
            SetUniforms(compiled, material!);
        }

        var w = destination.Texture.Width;
        var h = destination.Texture.Height;
        // Drawing into a target stores its top row last, like a target source: a target is copied as it
        // is stored, a texture (top row first) is turned upright. A negative height is how the quad
        // is flipped: its rows then run from y + height up to y.
        var sourceRect = sourceIsTarget
            ? new Rectangle(0, 0, source.Width, -source.Height)
            : new Rectangle(0, 0, source.Width, source.Height);
        Raylib.DrawTexturePro(source, sourceRect, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);

        if (compiled is not null) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        return true;
    }

    Compiled? Compile(EngineShader shader)
    {
        if (shaders.TryGetValue(shader, out var known)) return known;
        GpuShader gpu;
        var code = Marshal.StringToCoTaskMemUTF8(shader.FragmentSource);
        try
        {
            unsafe { gpu = Raylib.LoadShaderFromMemory(null, (sbyte*)code); }
        }
        finally
        {
            Marshal.FreeCoTaskMem(code);
        }
        Compiled? compiled = null;
        if (Raylib.IsShaderValid(gpu) && gpu.Id != Rlgl.GetShaderIdDefault()) compiled = new Compiled(gpu);
        else
        {
            Log.Error($"The shader '{shader.Name}' did not compile (the GL messages above say why); passes through it are skipped.");
            if (gpu.Id != 0 && gpu.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(gpu);
        }
        shaders[shader] = compiled;
        return compiled;
    }

    static void SetUniforms(Compiled compiled, Material material)
    {
        foreach (var uniform in material.Uniforms)
        {
            if (!compiled.Locations.TryGetValue(uniform.Name, out var location))
            {
                location = Raylib.GetShaderLocation(compiled.Shader, uniform.Name);
                compiled.Locations[uniform.Name] = location;
            }
            // A uniform the shader does not use (or the compiler removed) has no location.
            if (location < 0) continue;
            var v = uniform.Value;
            switch (uniform.Kind)
            {
                case ShaderUniformKind.Float:
                    Raylib.SetShaderValue(compiled.Shader, location, v.X, ShaderUniformDataType.Float);
                    break;
                case ShaderUniformKind.Vector2:
                    Raylib.SetShaderValue(compiled.Shader, location, new Vector2(v.X, v.Y), ShaderUniformDataType.Vec2);
                    break;
                case ShaderUniformKind.Vector3:
                    Raylib.SetShaderValue(compiled.Shader, location, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3);
                    break;
                default:
                    Raylib.SetShaderValue(compiled.Shader, location, v, ShaderUniformDataType.Vec4);
                    break;
            }
        }
    }

    /// <summary>Frees the compiled shaders; call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var compiled in shaders.Values)
            if (compiled is not null) Raylib.UnloadShader(compiled.Shader);
        shaders.Clear();
    }
}
