/*
 * Follows a post effect from the volumes in a world to the blits it leaves behind. The volumes are
 * blended into one TintVolume; TintFeature reads it for a camera and, if the camera qualifies,
 * queues its TintPass, which tints the camera's picture through a temporary texture. Rig joins a
 * world, a pipeline and a headless renderer around one shared draw list, so a test sets up
 * volumes, steps the host and reads the recorded blits. Blending and clamping are also tested
 * without a world, and the last class runs the effect through UI canvases down to screen pixels.
 */
using System.Numerics;
using Vespal.Engine.Assets;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.Tests.Rendering;

/// <summary>A small post effect built the way the game builds its own: a volume, a feature and a pass.</summary>
public sealed class TintVolume : VolumeComponent
{
    /// <summary>
    /// The default of 0 keeps the effect off, so it does nothing until some volume overrides the
    /// amount.
    /// </summary>
    public ClampedFloatParameter amount = new(0f, 0f, 1f);
    public ClampedFloatParameter scale = new(1f, 0.1f, 10f);
    public BoolParameter useUnscaledTime = new(true);

    public override bool IsActive() => amount.Value > 0f;
}

/// <summary>
/// OnCameraSetup has to run before Execute, as it supplies the picture to work on. The feature sets
/// Amount before it queues the pass.
/// </summary>
public sealed class TintPass(Material material) : RenderPass("Tint")
{
    /// <summary>
    /// This one belongs to the camera and is only borrowed. The pass creates the temporary below
    /// and destroys it itself.
    /// </summary>
    RenderTexture? colour;
    RenderTexture? temporary;
    public float Amount;

    public override void OnCameraSetup(RenderCamera camera) => colour = camera.ColorTarget;

    public override void Execute(RenderPassContext context)
    {
        if (colour is null) return;
        // The temporary is kept between frames and replaced only when the picture changes size,
        // with the old one destroyed first so that it does not leak.
        if (temporary is null || temporary.Width != colour.Width || temporary.Height != colour.Height)
        {
            temporary?.Destroy();
            temporary = new RenderTexture(colour.Width, colour.Height, name: "_TintTemporaryColor");
        }
        // Uniforms are recorded in the order they are first set, and a test expects _Tint before
        // _Amount.
        material.SetVector("_Tint", new Vector4(1, 0, 0, 1));
        material.SetFloat("_Amount", Amount);
        // The tinted result goes to the temporary and is then copied back without a material, so
        // no blit reads and writes the same texture. One run therefore records two blits.
        context.Blit(colour, temporary, material);
        context.Blit(temporary, colour);
    }

    public override void Dispose() => temporary?.Destroy();
}

/// <summary>
/// An empty targetCamera lets the effect run for game cameras of any name.
/// </summary>
public sealed class TintFeature(string targetCamera = "SpriteCamera") : RendererFeature("Tint")
{
    public TintPass? Pass { get; private set; }

    public override void Create(RenderPipeline pipeline)
    {
        // A second call would replace the pass, so the old one gives up its texture first. If the
        // shader cannot be found, Pass stays null and AddRenderPasses queues nothing.
        Pass?.Dispose();
        Pass = pipeline.FindShader("Hidden/Vespal/Tint") is { } shader ? new TintPass(new Material(shader)) : null;
    }

    public override void AddRenderPasses(RenderCamera camera, RenderPassQueue queue, RenderPipeline pipeline)
    {
        // The kind is tested as well as the name, because a scene view camera may carry the same
        // name as the game camera.
        if (Pass is null || camera.Kind != CameraKind.Game) return;
        if (targetCamera.Length > 0 && camera.Name != targetCamera) return;
        var volume = pipeline.Volumes.GetComponent<TintVolume>();
        if (!volume.IsActive()) return;
        // The blended amount is copied into the pass here, so Execute does not look at the volumes
        // again.
        Pass.Amount = volume.amount.Value;
        queue.Enqueue(Pass);
    }

    public override void Dispose() => Pass?.Dispose();
}

public class PostPassTests
{
    static string ShippedResources => Path.Combine(AppPaths.FindContentRoot()!, BuiltinResources.FolderName);

    /// <summary>Draws two cameras into their targets and runs the pipeline for each, then shows them.</summary>
    sealed class CameraDrawer(DrawList list, RenderPipeline pipeline, params RenderCamera[] cameras) : IWorldSystem
    {
        /// <summary>
        /// Emptying the list in the layout phase, ahead of drawing, keeps last frame's commands and
        /// blits out of this one.
        /// </summary>
        public void Layout(World world) => list.Reset();

