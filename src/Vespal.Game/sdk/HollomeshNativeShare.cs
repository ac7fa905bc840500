/*
 * Saves an image as a JPG under the persistent data folder and passes its path, with a text, to
 * HMCoreUtils.SocialShare. ShareTexture and ShareScreenShot start ShareRoutine, which spreads the
 * work over several frames. The path is fixed, so a share overwrites the file of the one before.
 * In the editor the file is still written, but Share sends nothing.
 */
using System.Collections;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Game.Sdk;

/// <summary>Writes the screen or a texture to a JPG in the data folder and hands it to the share sheet.</summary>
public sealed class HollomeshNativeShare : SingletonMono<HollomeshNativeShare>
{
    const int JpgQuality = 90;

    static string WorkDirectory => SdkEnvironment.CurrentWorld.App.PersistentDataPath + "/datas";
    public static string ImagePath => WorkDirectory + "/screencapture.jpg";

    public void ShareTexture(string title, string desc, string url, Texture2D? texture)
    {
        if (texture is null) ShareScreenShot(title, desc, url);
        else StartRoutine(ShareRoutine(title, desc, url, texture));
    }

    public void ShareScreenShot(string title, string desc, string url) => StartRoutine(ShareRoutine(title, desc, url, null));

    public void Share(string title, string desc, string url, string imagePath)
    {
        if (!SdkEnvironment.Current.IsEditor) HMCoreUtils.SocialShare(title, desc, url, imagePath);
    }

    IEnumerator ShareRoutine(string title, string desc, string url, Texture2D? texture)
    {
        if (!Directory.Exists(WorkDirectory))
        {
            Log.Info("create temp screenshot directory");
            Directory.CreateDirectory(WorkDirectory);
        }
        // Waits until the frame is drawn, so that ReadScreen copies a finished picture.
        yield return Wait.EndOfFrame;
        if (texture is null)
        {
            texture = new Texture2D(1, 1, TextureFormat.RGB24, name: "screencapture");
            if (!ScreenCapture.ReadScreen(World, texture))
            {
                Log.Error("HollomeshNativeShare: the screen cannot be read back; nothing is shared.");
                yield break;
            }
        }
        // The write has returned before the path is handed on, so the receiver is not given a
        // half-written file.
        File.WriteAllBytes(ImagePath, texture.EncodeToJPG(JpgQuality));
        yield return Wait.EndOfFrame;
        yield return Wait.RealSeconds(0.2f);
        Instance.Share(title, desc, url, ImagePath);
    }
}
