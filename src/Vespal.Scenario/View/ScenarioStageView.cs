using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;

namespace Vespal.Scenario;

/// <summary>
/// Draws the engine's stage with the UI toolkit: each late step it reads the graphic manager's
/// layers and shows every picture (those fading out first, under the one fading in) as a raw image
/// with the picture's alpha; a background fading out under a new one stays as opaque as both
/// together, so the two mix without the clear colour showing through. Backgrounds cover the stage; characters stand on the bottom edge of
/// the 1920 x 1080 design frame at their position. Textures come from the asset-file service by the
/// picture's address and are held while a picture shows them.
/// </summary>
/// <remarks>Put it on a rectangle under a canvas, before the message window in the tree, so it draws under it.</remarks>
public sealed class ScenarioStageView : ScenarioEngineComponent
{
    /// <summary>A character's height on the stage as a share of the design frame's height.</summary>
    public const float CharacterHeight = 0.94f;

    /// <summary>Horizontal centres of the left and right positions, from the frame's centre, in design units.</summary>
    public const float SideOffset = 520f;

    readonly List<LayerView> layerViews = [];
    readonly Dictionary<string, AssetFile> held = new(StringComparer.Ordinal);
    readonly HashSet<string> needed = new(StringComparer.Ordinal);
    readonly List<string> released = [];
    UiRect? frame;

    /// <summary>Pictures drawn in the last late step, in drawing order (for tests and tools).</summary>
    public IReadOnlyList<RawImage> ShownImages => shown;
    readonly List<RawImage> shown = [];

    protected override void OnLateUpdate()
    {
        shown.Clear();
        if (Engine is not { } engine) return;
        var graphics = engine.GraphicManager;
        EnsureLayers(graphics.Layers);
        needed.Clear();
        for (var i = 0; i < layerViews.Count; i++)
        {
            var view = layerViews[i];
            var used = 0;
            var opaque = view.Layer.Kind == ScenarioLayerKind.Background;
            foreach (var slot in view.Layer.Slots)
            {
                // A background fading in over another mixes with it, never with what lies under both:
                // the outgoing one is drawn as opaque as the two alphas together.
                var over = opaque ? slot.Current?.Alpha ?? 0f : 0f;
                foreach (var picture in slot.Outgoing) Show(engine, view, used++, picture, Math.Min(1f, picture.Alpha + over));
                if (slot.Current is { } current) Show(engine, view, used++, current, current.Alpha);
            }
            view.HideFrom(used);
        }
        ReleaseUnneeded();
    }

    protected override void OnDestroy()
    {
        foreach (var file in held.Values) file.Unuse(this);
        held.Clear();
    }

    void Show(ScenarioEngine engine, LayerView view, int index, ScenarioPicture picture, float alpha)
    {
        var image = view.ImageAt(index);
        needed.Add(picture.Address);
        var texture = TextureOf(engine, picture.Address);
        if (texture is null || alpha <= 0f)
        {
            image.Enabled = false;
            return;
        }
        image.Enabled = true;
        image.Texture = texture;
        image.Color = new Color(1, 1, 1, Math.Clamp(alpha, 0f, 1f));
        if (view.Layer.Kind == ScenarioLayerKind.Background) Cover(image.Rect, texture);
        else Stand(image.Rect, texture, picture.Position);
        shown.Add(image);
    }

    Texture? TextureOf(ScenarioEngine engine, string address)
    {
        if (!held.TryGetValue(address, out var file))
            held[address] = file = engine.Files.Load(address, this, AssetFileType.Texture);
        return file.IsLoadEnd ? file.Texture as Texture : null;
    }

    void ReleaseUnneeded()
    {
        released.Clear();
        foreach (var address in held.Keys)
            if (!needed.Contains(address)) released.Add(address);
        foreach (var address in released)
        {
            held.Remove(address, out var file);
            file!.Unuse(this);
        }
    }

    /// <summary>Scaled to cover the whole stage, centred, its shape kept.</summary>
    void Cover(UiRect rect, Texture texture)
    {
        var stage = Rect.Size;
        var scale = MathF.Max(stage.X / Math.Max(1, texture.Width), stage.Y / Math.Max(1, texture.Height));
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(texture.Width, texture.Height) * scale;
    }

    /// <summary>Standing on the design frame's bottom edge, as tall as <see cref="CharacterHeight"/> of it.</summary>
    void Stand(UiRect rect, Texture texture, CharacterPosition position)
    {
        var height = Canvas.DesignFrame.Y * CharacterHeight;
        var width = height * texture.Width / Math.Max(1, texture.Height);
        var x = position switch
        {
            CharacterPosition.Left => -SideOffset,
            CharacterPosition.Right => SideOffset,
            _ => 0f,
        };
        rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(x, 0);
        rect.SizeDelta = new Vector2(width, height);
    }

    UiRect Rect => Owner.GetOrAddComponent<UiRect>();

    /// <summary>One container per layer, in layer order, rebuilt when the engine's layers are.</summary>
    void EnsureLayers(IReadOnlyList<ScenarioLayer> layers)
    {
        var same = layers.Count == layerViews.Count;
        for (var i = 0; same && i < layers.Count; i++) same = ReferenceEquals(layers[i], layerViews[i].Layer);
        if (same) return;
        foreach (var view in layerViews) view.Root.Owner.Destroy();
        layerViews.Clear();
        if (frame is null)
        {
            // The design frame, centred whatever the window's shape; characters stand on its bottom edge.
            frame = Rect.CreateChild("Frame");
            frame.SizeDelta = Canvas.DesignFrame;
        }
        foreach (var layer in layers)
        {
            // Backgrounds cover the whole stage; characters live in the design frame.
            var root = (layer.Kind == ScenarioLayerKind.Background ? Rect : frame).CreateChild($"Layer {layer.Name}");
            root.FillParent();
            if (layer.Kind == ScenarioLayerKind.Background) root.Owner.SetSiblingIndex(0);
            layerViews.Add(new LayerView(layer, root));
        }
        // Later layers draw over earlier ones: the background containers go first, in order.
        var order = 0;
        foreach (var view in layerViews)
            if (view.Layer.Kind == ScenarioLayerKind.Background) view.Root.Owner.SetSiblingIndex(order++);
        frame.Owner.SetSiblingIndex(order);
    }

    sealed class LayerView(ScenarioLayer layer, UiRect root)
    {
        readonly List<RawImage> images = [];

        public ScenarioLayer Layer { get; } = layer;
        public UiRect Root { get; } = root;

        public RawImage ImageAt(int index)
        {
            while (images.Count <= index)
            {
                var image = Root.CreateChild($"Picture {images.Count}").Owner.AddComponent<RawImage>();
                image.PointerTarget = false;
                images.Add(image);
            }
            return images[index];
        }

        public void HideFrom(int index)
        {
            for (var i = index; i < images.Count; i++) images[i].Enabled = false;
        }
    }
}