        public void Draw(World world)
        {
            foreach (var camera in cameras)
            {
                // The clear must sit between push and pop to land in the camera's own texture
                // rather than on the screen.
                list.PushTarget(camera.ColorTarget);
                list.Clear(Color.White);
                list.PopTarget();
                pipeline.RenderCamera(world, list, camera);
            }
        }
    }

    /// <summary>
    /// Holds three cameras: two game cameras with different names, and a scene view camera that
    /// shares the name SpriteCamera, so that filtering by name and by kind can be told apart.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly DrawList List = new();
        public readonly RenderPipeline Pipeline;
        public readonly HeadlessRenderer Renderer;
        public readonly RenderCamera Sprite = new("SpriteCamera", new RenderTexture(4, 4, name: "sprite colour"));
        public readonly RenderCamera Ui = new("UICamera", new RenderTexture(4, 4, name: "ui colour"));
        public readonly RenderCamera Scene = new("SpriteCamera", new RenderTexture(4, 4, name: "scene view colour"), CameraKind.SceneView);

        public Rig(string resources, RendererFeature? feature = null)
        {
            Pipeline = new RenderPipeline(new BuiltinResources(resources));
            if (feature is not null) Pipeline.AddFeature(feature);
            Renderer = new HeadlessRenderer(List, 4, 4);
            Host.World.AddSystem(new CameraDrawer(List, Pipeline, Sprite, Ui, Scene));
            Host.World.AddSystem(Renderer);
        }

        /// <summary>
        /// Every call makes its own profile and overrides only the amount; the other parameters
        /// keep their defaults.
        /// </summary>
        public Volume AddVolume(float amount, float weight = 1, float priority = 0)
        {
            var profile = new VolumeProfile();
            profile.Add<TintVolume>().amount.Override(amount);
            var volume = Host.World.CreateObject("Volume").AddComponent<Volume>();
            volume.Profile = profile;
            volume.Weight = weight;
            volume.Priority = priority;
            return volume;
        }

        public void Dispose()
        {
            Pipeline.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void The_pass_runs_only_for_the_named_game_camera_while_its_volume_is_active_and_records_its_uniforms()
    {
        using var rig = new Rig(ShippedResources, new TintFeature());
        // With no volume the blended amount is the default 0, the effect is inactive and nothing
        // is queued.
        rig.Host.Step();
        Assert.Empty(rig.Renderer.Blits);

        var volume = rig.AddVolume(0.25f);
        rig.Host.Step();

        // Three cameras are drawn, yet there are two blits: out to the temporary and back, for the
        // sprite camera alone.
        Assert.Equal(2, rig.Renderer.Blits.Count);
        var pass = rig.Renderer.Blits[0];
        Assert.Equal(("sprite colour", "_TintTemporaryColor", "Hidden/Vespal/Tint"), (pass.Source, pass.Destination, pass.Shader));
        Assert.Equal(["_Tint", "_Amount"], pass.Uniforms.Select(u => u.Name));
        Assert.Equal(0.25f, pass.Uniform("_Amount"));
        Assert.Equal(("_TintTemporaryColor", "sprite colour", null), (rig.Renderer.Blits[1].Source, rig.Renderer.Blits[1].Destination, rig.Renderer.Blits[1].Shader));

        volume.Enabled = false;
        rig.Host.Step();
        // An empty list here also shows that Blits holds the last frame's blits and does not pile
        // up.
        Assert.Empty(rig.Renderer.Blits);
    }

    [Fact]
    public void With_no_target_name_every_game_camera_gets_the_pass()
    {
        using var rig = new Rig(ShippedResources, new TintFeature(targetCamera: ""));
        rig.AddVolume(1f);
        rig.Host.Step();
        // The copies back have no shader, so the filter leaves one entry per tinted camera. The
        // scene view camera is missing because of its kind.
        Assert.Equal(["sprite colour", "ui colour"], rig.Renderer.Blits.Where(b => b.Shader is not null).Select(b => b.Source));
    }

    [Fact]
    public void A_shader_that_fails_to_load_is_reported_and_its_pass_is_skipped()
    {
        using var dir = new TempDir();
        // The folders below Shaders follow the shader's name, Hidden/Vespal/Tint, so the pipeline
        // finds this file and then fails to load it.
        var shaders = Path.Combine(dir.Path, "Shaders", "Hidden", "Vespal");
        Directory.CreateDirectory(shaders);
        File.WriteAllBytes(Path.Combine(shaders, "Tint.frag"), [0xFF, 0xFE, 0x00]);
        // Capturing starts before the rig is built, so an error logged while the feature is being
        // added is caught too.
        using var log = Log.Capture();

        var feature = new TintFeature();
        using var rig = new Rig(dir.Path, feature);
        rig.AddVolume(1f);
        rig.Host.Step();

        Assert.Null(feature.Pass);
        Assert.Empty(rig.Renderer.Blits);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Tint.frag"));
    }

    sealed class BrokenFeature : RendererFeature
    {
        public BrokenFeature() : base("Broken") { }
        public override void Create(RenderPipeline pipeline) { }
        public override void AddRenderPasses(RenderCamera camera, RenderPassQueue queue, RenderPipeline pipeline) =>
            queue.Enqueue(new BrokenPass());
    }

    sealed class BrokenPass() : RenderPass("Broken")
    {
        public override void Execute(RenderPassContext context) => throw new InvalidOperationException("no target");
    }

    [Fact]
    public void A_pass_that_throws_is_reported_and_skipped_while_the_others_run()
    {
        using var log = Log.Capture();
        using var rig = new Rig(ShippedResources, new BrokenFeature());
        // The tint is added after the broken feature, and its two blits must still appear although
        // the other pass throws.
        rig.Pipeline.AddFeature(new TintFeature());
        rig.AddVolume(1f);
        rig.Host.Step();

        Assert.Equal(2, rig.Renderer.Blits.Count);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("render pass Broken failed") && m.Contains("no target"));
    }

