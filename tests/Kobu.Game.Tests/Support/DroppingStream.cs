/*
 * Serves one read from the given bytes and fails each later read with an IOException, so a reader
 * meets a broken connection instead of a normal end of body.
 */
namespace Kobu.Game.Tests.Support;

/// <summary>An answer body that breaks off: the first bytes arrive, then the connection drops.</summary>
public sealed class DroppingStream : Stream
{
    private readonly byte[] _first;
    private bool _sentFirst;

    public DroppingStream(byte[] first) => _first = first;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count)
    {
        // Returning 0 here would signal a normal end of stream, so the break has to be an
        // exception.
        if (_sentFirst)
        {
            throw new IOException("Connection reset by peer");
        }
        _sentFirst = true;
        // Capped by the caller's buffer: with 10 bytes and a count of 4, this read gives 4 and the
        // next one throws.
        var n = Math.Min(count, _first.Length);
        Array.Copy(_first, 0, buffer, offset, n);
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
