using Vespal.Engine.Images;

namespace Vespal.Engine.Rendering;

/// <summary>
/// The letterbox pass "Hidden/Vespal/Letterbox": fits the whole source picture into the target without
/// distortion. Its uniforms are the aspect ratios (width / height) of the two: "_SrcAspect" and
/// "_DstAspect". The GLSL lives in content/resources/Shaders; this is its managed twin.
/// </summary>
public sealed class LetterboxShader : ICpuShader
{
    public const string Name = "Hidden/Vespal/Letterbox";
    public const string SourceAspect = "_SrcAspect";
    public const string DestinationAspect = "_DstAspect";

    public void Run(Texture2D source, Texture2D destination, Material material) =>
        TextureBlit.Letterbox(source, destination, material.GetFloat(SourceAspect), material.GetFloat(DestinationAspect));
}
