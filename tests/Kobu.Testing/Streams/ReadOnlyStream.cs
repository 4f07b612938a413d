namespace Kobu.Testing.Streams;

/// <summary>What the fake bodies share: they can only be read, forwards, and have no known end.</summary>
public abstract class ReadOnlyStream : Stream
{
    private long _position;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _position;
        set => throw new NotSupportedException();
    }

    public sealed override int Read(byte[] buffer, int offset, int count)
    {
        var n = ReadAt(_position, buffer.AsSpan(offset, count));
        _position += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    /// <summary>Fills the start of the buffer with the bytes from the given position on; returns how many.</summary>
    protected abstract int ReadAt(long position, Span<byte> buffer);
}
