/*
 * Checks the per-frame motion of the title scenery: flower sway, lantern flicker, glow pulse and
 * soft light. Each test attaches a component to an object in a headless world, steps a number of
 * frames, then recomputes the expected value from Perlin noise of the same game time and compares
 * it with what the component wrote to its UiRect, Light2D or Image. The formulas are repeated here
 * on purpose of comparison, so changing a speed or amplitude in a component means changing it here
 * too. The last test covers lantern parts that lack the light or image they drive.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game.Tests;

public sealed class SceneryMotionTests
{
    const int Seed = 7;

    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do through a using
    /// on the deconstructed value.
    /// </summary>
    static (HeadlessHost Host, SceneObject Obj) Rig()
    {
        var host = new HeadlessHost();
        return (host, host.World.CreateObject("Scenery"));
    }

    static float Time(HeadlessHost host) => (float)host.Time.Time;

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(90)]
    [InlineData(241)]
    public void A_flower_tilts_about_the_view_axis_by_the_noise_of_game_time_and_its_own_seed(int frames)
    {
        var (host, obj) = Rig();
        using var _ = host;
        var sway = obj.AddComponent<FlowerWindSway>(s => s.Random = new RandomSource(Seed));
        var rect = obj.GetOrAddComponent<UiRect>();
        host.Step(frames);

        // A second source with the same seed repeats the component's first draw, so this holds
        // only while the component takes its seed from the first value of its Random.
        var seed = new RandomSource(Seed).Value * 100f;
        Assert.Equal(seed, sway._randomSeed);
        var n = Noise.Perlin(Time(host) * 1.5f + seed * 0.5f, 0f);
        // Noise from 0 to 1 maps to -10 to 10 degrees: 0.5 gives 0, and 0.75 gives 10 * (1.5 - 1)
        // = 5.
        Assert.Equal(10f * (2f * n - 1f), rect.LocalRotation, 4);
        Assert.InRange(rect.LocalRotation, -10f, 10f);
    }

    [Fact]
    public void Flowers_with_their_own_seeds_sway_apart_and_stand_still_while_game_time_stops()
    {
        using var host = new HeadlessHost();
        var a = host.World.CreateObject("A").AddComponent<FlowerWindSway>(s => s.Random = new RandomSource(1));
        var b = host.World.CreateObject("B").AddComponent<FlowerWindSway>(s => s.Random = new RandomSource(2));
        host.Step(40);
        var angleA = a.Owner.GetComponent<UiRect>()!.LocalRotation;
        Assert.NotEqual(angleA, b.Owner.GetComponent<UiRect>()!.LocalRotation, 3);

        host.Time.TimeScale = 0f;
        host.Step(30);
        // Compared exactly, since with the time scale at 0 the noise input does not move during
        // the 30 frames.
        Assert.Equal(angleA, a.Owner.GetComponent<UiRect>()!.LocalRotation);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    [InlineData(1200)]
    public void A_lantern_flickers_its_light_and_swells_with_the_unclamped_noise(int frames)
    {
        var (host, obj) = Rig();
        using var _ = host;
        var light = obj.AddComponent<Light2D>();
        var flicker = obj.AddComponent<LanternFlicker>();
        host.Step(frames);

        Assert.Same(light, flicker._lanternLight);
        var n = Noise.Perlin(Time(host) * 0.1f, 0f);
        Assert.Equal(0.8f + n * 0.4f, light.Intensity, 4);
        Assert.InRange(light.Intensity, 0.8f, 1.2f);
        // One noise sample drives both outputs: n = 0.5 gives intensity 1.0 and scale 1.05.
        Assert.Equal(new Vector2(1f + 0.1f * n), obj.GetComponent<UiRect>()!.LocalScale);
    }

    [Theory]
    [InlineData(0.8f, 0.2f, 0.6f, 1.0f)]  // the defaults
    [InlineData(0.9f, 0.5f, 0.4f, 1.0f)]  // swings past full opacity: capped
    [InlineData(0.1f, 0.4f, 0.0f, 0.5f)]  // swings below nothing: held at 0
    public void The_glow_pulses_its_own_colour_within_its_range_and_never_leaves_0_to_1(float baseAlpha, float variation, float min, float max)
    {
        var (host, obj) = Rig();
        using var _ = host;
        var image = obj.AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0.25f, 1f);
        // An image on another object acts as a control: its alpha must still be 1 at the end.
        var other = host.World.CreateObject("Other").AddComponent<Image>();
        var glow = obj.AddComponent<LanternGlowAnimator>(g =>
        {
            g.baseAlpha = baseAlpha;
            g.alphaVariation = variation;
        });

        var seen = new List<float>();
        // Takes 86 samples, 7 frames apart, so the pulse is checked along its course and not at
        // one lucky moment.
        for (var i = 0; i < 600; i += 7)
        {
            host.Step(7);
            var n = Noise.Perlin(Time(host) * 3f, 0f);
            Assert.Equal(Math.Clamp(baseAlpha + n * 2f * variation - variation, 0f, 1f), image.Color.A, 4);
            seen.Add(image.Color.A);
        }
        Assert.Same(image, glow._spriteRenderer);
        Assert.All(seen, a => Assert.InRange(a, min, max));
        Assert.Equal((1f, 0.5f, 0.25f), (image.Color.R, image.Color.G, image.Color.B));
        Assert.Equal(1f, other.Color.A);
    }

    [Fact]
    public void The_soft_light_breathes_its_falloff_between_its_bounds()
    {
        var (host, obj) = Rig();
        using var _ = host;
        var light = obj.AddComponent<Light2D>();
        obj.AddComponent<LanternSoftLight>();
        for (var i = 0; i < 10; i++)
        {
            host.Step(13);
            var n = Noise.Perlin(Time(host) * 2f, 0f);
            Assert.Equal(0.4f + n * 0.3f, light.FalloffIntensity, 4);
        }
    }

    [Fact]
    public void Lantern_parts_without_their_light_or_sprite_warn_and_do_nothing()
    {
        using var log = Log.Capture();
        var (host, obj) = Rig();
        using var _ = host;
        obj.AddComponent<LanternSoftLight>();
        obj.AddComponent<LanternGlowAnimator>();
        obj.AddComponent<LanternFlicker>();
        host.Step(5);
        // One warning for each of the three parts; a warning repeated on each of the 5 frames
        // would push the count past 3.
        Assert.Equal(3, log.Messages(LogLevel.Warning).Count(m => m.Contains("Lantern")));
    }
}
