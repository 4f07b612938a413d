/*
 * Serves the given bytes in order through Read and then throws, so a reader gets valid data before
 * the failure; the stream is forward-only and read-only.
 */
namespace Kobu.Engine.Tests.Net;

/// <summary>A body stream that gives some bytes and then fails as a dropped connection does.</summary>
public sealed class FailingStream(byte[] first) : Stream
{
    private int _position;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => _position; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count)
    {
        // Throws where a normal stream would return 0, since 0 means a clean end. With 100 bytes
        // and a buffer of 64, reads give 64, then 36, then the exception; an empty array fails on
        // the first read.
        if (_position >= first.Length)
        {
            throw new IOException("Connection reset by peer");
        }
        var n = Math.Min(count, first.Length - _position);
        Array.Copy(first, _position, buffer, offset, n);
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