    [Fact]
    public void Volumes_blend_their_overrides_in_priority_order_by_weight_over_the_defaults()
    {
        var stack = new VolumeStack();
        Volume Make(float priority, float weight, Action<TintVolume> set)
        {
            var profile = new VolumeProfile();
            set(profile.Add<TintVolume>());
            // These volumes belong to no world; they are handed straight to the stack.
            return new Volume { Profile = profile, Priority = priority, Weight = weight };
        }

        stack.Update([]);
        // The component is fetched once and read again after later updates, so Update has to
        // refresh this same object.
        var blended = stack.GetComponent<TintVolume>();
        Assert.Equal((0f, 1f, true), (blended.amount.Value, blended.scale.Value, blended.useUnscaledTime.Value));
        Assert.False(blended.IsActive());
        Assert.False(blended.amount.OverrideState);

        var high = Make(10, 0.5f, v => v.amount.Override(1f));
        var low = Make(0, 1f, v => { v.amount.Override(0.4f); v.useUnscaledTime.Override(false); });
        var idle = Make(5, 1f, v => v.scale.Value = 7f); // set but not overridden: no effect
        // The volumes are passed out of priority order on purpose. Applied as listed, high would
        // give 0.5 and low at full weight would then leave 0.4 instead of 0.7.
        stack.Update([high, low, idle]);

        // low first: 0 -> 0.4; then high at half weight: 0.4 -> 0.7.
        Assert.Equal(0.7f, blended.amount.Value, 5);
        Assert.Equal(1f, blended.scale.Value);
        Assert.False(blended.useUnscaledTime.Value);
        Assert.True(blended.IsActive());
        Assert.True(blended.amount.OverrideState);

        // A weight of 0 adds nothing, and the values of the previous update are gone: every update
        // starts again from the defaults, so useUnscaledTime is true once more.
        stack.Update([Make(0, 0f, v => v.amount.Override(1f))]);
        Assert.Equal(0f, blended.amount.Value);
        Assert.True(blended.useUnscaledTime.Value);
    }

    [Fact]
    public void Clamped_parameters_stay_in_their_range()
    {
        var p = new ClampedFloatParameter(0.25f, 0.1f, 10f);
        p.Value = 50f;
        Assert.Equal(10f, p.Value);
        // Override clamps just as the setter does: 50 became 10, and -3 becomes 0.1.
        p.Override(-3f);
        Assert.Equal(0.1f, p.Value);
        p.Value = float.NaN;
        Assert.Equal(0.1f, p.Value);
        // Halfway is 0.1 + (10 - 0.1) x 0.5 = 5.05.
        Assert.Equal(5.05f, p.Interpolate(0.1f, 10f, 0.5f), 4);
        // The minimum 1 lies above the maximum 0, which is refused at construction.
        Assert.Throws<ArgumentException>(() => new ClampedFloatParameter(0, 1, 0));
    }
}

