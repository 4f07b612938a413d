namespace Kobu.Testing.Streams;

/// <summary>A body of zeros made as it is read, so a huge download costs no memory on the sending side.</summary>
public sealed class ZeroStream(long length) : ReadOnlyStream
{
    public override long Length => length;

    protected override int ReadAt(long position, Span<byte> buffer)
    {
        var n = (int)Math.Min(buffer.Length, length - position);
        buffer[..n].Clear();
        return n;
    }
}
