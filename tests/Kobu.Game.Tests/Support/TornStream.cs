/*
 * Serves a byte array through Read and then throws an IOException where an ordinary stream would
 * return 0, so a reader sees a cut connection and not a normal end. The only changing state is the
 * read position, which moves forward; seeking, writing and asking for the length throw
 * NotSupportedException.
 */
namespace Kobu.Game.Tests.Support;

/// <summary>A body that gives its first bytes and then fails, as a connection dropped mid-answer does.</summary>
public sealed class TornStream : Stream
{
    private readonly byte[] _head;
    private int _position;

    public TornStream(byte[] head) => _head = head;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        // An empty head fails on the very first read.
        if (_position >= _head.Length)
        {
            throw new IOException("The response ended prematurely.");
        }
        // With 10 bytes held, reads of 8 give 8, then 2, and the third throws.
        var n = Math.Min(count, _head.Length - _position);
        Array.Copy(_head, _position, buffer, offset, n);
        _position += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
