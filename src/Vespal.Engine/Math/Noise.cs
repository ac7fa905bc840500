/*
 * Blends slopes picked at the four corners of a point's unit cell into one repeatable value.
 * Perlin finds the cell, hashes the corners through the permutation table, gets each corner's
 * contribution from Grad and mixes them with Lerp, weighted by Fade. The table is built once and
 * only read afterwards. The pattern repeats every 256 units along each axis.
 */
namespace Vespal.Engine;

/// <summary>Smooth noise for ambient motion (swaying, flickering).</summary>
public static class Noise
{
    // The reference permutation of improved gradient noise, repeated so indices never wrap.
    static readonly byte[] Permutation = BuildPermutation();

    /// <summary>
    /// Two-dimensional Perlin noise in 0..1: 0.5 on whole-number points, changing smoothly between
    /// them, the same for the same input on every run and machine.
    /// </summary>
    public static float Perlin(float x, float y)
    {
        // Infinity minus its own floor is NaN, which Math.Clamp would pass through to the caller.
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        double fx = Math.Floor((double)x), fy = Math.Floor((double)y);
        // The mask wraps negative cells too: x = -0.25 has floor -1, giving xi 255 and dx 0.75.
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        double dx = x - fx, dy = y - fy;
        double u = Fade(dx), v = Fade(dy);

        var p = Permutation;
        // Each sum is at most 255 + 255 = 510, so the + 1 reads below stop at 511, inside the
        // table.
        int a = p[xi] + yi, b = p[xi + 1] + yi;
        double n = Lerp(v,
            Lerp(u, Grad(p[a], dx, dy), Grad(p[b], dx - 1, dy)),
            Lerp(u, Grad(p[a + 1], dx, dy - 1), Grad(p[b + 1], dx - 1, dy - 1)));
        // With these eight gradients n stays within -1..1; the clamp only guards rounding.
        return (float)Math.Clamp(0.5 + 0.5 * n, 0, 1);
    }

    /// <summary>
    /// Maps 0 to 0, 0.5 to 0.5 and 1 to 1 with zero slope at both ends, so neighbouring cells meet
    /// without a crease.
    /// </summary>
    static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);

    static double Lerp(double t, double a, double b) => a + t * (b - a);

    /// <summary>
    /// The low three hash bits pick a diagonal or axis direction: 151 &amp; 7 is 7, so -y.
    /// </summary>
    static double Grad(int hash, double x, double y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    static byte[] BuildPermutation()
    {
        ReadOnlySpan<byte> p =
        [
            151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69, 142, 8, 99, 37, 240, 21, 10, 23,
            190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32, 57, 177, 33, 88, 237, 149, 56, 87, 174, 20,
            125, 136, 171, 168, 68, 175, 74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122, 60, 211, 133, 230, 220,
            105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54, 65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169, 200, 196,
            135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64, 52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255,
            82, 85, 212, 207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213, 119, 248, 152, 2, 44, 154, 163, 70, 221,
            153, 101, 155, 167, 43, 172, 9, 129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104, 218, 246, 97, 228,
            251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241, 81, 51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181, 199, 106,
            157, 184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93, 222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78,
            66, 215, 61, 156, 180,
        ];
        var table = new byte[512 + 1];
        // Entry 256 equals entry 0, so cell 255 and cell 0 share the corners between them.
        for (int i = 0; i < 512; i++) table[i] = p[i & 255];
        table[512] = p[0];
        return table;
    }
}
