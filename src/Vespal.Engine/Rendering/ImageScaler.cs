/*
 * Scales a picture into a rectangle of another with bilinear filtering and paints the bar colour
 * around it. Scale first has Axis work out, for each destination column and row, which two source
 * samples to mix and how much. A Job then fills destination rows from those tables, on the calling
 * thread or in parallel bands. The bands share the tables and the source for reading only and
 * write separate rows, so they need no lock. RGBA to RGBA takes a faster path of its own, while
 * other formats go pixel by pixel.
 */
using System.Numerics;
using Vespal.Engine.Images;

namespace Vespal.Engine.Rendering;

/// <summary>
/// Bilinear scaling of raw pixel rows into a rectangle of another picture, with the rest filled by a
/// bar colour. Works on 1 (alpha as white), 3 (RGB) and 4 (RGBA) bytes a pixel, rows top first.
/// Large pictures are scaled in parallel row bands; movie frames go through here every frame.
/// </summary>
internal static class ImageScaler
{
    /// <summary>
    /// Weights are fixed-point in 256ths. The packed blends rely on 8 bits, as their masks and the
    /// unshifted odd channels assume it, so Shift cannot change alone.
    /// </summary>
    const int Shift = 8, One = 1 << Shift;
    /// <summary>
    /// Destinations with fewer pixels than this stay on the calling thread: 640 x 360 does, 1280 x
    /// 720 is split.
    /// </summary>
    const int ParallelPixels = 256 * 1024;

    public static void Scale(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, int sourceBpp,
        Span<byte> destination, int destWidth, int destHeight, int destBpp, Rect content, Color32 bar)
    {
        if (sourceWidth < 1 || sourceHeight < 1 || destWidth < 1 || destHeight < 1) return;
        // Rows works through raw pointers without bounds checks, so short buffers have to be
        // refused here. Rows are taken as tightly packed, with no padding.
        if (source.Length < sourceWidth * sourceHeight * sourceBpp || destination.Length < destWidth * destHeight * destBpp)
            throw new ArgumentException("the pixel buffers are smaller than their sizes");

        var xs = Axis(destWidth, content.X, content.Width, sourceWidth);
        var ys = Axis(destHeight, content.Y, content.Height, sourceHeight);
        var job = new Job(sourceWidth, sourceBpp, destWidth, destBpp, xs, ys, bar);

        unsafe
        {
            fixed (byte* src = source)
            fixed (byte* dst = destination)
            {
                // The lambda below cannot capture spans or fixed locals, so the addresses travel
                // as plain integers.
                var s = (nint)src;
                var d = (nint)dst;
                if ((long)destWidth * destHeight < ParallelPixels)
                {
                    job.Rows(s, d, 0, destHeight);
                    return;
                }
                var bands = Math.Min(Environment.ProcessorCount, 8);
                // Rounded up so that the bands cover every row. With 10 rows and 8 bands each
                // takes 2, and bands 5 to 7 start at or past the end and do nothing.
                var rowsPerBand = (destHeight + bands - 1) / bands;
                // Returns only when all bands are done, which keeps both buffers pinned while they
                // are in use.
                Parallel.For(0, bands, band =>
                {
                    var from = band * rowsPerBand;
                    job.Rows(s, d, from, Math.Min(destHeight, from + rowsPerBand));
                });
            }
        }
    }

    /// <summary>Per destination column (or row): the two source samples and the weight of the second, or -1 outside the content.</summary>
    static Sample[] Axis(int destSize, float contentStart, float contentSize, int sourceSize)
    {
        var samples = new Sample[destSize];
        for (var i = 0; i < destSize; i++)
        {
            var centre = i + 0.5f;
            // A pixel belongs to the content if its centre does, start included and end excluded:
            // a start of 10 and size of 20 take 10 to 29. An empty content makes everything bar
            // and avoids dividing by zero.
            if (contentSize <= 0 || centre < contentStart || centre >= contentStart + contentSize)
            {
                samples[i] = new Sample(-1, -1, 0);
                continue;
            }
            // Maps the centre into source samples, whose own centres lie at halves. Scaling 2
            // samples to 4 pixels, pixel 1 lands at 0.25: sample 0 with a weight of 64 for sample
            // 1.
            var at = (centre - contentStart) / contentSize * sourceSize - 0.5f;
            var i0 = (int)MathF.Floor(at);
            var weight = (int)MathF.Round((at - i0) * One);
            // A fraction such as 0.999 rounds up to 256; moving on to the next sample keeps
            // weights in 0..255 and lets RowsRgba use its copy shortcut.
            if (weight >= One) { i0++; weight = 0; }
            // Past the borders the edge sample is repeated; pixel 0 of the example above lands at
            // -0.25 and reads sample 0 twice.
            var a = Math.Clamp(i0, 0, sourceSize - 1);
            var b = Math.Clamp(i0 + 1, 0, sourceSize - 1);
            samples[i] = new Sample(a, b, weight);
        }
        return samples;
    }

