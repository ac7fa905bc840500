/*
 * Tests the screen noise post-process from volume settings to drawn pixels. The nested Rig joins a
 * headless world, a render pipeline and the noise feature; a test adds a volume, steps the host,
 * renders one camera and inspects the blits recorded in the draw list. An active pass shows up as
 * two blits, one through the noise shader into a temporary target and one copying the result back.
 * Other tests cover the wrapping noise clock, the choice between scaled and unscaled time, a
 * missing shader, and the CPU version of the shader run directly on textures.
 */
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.RenderPipeline;
using EnginePipeline = Vespal.Engine.Rendering.RenderPipeline;

namespace Vespal.Game.Tests;

public sealed class ScreenNoiseTests
{
    /// <summary>
    /// Registers the CPU shader under the name the feature uses, because without a shader the
    /// feature queues no pass at all.
    /// </summary>
    static BuiltinResources Resources()
    {
        var resources = new BuiltinResources(Path.Combine(RepoPaths.Content(), BuiltinResources.FolderName));
        resources.RegisterCpuShader(ScreenNoiseRendererFeature.ShaderName, new ScreenNoiseShader());
        return resources;
    }

    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly EnginePipeline Pipeline = new(Resources());
        public readonly ScreenNoiseRendererFeature Feature;
        public readonly DrawList List = new();

        /// <summary>
        /// The configure callback runs before the feature joins the pipeline, so its camera
        /// settings are in place from the start.
        /// </summary>
        public Rig(Action<ScreenNoiseRendererFeature>? configure = null)
        {
            Feature = new ScreenNoiseRendererFeature();
            configure?.Invoke(Feature);
            Pipeline.AddFeature(Feature);
        }

        /// <summary>
        /// Returns the profile's own component, so a test can change overrides after the volume
        /// exists. A weight below 1 blends towards the defaults: intensity 0.6 at weight 0.5
        /// arrives as 0.3.
        /// </summary>
        public ScreenNoiseVolume AddVolume(float intensity, float weight = 1f)
        {
            var profile = new VolumeProfile();
            var volume = profile.Add<ScreenNoiseVolume>();
            volume.intensity.Override(intensity);
            var v = Host.World.CreateObject("Volume").AddComponent<Volume>();
            v.Profile = profile;
            v.Weight = weight;
            return volume;
        }

        /// <summary>The blits the pipeline adds for one camera this frame.</summary>
        public List<DrawCommand> Render(RenderCamera camera)
        {
            // The list is reused between calls, so it is reset first to count just this camera's
            // blits, and the result is copied out so that the next reset cannot change it.
            List.Reset();
            Pipeline.RenderCamera(Host.World, List, camera);
            return List.Blits().ToList();
        }

