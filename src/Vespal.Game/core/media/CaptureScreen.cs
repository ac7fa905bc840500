using System.Collections;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// Captures the finished frame as a 624 x 351 save thumbnail, the whole picture fitted in without
/// distortion. Every capture overwrites the same texture, so whoever keeps it must copy it.
/// </summary>
public sealed class CaptureScreen : Component
{
    public int sizeWidth = 624;
    public int sizeHeight = 351;

    Texture2D? screenTex;
    RenderTexture? rtSmall;
    Texture2D? outTex;

    /// <summary>The aspects of the last scaling pass ("_SrcAspect" and "_DstAspect").</summary>
    public float SrcAspect { get; private set; }
    public float DstAspect { get; private set; }

    /// <summary>A routine for the caller to run: waits for the end of the frame, then hands over the thumbnail.</summary>
    public IEnumerator Capture(Action<Texture2D>? onCaptured)
    {
        yield return Wait.EndOfFrame;
        var screen = UiPoints.ScreenSize(World);
        EnsureBuffers(Math.Max(1, (int)screen.X), Math.Max(1, (int)screen.Y));
        // The screen read-back gives the texture the screen's size; without one the thumbnail is black.
        if (!ScreenCapture.ReadScreen(World, screenTex!))
        {
            Log.Warning("There is no picture to capture; the thumbnail is black.");
            screenTex!.GetWritableRawData().Clear();
            screenTex.Apply();
        }
        var width = screenTex!.Width;
        var height = screenTex.Height;

        SrcAspect = (float)width / height;
        DstAspect = (float)sizeWidth / sizeHeight;
        TextureBlit.Letterbox(screenTex, rtSmall!.ColorBuffer, SrcAspect, DstAspect);
        rtSmall.ColorBuffer.Apply();

        var small = rtSmall.ColorBuffer.GetRawData();
        var output = outTex!.GetWritableRawData();
        for (int i = 0, o = 0; i + 3 < small.Length && o + 2 < output.Length; i += 4, o += 3)
        {
            output[o] = small[i];
            output[o + 1] = small[i + 1];
            output[o + 2] = small[i + 2];
        }
        outTex.Apply();
        onCaptured?.Invoke(outTex);
    }

    /// <summary>Makes the buffers, or remakes those whose size changed: the screen copy at the screen's size, the others at the thumbnail's.</summary>
    public void EnsureBuffers(int screenWidth, int screenHeight)
    {
        if (screenTex is null) screenTex = new Texture2D(screenWidth, screenHeight, TextureFormat.RGB24, name: "Capture screen");
        else if (screenTex.Width != screenWidth || screenTex.Height != screenHeight) screenTex.Reinitialize(screenWidth, screenHeight);
        if (rtSmall is null || rtSmall.Width != sizeWidth || rtSmall.Height != sizeHeight)
        {
            rtSmall?.Release();
            rtSmall?.Destroy();
            rtSmall = new RenderTexture(sizeWidth, sizeHeight, 0, RenderTextureFormat.ARGB32, "Capture small");
        }
        if (outTex is null || outTex.Width != sizeWidth || outTex.Height != sizeHeight)
        {
            outTex?.Destroy();
            outTex = new Texture2D(sizeWidth, sizeHeight, TextureFormat.RGB24, name: "Capture thumbnail");
        }
    }

    protected override void OnDestroy()
    {
        rtSmall?.Release();
        rtSmall?.Destroy();
        screenTex?.Destroy();
        outTex?.Destroy();
    }
}