    readonly record struct Sample(int First, int Second, int Weight);

    /// <summary>
    /// Never changes after construction, and its scratch buffers are local to each call, so several
    /// threads may run Rows at once on separate row ranges.
    /// </summary>
    sealed class Job(int sourceWidth, int sourceBpp, int destWidth, int destBpp, Sample[] xs, Sample[] ys, Color32 bar)
    {
        public unsafe void Rows(nint sourceBase, nint destBase, int fromRow, int toRow)
        {
            if (sourceBpp == 4 && destBpp == 4)
            {
                RowsRgba((byte*)sourceBase, (byte*)destBase, fromRow, toRow);
                return;
            }
            var src = (byte*)sourceBase;
            var dst = (byte*)destBase;
            var sourceStride = sourceWidth * sourceBpp;
            // Allocated once outside the loops, because stack memory is released only when the
            // method returns.
            Span<int> a = stackalloc int[4];
            Span<int> b = stackalloc int[4];
            Span<int> c = stackalloc int[4];
            Span<int> d = stackalloc int[4];
            for (var y = fromRow; y < toRow; y++)
            {
                var row = dst + (long)y * destWidth * destBpp;
                var sy = ys[y];
                for (var x = 0; x < destWidth; x++)
                {
                    var sx = xs[x];
                    var p = row + x * destBpp;
                    if (sy.First < 0 || sx.First < 0)
                    {
                        Write(p, destBpp, bar.R, bar.G, bar.B, bar.A);
                        continue;
                    }
                    var top = src + (long)sy.First * sourceStride;
                    var bottom = src + (long)sy.Second * sourceStride;
                    Read(top + sx.First * sourceBpp, sourceBpp, a);
                    Read(top + sx.Second * sourceBpp, sourceBpp, b);
                    Read(bottom + sx.First * sourceBpp, sourceBpp, c);
                    Read(bottom + sx.Second * sourceBpp, sourceBpp, d);
                    int wx = sx.Weight, wy = sy.Weight;
                    Write(p, destBpp, Mix(a[0], b[0], c[0], d[0], wx, wy), Mix(a[1], b[1], c[1], d[1], wx, wy),
                        Mix(a[2], b[2], c[2], d[2], wx, wy), Mix(a[3], b[3], c[3], d[3], wx, wy));
                }
            }
        }

        /// <summary>
        /// The movie path, RGBA to RGBA. Each source row is scaled across once and kept while the rows
        /// below need it; each pixel is one 32-bit word whose channels are blended two at a time in its
        /// 16-bit halves (a weight of at most 256 keeps them apart).
        /// </summary>
        unsafe void RowsRgba(byte* src, byte* dst, int fromRow, int toRow)
        {
            // Red sits in the lowest byte, matching the R, G, B, A byte order of a pixel read as a
            // little-endian word.
            var barWord = (uint)(bar.R | bar.G << 8 | bar.B << 16 | bar.A << 24);
            var upper = new uint[destWidth];
            var lower = new uint[destWidth];
            // Source rows currently held in upper and lower; -1 means none.
            int upperRow = -1, lowerRow = -1;
            for (var y = fromRow; y < toRow; y++)
            {
                var row = new Span<uint>(dst + (long)y * destWidth * 4, destWidth);
                var sy = ys[y];
                if (sy.First < 0)
                {
                    row.Fill(barWord);
                    continue;
                }
                if (upperRow != sy.First)
                {
                    // Moving down one source row, from rows 0 and 1 to rows 1 and 2, turns the old
                    // lower row into the upper one, and only row 2 needs scaling. The old upper
                    // array becomes scratch space.
                    if (lowerRow == sy.First) (upper, lower, upperRow, lowerRow) = (lower, upper, lowerRow, -1);
                    else Across(src, sy.First, upper, barWord);
                    upperRow = sy.First;
                }
                if (sy.Weight == 0)
                {
                    // The second row has no share, so it is not even scaled.
                    upper.CopyTo(row);
                    continue;
                }
                if (lowerRow != sy.Second)
                {
                    Across(src, sy.Second, lower, barWord);
                    lowerRow = sy.Second;
                }
                Blend(upper, lower, (uint)sy.Weight, row);
            }
        }

