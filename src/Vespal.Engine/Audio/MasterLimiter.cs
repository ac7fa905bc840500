namespace Vespal.Engine.Audio;

/// <summary>
/// Keeps the master sum inside full scale without clipping it. The output runs a few frames behind
/// the mix, so the gain can come down smoothly before a peak that would pass the ceiling: the
/// lowest gain the next frames need, held, then averaged over as many frames, which never lets a
/// frame through above the ceiling. After a loud passage the gain holds a moment, then recovers
/// slowly, so the passage is turned down as a whole rather than having its waveform bent. A sum
/// that stays under the ceiling passes unchanged, only delayed.
/// </summary>
internal sealed class MasterLimiter
{
    public const int LookAheadFrames = 64;
    const float Ceiling = 0.97f;
    const float ReleaseSeconds = 0.3f;
    const float HoldSeconds = 0.05f;
    const int Size = LookAheadFrames + 1;

    readonly float[] left = new float[Size];
    readonly float[] right = new float[Size];
    readonly float[] recent = new float[LookAheadFrames]; // the envelope over the last frames, averaged into the gain
    readonly float release;
    readonly int holdFrames;
    int head; // the slot of the oldest frame, the next to leave; the one before it takes the frame arriving
    int recentAt;
    double recentSum = LookAheadFrames;
    // The frames in the window that need turning down, their needs rising from the front: the
    // front is the lowest need of the window, kept without a scan.
    readonly long[] lowFrames = new long[Size];
    readonly float[] lowNeeds = new float[Size];
    int lowFront, lowCount;
    long frame = -1; // the newest frame's number
    float newestNeed = 1f;
    int sinceBound = int.MaxValue; // frames since the envelope last met a peak
    float envelope = 1f;

    public MasterLimiter(int sampleRate)
    {
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        holdFrames = (int)(HoldSeconds * sampleRate);
        Array.Fill(recent, 1f);
    }

    public void Process(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            float l = stereo[2 * i], r = stereo[2 * i + 1];
            // One broken sample must not stick the gain at NaN for good.
            if (!float.IsFinite(l)) l = 0;
            if (!float.IsFinite(r)) r = 0;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            int tail = head == 0 ? Size - 1 : head - 1;
            left[tail] = l;
            right[tail] = r;

            // The window is the leaving frame and the frames after it, the newest aside: the frame
            // that was newest joins it now, and the frame before the leaving one drops out.
            frame++;
            if (newestNeed < 1f) PushLow(frame - 1, newestNeed);
            newestNeed = peak > Ceiling ? Ceiling / peak : 1f;
            while (lowCount > 0 && lowFrames[lowFront] < frame - LookAheadFrames)
            {
                lowFront = lowFront + 1 == Size ? 0 : lowFront + 1;
                lowCount--;
            }
            float lowest = lowCount > 0 ? lowNeeds[lowFront] : 1f;
            if (lowest < 1f) sinceBound = 0;
            else if (sinceBound != int.MaxValue) sinceBound++;
            if (envelope < 1f && sinceBound > holdFrames)
            {
                envelope += (1f - envelope) * release;
                if (envelope > 0.99999f) envelope = 1f;
            }
            if (lowest < envelope) envelope = lowest;

            float gain = 1f;
            if (envelope < 1f || recentSum < LookAheadFrames)
            {
                recentSum += envelope - recent[recentAt];
                recent[recentAt] = envelope;
                if (++recentAt == LookAheadFrames) recentAt = 0;
                gain = (float)(recentSum / LookAheadFrames);
                if (gain > 0.999999f)
                {
                    gain = 1f;
                    if (envelope == 1f) Reset();
                }
            }
            stereo[2 * i] = left[head] * gain;
            stereo[2 * i + 1] = right[head] * gain;
            head = head + 1 == Size ? 0 : head + 1;
        }
    }

    void PushLow(long at, float need)
    {
        // A need at or above this one can no longer be the lowest while this one is in the window.
        while (lowCount > 0)
        {
            int back = (lowFront + lowCount - 1) % Size;
            if (lowNeeds[back] < need) break;
            lowCount--;
        }
        int slot = (lowFront + lowCount) % Size;
        lowFrames[slot] = at;
        lowNeeds[slot] = need;
        lowCount++;
    }

    // Back at rest: the average starts clean, so no rounding lingers in it.
    void Reset()
    {
        Array.Fill(recent, 1f);
        recentSum = LookAheadFrames;
    }
}
