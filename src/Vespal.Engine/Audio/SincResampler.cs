using System.Numerics;

namespace Vespal.Engine.Audio;

/// <summary>
/// Reads a clip between its frames with a windowed-sinc filter (32 taps, Kaiser window), so a
/// clip played at another rate or pitch keeps its highs and brings no alias: flat to about 0.43 of
/// the clip's rate, more than 70 dB down from 0.57 of it. Played faster than the output rate, the
/// filter is widened to the output's band. The taps of each of 256 phases are kept in a table,
/// with a straight line between neighbouring phases.
/// </summary>
internal static class SincResampler
{
    public const int HalfTaps = 16;
    const int Taps = 2 * HalfTaps;
    const int Phases = 256;
    const double Beta = 7.0;

    // Row p holds the taps for a position p / Phases past a frame: tap j weighs frame (j - HalfTaps + 1).
    static readonly float[] MonoRows = new float[(Phases + 1) * Taps];
    // The same with every tap twice, to run over interleaved stereo frames.
    static readonly float[] StereoRows = new float[(Phases + 1) * Taps * 2];
    // The filter as a curve over -HalfTaps..HalfTaps, Phases points a frame, for the widened filter.
    static readonly float[] Curve = new float[Taps * Phases + 1];
    static readonly Vector<float> LeftLanes = MakeLeftLanes();

    static SincResampler()
    {
        for (int i = 0; i < Curve.Length; i++) Curve[i] = (float)Kernel((double)i / Phases - HalfTaps);
        for (int p = 0; p <= Phases; p++)
        {
            double frac = (double)p / Phases, sum = 0;
            for (int j = 0; j < Taps; j++) sum += Kernel(j - HalfTaps + 1 - frac);
            for (int j = 0; j < Taps; j++)
            {
                // Each row sums to one, so a steady level passes exactly.
                float tap = (float)(Kernel(j - HalfTaps + 1 - frac) / sum);
                MonoRows[p * Taps + j] = tap;
                StereoRows[(p * Taps + j) * 2] = tap;
                StereoRows[(p * Taps + j) * 2 + 1] = tap;
            }
        }
    }

    static Vector<float> MakeLeftLanes()
    {
        var lanes = new float[Vector<float>.Count];
        for (int i = 0; i < lanes.Length; i += 2) lanes[i] = 1;
        return new Vector<float>(lanes);
    }

    static double Kernel(double t)
    {
        if (Math.Abs(t) >= HalfTaps) return 0;
        double sinc = t == 0 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
        double x = t / HalfTaps;
        return sinc * BesselI0(Beta * Math.Sqrt(1 - x * x)) / BesselI0(Beta);
    }

    static double BesselI0(double x)
    {
        double sum = 1, term = 1, half = x / 2;
        for (int k = 1; k < 50; k++)
        {
            term *= half / k * (half / k);
            sum += term;
            if (term < 1e-12 * sum) break;
        }
        return sum;
    }

    /// <summary>
    /// The clip's value at <paramref name="position"/> (in clip frames) for a step of <paramref name="step"/>
    /// clip frames per output frame. Frames past either end are silence, or the other end's frames when it loops.
    /// </summary>
    public static void Read(float[] data, int frames, bool stereo, double position, double step, bool loop, out float left, out float right) =>
        Read(new FloatSamples(data), frames, stereo, position, step, loop, out left, out right);

    /// <summary>The same over any sample store; generic so each store's reads are compiled in, not called through an interface.</summary>
    public static void Read<T>(T data, int frames, bool stereo, double position, double step, bool loop, out float left, out float right)
        where T : struct, IClipSamples
    {
        int i0 = (int)position;
        double frac = position - i0;
        if (step > 1.0001)
        {
            ReadWidened(data, frames, stereo, position, step, loop, out left, out right);
            return;
        }
        if (frac == 0 && i0 < frames)
        {
            left = stereo ? data[2 * i0] : data[i0];
            right = stereo ? data[2 * i0 + 1] : left;
            return;
        }
        int first = i0 - HalfTaps + 1;
        double at = frac * Phases;
        int row = (int)at;
        float blend = (float)(at - row);
        if (first >= 0 && first + Taps <= frames)
        {
            int width = stereo ? Taps * 2 : Taps;
            var rows = stereo ? StereoRows : MonoRows;
            var near = new ReadOnlySpan<float>(rows, row * width, width);
            var far = new ReadOnlySpan<float>(rows, (row + 1) * width, width);
            data.Accumulate(stereo ? first * 2 : first, near, far, out var sumNear, out var sumFar);
            var sum = sumNear + (sumFar - sumNear) * blend;
            if (stereo)
            {
                left = Vector.Dot(sum, LeftLanes);
                right = Vector.Sum(sum) - left;
            }
            else
            {
                left = right = Vector.Sum(sum);
            }
            return;
        }

        // Near an end: frame by frame, wrapping or falling silent.
        float l = 0, r = 0;
        for (int j = 0; j < Taps; j++)
        {
            int frame = first + j;
            if (frame < 0 || frame >= frames)
            {
                if (!loop) continue;
                frame %= frames;
                if (frame < 0) frame += frames;
            }
            float tap = MonoRows[row * Taps + j] + (MonoRows[(row + 1) * Taps + j] - MonoRows[row * Taps + j]) * blend;
            if (stereo)
            {
                l += data[2 * frame] * tap;
                r += data[2 * frame + 1] * tap;
            }
            else
            {
                l += data[frame] * tap;
            }
        }
        left = l;
        right = stereo ? r : l;
    }