        unsafe void Across(byte* src, int sourceRow, uint[] into, uint barWord)
        {
            var line = (uint*)(src + (long)sourceRow * sourceWidth * 4);
            for (var x = 0; x < into.Length; x++)
            {
                // Bar columns are written into the scaled row itself. Both cached rows then hold
                // the same word there, and blending equal words returns them unchanged.
                var sx = xs[x];
                into[x] = sx.First < 0 ? barWord : Lerp(line[sx.First], line[sx.Second], (uint)sx.Weight);
            }
        }

        /// <summary>Row blends are the bulk of the work, so they run a vector of pixels at a time.</summary>
        static void Blend(ReadOnlySpan<uint> upper, ReadOnlySpan<uint> lower, uint weight, Span<uint> into)
        {
            // The vector loop leaves a remainder shorter than one vector to Lerp. Both must
            // compute the same result, or the last pixels of a row would differ from the rest.
            var x = 0;
            if (Vector.IsHardwareAccelerated)
            {
                var w = new Vector<uint>(weight);
                var iw = new Vector<uint>((uint)One - weight);
                var evenMask = new Vector<uint>(0x00FF00FFu);
                var oddMask = new Vector<uint>(0xFF00FF00u);
                for (; x + Vector<uint>.Count <= into.Length; x += Vector<uint>.Count)
                {
                    var p = new Vector<uint>(upper[x..]);
                    var q = new Vector<uint>(lower[x..]);
                    var evens = Vector.ShiftRightLogical((p & evenMask) * iw + (q & evenMask) * w, Shift) & evenMask;
                    var odds = (Vector.ShiftRightLogical(p, 8) & evenMask) * iw + (Vector.ShiftRightLogical(q, 8) & evenMask) * w & oddMask;
                    (evens | odds).CopyTo(into[x..]);
                }
            }
            for (; x < into.Length; x++) into[x] = Lerp(upper[x], lower[x], weight);
        }

        static uint Lerp(uint p, uint q, uint w)
        {
            // A channel times 256 is at most 65280 and fits its 16-bit half. For 100 and 200 with
            // w 64, (100 * 192 + 200 * 64) >> 8 gives 125. Odd channels are moved down first, so
            // their products already end in the right byte and need only the mask. Fractions are
            // cut off, not rounded.
            var iw = (uint)One - w;
            var evens = (((p & 0x00FF00FFu) * iw + (q & 0x00FF00FFu) * w) >> Shift) & 0x00FF00FFu;
            var odds = (((p >> 8) & 0x00FF00FFu) * iw + ((q >> 8) & 0x00FF00FFu) * w) & 0xFF00FF00u;
            return evens | odds;
        }

        static byte Mix(int a, int b, int c, int d, int wx, int wy)
        {
            // Keeps full precision through both directions, 16 fraction bits in all, and rounds
            // once by adding a half. Midway between 0 and 255 this gives 128, where the packed
            // Lerp gives 127.
            var top = a * One + (b - a) * wx;
            var bottom = c * One + (d - c) * wx;
            var v = top * One + (bottom - top) * wy;
            return (byte)((v + (1 << (2 * Shift - 1))) >> (2 * Shift));
        }

        static unsafe void Read(byte* p, int bpp, Span<int> rgba)
        {
            // Expands each format to four channels so that Mix need not know it: RGB becomes
            // opaque, and a single byte becomes white with that alpha.
            switch (bpp)
            {
                case 4: rgba[0] = p[0]; rgba[1] = p[1]; rgba[2] = p[2]; rgba[3] = p[3]; break;
                case 3: rgba[0] = p[0]; rgba[1] = p[1]; rgba[2] = p[2]; rgba[3] = 255; break;
                default: rgba[0] = 255; rgba[1] = 255; rgba[2] = 255; rgba[3] = p[0]; break;
            }
        }

        static unsafe void Write(byte* p, int bpp, byte r, byte g, byte b, byte a)
        {
            // Drops what the destination cannot hold. One-byte pixels keep only alpha, so an RGB
            // source fills the content with 255.
            switch (bpp)
            {
                case 4: p[0] = r; p[1] = g; p[2] = b; p[3] = a; break;
                case 3: p[0] = r; p[1] = g; p[2] = b; break;
                default: p[0] = a; break;
            }
        }
    }
}
