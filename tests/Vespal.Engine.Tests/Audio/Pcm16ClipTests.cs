using Vespal.Engine.Audio;

namespace Vespal.Engine.Tests.Audio;

/// <summary>Clips held as 16-bit samples mix as their float form does: exactly for the same values, within a 16-bit step for the floats they were rounded from.</summary>
public class Pcm16ClipTests
{
    [Theory]
    [InlineData(1, 22050, 1f)]   // a voice, resampled up
    [InlineData(2, 44100, 1f)]   // music
    [InlineData(2, 48000, 0.7f)] // at the output rate, slowed
    [InlineData(1, 22050, 2.5f)] // faster than the output rate: the widened filter
    public void A_looping_16_bit_clip_mixes_the_same_samples_as_its_float_form(int channels, int rate, float pitch)
    {
        var random = new Random(3);
        int frames = rate / 10;
        var original = new float[frames * channels];
        float smooth = 0;
        for (int i = 0; i < original.Length; i++) original[i] = smooth = 0.8f * smooth + 0.2f * (float)(random.NextDouble() * 2 - 1) * 0.9f;
        var pcm = original.Select(v => (short)Math.Clamp(MathF.Round(v * 32768f), -32768f, 32767f)).ToArray();
        var asFloats = pcm.Select(v => v / 32768f).ToArray();

        // Three times round the loop, so its joins and the filter's reach across them are in the mix.
        var held16 = Mix(new AudioClip("pcm", pcm, channels, rate), pitch);
        var sameValues = Mix(new AudioClip("floats", asFloats, channels, rate), pitch);
        var unrounded = Mix(new AudioClip("original", original, channels, rate), pitch);

        Assert.Equal(sameValues, held16);
        Assert.Equal(asFloats, new AudioClip("pcm", pcm, channels, rate).GetSamples());
        float worst = 0;
        for (int i = 0; i < held16.Length; i++) worst = Math.Max(worst, Math.Abs(held16[i] - unrounded[i]));
        Assert.True(worst <= 1.5f / 32768f, $"the 16-bit clip is {worst * 32768f:0.00} steps from the float one");
        Assert.True(held16.Max() > 0.05f, "the mix is silent");
    }

    static float[] Mix(AudioClip clip, float pitch)
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var source = audio.CreateSource();
        source.Clip = clip;
        source.Loop = true;
        source.Pitch = pitch;
        source.Volume = 0.5f;
        source.Play();
        var output = new float[(int)(3 * clip.Length / pitch * audio.SampleRate) * 2];
        for (int at = 0; at < output.Length; at += 2048) audio.RenderForTest(output.AsSpan(at, Math.Min(2048, output.Length - at)));
        return output;
    }
}
