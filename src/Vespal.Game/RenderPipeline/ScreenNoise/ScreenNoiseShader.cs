/*
 * Computes the noise effect on the CPU, one destination pixel at a time. Run reads the values that
 * ScreenNoiseRenderPass put in the material, works out a sideways shift for each row, then samples
 * the source there and adds grain and speckle before darkening by the scan line. All randomness
 * comes from Hash, so equal inputs and time give an equal picture.
 */
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.RenderPipeline;

/// <summary>
/// The managed twin of "Hidden/Vespal/ScreenNoise" (content/resources/Shaders), for the headless
/// renderer: the same grain, scan lines, bands, distortion and speckle, sampled at the nearest pixel.
/// </summary>
public sealed class ScreenNoiseShader : ICpuShader
{
    const float Bands = 48f;

    public void Run(Texture2D source, Texture2D destination, Material material)
    {
        float k = Math.Clamp(material.GetFloat("_Intensity"), 0f, 1f);
        // The lower bound keeps the divisions by grainScale below away from zero.
        float grainIntensity = material.GetFloat("_GrainIntensity"), grainScale = Math.Max(material.GetFloat("_GrainScale"), 0.1f);
        float scanlineIntensity = material.GetFloat("_ScanlineIntensity"), scanlineCount = material.GetFloat("_ScanlineCount");
        float scanlineSpeed = material.GetFloat("_ScanlineSpeed");
        float bandIntensity = material.GetFloat("_HorizontalNoiseIntensity"), bandSpeed = material.GetFloat("_HorizontalNoiseSpeed");
        float distortion = material.GetFloat("_DistortionIntensity"), colourNoise = material.GetFloat("_ColorNoiseIntensity");
        float time = material.GetFloat("_NoiseTime");
        // Grain and band offsets change 24 times a second: a time of 2.5 gives frame 60.
        float frame = MathF.Floor(time * 24f);

        int sw = source.Width, sh = source.Height, dw = destination.Width, dh = destination.Height;
        var pixels = new Color32[dw * dh];
        for (var row = 0; row < dh; row++)
        {
            // Shader space: v runs up from the bottom row.
            var v = 1f - (row + 0.5f) / dh;
            var band = MathF.Floor(v * Bands + time * bandSpeed);
            // The hash part moves a band by at most 0.025 of the width either way; the sine adds a
            // smooth sway of up to distortion.
            var shift = (Hash(band, frame, 7f) - 0.5f) * bandIntensity * 0.05f * k
                + MathF.Sin(v * 24f + time * 2f) * distortion * k;
            for (var x = 0; x < dw; x++)
            {
                // Clamping repeats the edge pixel where the shift leaves the picture; u can then
                // be exactly 1, hence the limit to sw - 1.
                var u = Math.Clamp((x + 0.5f) / dw + shift, 0f, 1f);
                var sx = Math.Min((int)(u * sw), sw - 1);
                var sy = Math.Min((int)((1f - v) * sh), sh - 1);
                var c = source.GetPixel32(sx, sy);
                float px = MathF.Floor(u * sw / grainScale), py = MathF.Floor(v * sh / grainScale);
                var grain = (Hash(px, py, frame) - 0.5f) * grainIntensity * k;
                // Ranges from 1 - scanlineIntensity * k to 1, so lines only darken.
                var line = 1f - scanlineIntensity * k * (0.5f + 0.5f * MathF.Sin((v * scanlineCount + time * scanlineSpeed) * MathF.Tau));
                var r = Channel(c.R, grain + (Hash(px, py, frame + 1f) - 0.5f) * colourNoise * k, line);
                var g = Channel(c.G, grain + (Hash(px, py, frame + 2f) - 0.5f) * colourNoise * k, line);
                var b = Channel(c.B, grain + (Hash(px, py, frame + 3f) - 0.5f) * colourNoise * k, line);
                pixels[row * dw + x] = new Color32(r, g, b, c.A);
            }
        }
        destination.SetPixels32(pixels);
    }

    /// <summary>
    /// Clamping before the cast prevents byte wrap-around: 128 with add 0 and scale 0.85 gives
    /// 108.8, stored as 109.
    /// </summary>
    static byte Channel(byte value, float add, float scale) =>
        (byte)MathF.Round(Math.Clamp((value / 255f + add) * scale, 0f, 1f) * 255f);

    /// <summary>A hash of whole numbers in 0..1, as the shader computes it.</summary>
    public static float Hash(float x, float y, float z)
    {
        unchecked
        {
            // The offset makes small negative cells, which a negative band speed produces,
            // positive before the cast.
            uint qx = (uint)((int)x + 65536), qy = (uint)((int)y + 65536), qz = (uint)((int)z + 65536);
            var h = (qx * 73856093u) ^ (qy * 19349663u) ^ (qz * 83492791u);
            h ^= h >> 13;
            h *= 1274126177u;
            h ^= h >> 16;
            // Keeps the low 24 bits, which a float holds exactly; both 0 and 1 can occur.
            return (h & 16777215u) / 16777215f;
        }
    }
}