    // Faster than the output rate the band must narrow to the output's: the filter is stretched by the step.
    static void ReadWidened<T>(T data, int frames, bool stereo, double position, double step, bool loop, out float left, out float right)
        where T : struct, IClipSamples
    {
        double reach = HalfTaps * step;
        int from = (int)Math.Ceiling(position - reach), to = (int)Math.Floor(position + reach);
        double scale = Phases / step;
        float l = 0, r = 0, total = 0;
        for (int j = from; j <= to; j++)
        {
            double at = (j - position) * scale + HalfTaps * Phases;
            int index = (int)at;
            if (index < 0 || index >= Curve.Length - 1) continue;
            float blend = (float)(at - index);
            float tap = Curve[index] + (Curve[index + 1] - Curve[index]) * blend;
            total += tap;
            int frame = j;
            if (frame < 0 || frame >= frames)
            {
                if (!loop) continue;
                frame %= frames;
                if (frame < 0) frame += frames;
            }
            if (stereo)
            {
                l += data[2 * frame] * tap;
                r += data[2 * frame + 1] * tap;
            }
            else
            {
                l += data[frame] * tap;
            }
        }
        float norm = total > 0 ? 1f / total : 0f;
        left = l * norm;
        right = (stereo ? r : l) * norm;
    }
}

/// <summary>Where a clip's interleaved samples are read from: floats, or 16-bit samples scaled to -1..1.</summary>
internal interface IClipSamples
{
    float this[int index] { get; }

    /// <summary>
    /// The lane sums of the samples from <paramref name="start"/> (as many as <paramref name="near"/> holds, a
    /// multiple of 16) times each row of taps; lane k gathers the samples k, k + lanes, k + 2 lanes and so on.
    /// </summary>
    void Accumulate(int start, ReadOnlySpan<float> near, ReadOnlySpan<float> far, out Vector<float> sumNear, out Vector<float> sumFar);
}

internal readonly struct FloatSamples(float[] data) : IClipSamples
{
    public float this[int index] => data[index];

    public void Accumulate(int start, ReadOnlySpan<float> near, ReadOnlySpan<float> far, out Vector<float> sumNear, out Vector<float> sumFar)
    {
        var samples = new ReadOnlySpan<float>(data, start, near.Length);
        sumNear = Vector<float>.Zero;
        sumFar = Vector<float>.Zero;
        for (int k = 0; k < samples.Length; k += Vector<float>.Count)
        {
            var v = new Vector<float>(samples[k..]);
            sumNear += v * new Vector<float>(near[k..]);
            sumFar += v * new Vector<float>(far[k..]);
        }
    }
}

internal readonly struct Pcm16Samples(short[] data) : IClipSamples
{
    public float this[int index] => data[index] * AudioClip.Pcm16Scale;

    public void Accumulate(int start, ReadOnlySpan<float> near, ReadOnlySpan<float> far, out Vector<float> sumNear, out Vector<float> sumFar)
    {
        var samples = new ReadOnlySpan<short>(data, start, near.Length);
        var scale = new Vector<float>(AudioClip.Pcm16Scale);
        int lanes = Vector<float>.Count;
        sumNear = Vector<float>.Zero;
        sumFar = Vector<float>.Zero;
        // Widened in two halves, summed in the same order as the float store's lanes, so a clip gives
        // the same mix whichever way its samples are held.
        for (int k = 0; k < samples.Length; k += Vector<short>.Count)
        {
            Vector.Widen(new Vector<short>(samples[k..]), out Vector<int> low, out Vector<int> high);
            var a = Vector.ConvertToSingle(low) * scale;
            var b = Vector.ConvertToSingle(high) * scale;
            sumNear += a * new Vector<float>(near[k..]);
            sumFar += a * new Vector<float>(far[k..]);
            sumNear += b * new Vector<float>(near[(k + lanes)..]);
            sumFar += b * new Vector<float>(far[(k + lanes)..]);
        }
    }
}