        public void Dispose()
        {
            // The pipeline goes before the world it renders. One test disposes the pipeline itself
            // beforehand, so a second disposal has to be harmless.
            Pipeline.Dispose();
            Host.Dispose();
        }
    }

    static RenderCamera Camera(string name, CameraKind kind = CameraKind.Game) => new(name, new RenderTexture(8, 8, name: name + " colour"), kind);

    /// <summary>
    /// For game cameras the name must match, and an empty target name accepts any of them. For
    /// scene view cameras the flag decides: with it off even a matching name is refused, with it on
    /// the name "Anything" passes.
    /// </summary>
    [Theory]
    [InlineData("SpriteCamera", CameraKind.Game, "SpriteCamera", false, true)]
    [InlineData("UICamera", CameraKind.Game, "SpriteCamera", false, false)]
    [InlineData("UICamera", CameraKind.Game, "", false, true)]
    [InlineData("SpriteCamera", CameraKind.SceneView, "SpriteCamera", false, false)]
    [InlineData("Anything", CameraKind.SceneView, "SpriteCamera", true, true)]
    public void Only_qualifying_cameras_get_the_pass(string name, CameraKind kind, string target, bool sceneView, bool queued)
    {
        using var rig = new Rig(f =>
        {
            f.targetCameraName = target;
            f.applyToSceneView = sceneView;
        });
        rig.AddVolume(0.5f);
        // Two blits make up one pass, the noise draw and the copy back, so the count is 2 or 0.
        Assert.Equal(queued ? 2 : 0, rig.Render(Camera(name, kind)).Count);
    }

    [Fact]
    public void With_the_default_volume_values_or_a_disabled_volume_no_pass_is_queued()
    {
        using var rig = new Rig();
        var camera = Camera("SpriteCamera");
        Assert.Empty(rig.Render(camera));
        var blended = rig.Pipeline.Volumes.GetComponent<ScreenNoiseVolume>();
        Assert.False(blended.IsActive());
        Assert.False(blended.IsTileCompatible());

        // This volume exists and is enabled with intensity 0, so here it is the value, not a
        // missing volume, that keeps the pass out.
        var settings = rig.AddVolume(0f);
        rig.Host.Step();
        Assert.Empty(rig.Render(camera));

        settings.intensity.Override(0.4f);
        rig.Host.Step();
        Assert.Equal(2, rig.Render(camera).Count);
        rig.Host.World.FindFirst<Volume>()!.Enabled = false;
        rig.Host.Step();
        Assert.Empty(rig.Render(camera));
    }

    [Fact]
    public void The_pass_draws_the_camera_colour_through_the_shader_with_the_eleven_values_in_order_then_copies_it_back()
    {
        using var rig = new Rig();
        var settings = rig.AddVolume(0.6f, weight: 0.5f);
        settings.grainScale.Override(3f);
        settings.scanlineCount.Override(5000f); // clamped to 1000
        var camera = Camera("SpriteCamera");
        rig.Host.Step(30);

        var blits = rig.Render(camera);
        Assert.Equal(2, blits.Count);
        var (pass, copy) = (blits[0], blits[1]);
        // The shader reads the camera colour and writes to a separate temporary target; the second
        // blit brings the result back without a material, so the noise is applied once.
        Assert.Equal((camera.ColorTarget, ScreenNoiseRenderPass.TemporaryColorName, ScreenNoiseRendererFeature.ShaderName),
            (pass.Texture, pass.Target!.Name, pass.Material!.Shader.Name));
        Assert.Equal((pass.Target, camera.ColorTarget, (Material?)null), (copy.Texture, copy.Target, copy.Material));

        // Comparing the whole sequence fixes the order of the uniforms as well as their names, and
        // the values below rely on that order.
        Assert.Equal(
            ["_Intensity", "_GrainIntensity", "_GrainScale", "_ScanlineIntensity", "_ScanlineCount", "_ScanlineSpeed",
             "_HorizontalNoiseIntensity", "_HorizontalNoiseSpeed", "_DistortionIntensity", "_ColorNoiseIntensity", "_NoiseTime"],
            pass.Material.Uniforms.Select(u => u.Name));
        // At weight 0.5 each overridden value lies halfway between its default and the override:
        // grain scale (1 + 3) / 2 = 2, and scanline count (240 + 1000) / 2 = 620. Without the
        // clamp, 5000 would give 2620. Values without an override stay at their defaults.
        float[] expected = [0.3f, 0.25f, 2f, 0.15f, 620f, 1f, 0.1f, 4f, 0.005f, 0.05f, (float)rig.Host.Time.UnscaledTime];
        Assert.Equal(expected, pass.Material.Uniforms.Select(u => u.Float), new FloatNear(1e-4f));

        // The temporary target is kept while the camera's size stays, remade when it changes.
        var temporary = rig.Feature.RenderPass!.TemporaryColor;
        rig.Render(camera);
        Assert.Same(temporary, rig.Feature.RenderPass.TemporaryColor);
        // The same camera name keeps the pass qualified, so only the size differs, 16 by 4 instead
        // of 8 by 8. The old target must also be destroyed, or each resize would leak a texture.
        rig.Render(new RenderCamera("SpriteCamera", new RenderTexture(16, 4)));
        Assert.NotSame(temporary, rig.Feature.RenderPass.TemporaryColor);
        Assert.True(temporary!.IsDestroyed);

        rig.Pipeline.Dispose();
        Assert.Null(rig.Feature.RenderPass);
    }

    /// <summary>
    /// The tolerance is absolute up to 1 and relative above it: with 1e-4, 620 may be off by 0.062
    /// but 0.3 only by 0.0001. The constant hash keeps the comparer's contract, since two values
    /// that count as equal must share a hash.
    /// </summary>
    sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance * MathF.Max(1f, MathF.Abs(a));
        public int GetHashCode(float f) => 0;
    }

    /// <summary>
    /// Whole periods of 10000 are dropped and the fraction kept: 25000.5 - 2 * 10000 = 5000.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(9999.75, 9999.75f)]
    [InlineData(10000.25, 0.25f)]
    [InlineData(25000.5, 5000.5f)]
    public void The_noise_time_wraps_at_ten_thousand_seconds(double seconds, float expected) =>
        Assert.Equal(expected, ScreenNoiseRendererFeature.NoiseTime(seconds), 3);

    [Fact]
    public void The_noise_follows_unscaled_time_while_the_game_is_paused_and_game_time_when_asked()
    {
        using var rig = new Rig();
        var settings = rig.AddVolume(1f);
        var camera = Camera("SpriteCamera");
        rig.Host.Step(10);
        // Ten normal frames followed by ten paused ones pull the two clocks apart, so the checks
        // below can tell which one the pass used.
        rig.Host.Time.TimeScale = 0f;
        rig.Host.Step(10);

        rig.Render(camera);
        var unscaled = rig.Feature.RenderPass!.Settings.time;
        Assert.Equal((float)rig.Host.Time.UnscaledTime, unscaled, 4);
        rig.Host.Step(10);
        rig.Render(camera);
        Assert.True(rig.Feature.RenderPass.Settings.time > unscaled);

        settings.useUnscaledTime.Override(false);
        rig.Host.Step();
        rig.Render(camera);
        Assert.Equal((float)rig.Host.Time.Time, rig.Feature.RenderPass.Settings.time, 4);
        // Guards the equality above: were both clocks equal, it would pass whichever one was used.
        Assert.True(rig.Host.Time.Time < rig.Host.Time.UnscaledTime);
    }

    [Fact]
    public void Without_its_shader_the_feature_adds_nothing_and_says_nothing()
    {
        using var dir = new TempDirectory();
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        // The resources point at an empty temporary folder and no CPU shader is registered. The
        // volume below has full intensity, so the missing shader is what stops the pass.
        using var pipeline = new EnginePipeline(new BuiltinResources(dir.Path));
        var feature = new ScreenNoiseRendererFeature();
        pipeline.AddFeature(feature);
        var profile = new VolumeProfile();
        profile.Add<ScreenNoiseVolume>().intensity.Override(1f);
        host.World.CreateObject("Volume").AddComponent<Volume>().Profile = profile;
        var list = new DrawList();

        pipeline.RenderCamera(host.World, list, Camera("SpriteCamera"));

        Assert.Null(feature.RenderPass);
        Assert.Empty(list.Blits());
        Assert.Empty(log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void The_cpu_twin_leaves_the_picture_alone_at_intensity_0_and_adds_moving_noise_above_it()
    {
        var source = new Texture2D(32, 16);
        source.Fill(new Color32(100, 120, 140, 255));
        var destination = new Texture2D(32, 16);
        var material = new Material(new Shader(ScreenNoiseRendererFeature.ShaderName, ""));
        var shader = new ScreenNoiseShader();

        var pass = new ScreenNoiseRenderPass(material);
        var volume = new ScreenNoiseVolume();
        // The order matters for each run: Setup takes the volume and time, ApplySettings puts them
        // on the material, and the shader then reads the material.
        pass.Setup(volume, 12.5f);
        pass.ApplySettings();
        shader.Run(source, destination, material);
        Assert.All(destination.GetPixels32(), p => Assert.Equal(new Color32(100, 120, 140, 255), p));

        volume.intensity.Value = 1f;
        pass.Setup(volume, 12.5f);
        pass.ApplySettings();
        shader.Run(source, destination, material);
        var first = destination.GetPixels32();
        // The source is one flat colour, so more than 20 different colours among the 512 pixels
        // must come from the noise.
        Assert.True(first.Distinct().Count() > 20);
        Assert.All(first, p => Assert.Equal(255, p.A));

        // Only the time changes, from 12.5 to 13.5, so a different picture shows that the noise
        // moves.
        pass.Setup(volume, 13.5f);
        pass.ApplySettings();
        shader.Run(source, destination, material);
        Assert.NotEqual(first, destination.GetPixels32());
    }
}