public class PostProcessedCameraTests
{
    [Fact]
    public void A_post_processed_camera_draws_its_canvases_into_its_picture_runs_the_passes_and_shows_it_under_the_overlays()
    {
        using var host = new HeadlessHost();
        var frame = new FrameDrawList(8, 8);
        host.World.AddSystem(frame);
        var ui = Engine.UI.UiSystem.Install(host.World, frame);
        var resources = new BuiltinResources(Path.Combine(AppPaths.FindContentRoot()!, BuiltinResources.FolderName));
        // The headless renderer needs a CPU version of the shader to change pixels; without one
        // the blit only copies the picture and the result would stay white. It is registered
        // before the feature that looks the shader up is added.
        resources.RegisterCpuShader("Hidden/Vespal/Tint", new RedTint());
        ui.Pipeline = new RenderPipeline(resources);
        ui.Pipeline.AddFeature(new TintFeature());
        var renderer = new HeadlessRenderer(frame.List, 8, 8);
        host.World.AddSystem(renderer);

        // The name has to match TintFeature's default target camera, or the pass is never queued.
        var camera = host.World.CreateObject("SpriteCamera").AddComponent<Camera>();
        camera.PostProcessing = true;
        var back = host.World.CreateObject("Back").AddComponent<Engine.UI.Canvas>();
        back.RenderMode = Engine.UI.CanvasRenderMode.ScreenCamera;
        back.WorldCamera = camera;
        var fill = back.Rect.CreateChild("Fill");
        fill.FillParent();
        fill.Owner.AddComponent<Engine.UI.Image>().Color = Color.White;
        var overlay = host.World.CreateObject("Overlay").AddComponent<Engine.UI.Canvas>();
        var corner = overlay.Rect.CreateChild("Corner");
        // Anchor and pivot at (0, 1) pin the square to the top left, since y points up in the UI
        // while pixel row 0 is the top. At half the size it covers pixel (0, 0) but not (7, 7).
        corner.AnchorMin = corner.AnchorMax = new Vector2(0, 1);
        corner.Pivot = new Vector2(0, 1);
        corner.SizeDelta = new Vector2(overlay.Rect.Rect.Width / 2, overlay.Rect.Rect.Height / 2);
        corner.Owner.AddComponent<Engine.UI.Image>().Color = new Color(0, 0, 1, 1);

        var profile = new VolumeProfile();
        profile.Add<TintVolume>().amount.Override(1f);
        host.World.CreateObject("Volume").AddComponent<Volume>().Profile = profile;
        host.Step();

        Assert.Equal(["SpriteCamera colour", "_TintTemporaryColor"], renderer.Blits.Select(b => b.Source));
        Assert.Equal(new Color32(255, 0, 0, 255), renderer.Screen.GetPixel32(7, 7));   // the camera's picture, tinted red
        Assert.Equal(new Color32(0, 0, 255, 255), renderer.Screen.GetPixel32(0, 0));   // the overlay on top

        // With its effects off, or without post-processing, the camera's canvases draw straight to the screen.
        host.World.FindFirst<Volume>()!.Enabled = false;
        host.Step();
        Assert.Empty(renderer.Blits);
        // With no active effect the camera's texture is not even a target of the list, so the
        // detour is skipped as a whole.
        Assert.DoesNotContain(frame.List.Targets, t => t.Name == "SpriteCamera colour");
        Assert.Equal(new Color32(255, 255, 255, 255), renderer.Screen.GetPixel32(7, 7));
        Assert.Equal(new Color32(0, 0, 255, 255), renderer.Screen.GetPixel32(0, 0));

        // The volume is switched on again, so only the camera's own setting can explain the
        // missing blits below.
        host.World.FindFirst<Volume>()!.Enabled = true;
        camera.PostProcessing = false;
        host.Step();
        Assert.Empty(renderer.Blits);
        Assert.Equal(new Color32(255, 255, 255, 255), renderer.Screen.GetPixel32(7, 7));
    }

    /// <summary>The tint at full amount towards red, on the CPU.</summary>
    sealed class RedTint : ICpuShader
    {
        /// <summary>
        /// The material is ignored, so the result does not depend on the uniforms: white turns into
        /// pure red and alpha is kept. Source and destination must be the same size, as the pixels
        /// are written back one for one.
        /// </summary>
        public void Run(Texture2D source, Texture2D destination, Material material)
        {
            var pixels = source.GetPixels32();
            for (var i = 0; i < pixels.Length; i++) pixels[i] = pixels[i] with { G = 0, B = 0 };
            destination.SetPixels32(pixels);
        }
    }
}
