/*
 * Supplies the SDK's two overlay screens, a waiting panel and a store dialog, from code instead of
 * asset files. A static table maps each public path constant to a prefab, and the prefab's builder
 * method fills a bare root object with a canvas and its controls. Callers go through Instantiate,
 * which looks the path up and hands the prefab to the parent's world.
 */
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game.Sdk;

/// <summary>The SDK's built-in interface resources, built in code and instantiated by path.</summary>
public static class SdkResources
{
    public const string ModelWait = "UI/_Hollomesh_ModelWait";
    public const string FakeStoreDialog = "UI/_Hollomesh_FakeStoreDialog";
    /// <summary>
    /// ModelWait sorts at this order and the store dialog one higher, at 901, so the two do not
    /// tie.
    /// </summary>
    const int OverlayOrder = 900;

    static readonly Dictionary<string, Prefab> Prefabs = new(StringComparer.Ordinal)
    {
        [ModelWait] = new Prefab("_Hollomesh_ModelWait", BuildModelWait),
        [FakeStoreDialog] = new Prefab("_Hollomesh_FakeStoreDialog", BuildFakeStoreDialog),
    };

    /// <summary>A new copy of the resource under <paramref name="parent"/>; null with an error for an unknown path.</summary>
    public static SceneObject? Instantiate(string path, SceneObject parent)
    {
        // Matching is ordinal, so a path that differs only in case counts as unknown. A null path
        // throws here instead of returning null.
        if (!Prefabs.TryGetValue(path, out var prefab))
        {
            Log.Error($"No built-in SDK resource '{path}'.");
            return null;
        }
        return parent.World.Instantiate(prefab, parent);
    }

    // A full-screen panel that takes every pointer event while a purchase starts.
    static void BuildModelWait(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = OverlayOrder;
        ScreenCanvas.Fill(canvas.Rect, "Blocker", new Color(0, 0, 0, 0.45f)).PointerTarget = true;
        var frame = ScreenCanvas.DesignFrame(canvas.Rect);
        ScreenCanvas.Text(frame, "Waiting", new Rect(760, 500, 400, 80), 48, Color.White, "…");
    }

    /// <summary>
    /// The layout keeps a 40-unit margin: the background spans x 560 to 1360, the texts 600 to
    /// 1320, and the buttons 600 to 940 and 980 to 1320, which leaves 40 between them.
    /// </summary>
    static void BuildFakeStoreDialog(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = OverlayOrder + 1;
        ScreenCanvas.Fill(canvas.Rect, "Backdrop", new Color(0, 0, 0, 0.5f)).PointerTarget = true;
        var panel = ScreenCanvas.DesignFrame(canvas.Rect, "DialogPanel");
        ScreenCanvas.Box(panel, "Background", new Rect(560, 340, 800, 400), new Color(0.12f, 0.14f, 0.2f, 0.96f));
        ScreenCanvas.Text(panel, "DialogTitle", new Rect(600, 360, 720, 60), 40, Color.White, "Store");
        ScreenCanvas.Text(panel, "DialogMessage", new Rect(600, 440, 720, 160), 36, Color.White);
        MakeButton(panel, "ButtonOK", new Rect(600, 630, 340, 80), "OK");
        MakeButton(panel, "ButtonCancel", new Rect(980, 630, 340, 80), "Cancel");
        root.AddComponent<FakeStoreDialog>();
    }

    /// <summary>
    /// The text, a faint image and the button component all sit on the label's own object, so
    /// finding that object by name gives all three.
    /// </summary>
    static void MakeButton(UiRect panel, string name, Rect place, string text)
    {
        var label = ScreenCanvas.Text(panel, name, place, 36, Color.White, text);
        var hit = label.Owner.AddComponent<Image>();
        hit.Color = new Color(1, 1, 1, 0.08f);
        label.Owner.AddComponent<Button>();
    }
}
