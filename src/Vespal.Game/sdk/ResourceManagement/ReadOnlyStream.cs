/*
 * Presents part of a larger stream as a stream of its own, which lets a stored package entry be
 * read in place. The position is kept in the inner stream's coordinates and turned into window
 * coordinates only when reported. Read, Seek and Position reach the inner stream through Inner, so
 * after disposal they raise ObjectDisposedException.
 */
namespace Vespal.Game.Sdk.ResourceManagement;

/// <summary>
/// A read-only window onto another stream, from an offset for a length. Reads and seeks stay inside
/// the window, so an entry's stream never shows bytes of its neighbours.
/// </summary>
public sealed class ReadOnlyStream : Stream
{
    readonly long m_offset;
    readonly bool m_leaveOpen;
    /// <summary>
    /// Null means "up to the end of the inner stream"; the first use of Length works that out and
    /// keeps it.
    /// </summary>
    long? m_length;
    Stream? m_actualStream;
    long m_position;

    public ReadOnlyStream(Stream superStream, long offset, long? length = null, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(superStream);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length));
        m_actualStream = superStream;
        m_offset = offset;
        m_length = length;
        m_leaveOpen = leaveOpen;
        m_position = offset;
    }

    Stream Inner => m_actualStream ?? throw new ObjectDisposedException(nameof(ReadOnlyStream));

    public override bool CanRead => m_actualStream?.CanRead ?? false;
    public override bool CanSeek => m_actualStream?.CanSeek ?? false;
    public override bool CanWrite => false;

    public override long Length => m_length ??= Math.Max(0, Inner.Length - m_offset);

    public override long Position
    {
        get
        {
            _ = Inner;
            return m_position - m_offset;
        }
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var inner = Inner;
        if (!inner.CanRead) throw new NotSupportedException();
        // With offset 100, length 10 and m_position 106, 4 bytes are left, so a 16-byte buffer
        // gets at most 4.
        var left = m_offset + Length - m_position;
        if (left <= 0 || buffer.Length == 0) return 0;
        // Another holder of the inner stream may have moved it, so it is put back before reading.
        if (inner.Position != m_position) inner.Seek(m_position, SeekOrigin.Begin);
        var n = inner.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
        m_position += n;
        return n;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        var inner = Inner;
        var target = origin switch
        {
            SeekOrigin.Begin => m_offset + offset,
            SeekOrigin.Current => m_position + offset,
            SeekOrigin.End => m_offset + Length + offset,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        // For offset 100 and length 10, Seek(-3, End) reaches 107 and returns 7, while Seek(50,
        // Begin) is held at 110 and returns 10 instead of failing.
        target = Math.Clamp(target, m_offset, m_offset + Length);
        m_position = inner.Seek(target, SeekOrigin.Begin);
        return m_position - m_offset;
    }

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Flush() => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && m_actualStream is { } inner)
        {
            if (!m_leaveOpen) inner.Dispose();
            // Clearing the field makes a second Dispose do nothing here, and closes this window
            // even when the inner stream stays open.
            m_actualStream = null;
        }
        base.Dispose(disposing);
    }
}
