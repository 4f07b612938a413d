namespace Kobu.Testing.Streams;

/// <summary>A body that gives its first bytes and then fails, as a connection dropped mid-answer does.</summary>
public sealed class TornStream(byte[] head) : ReadOnlyStream
{
    /// <summary>What the failed read says, as the socket layer puts it.</summary>
    public const string Reason = "Connection reset by peer";

    protected override int ReadAt(long position, Span<byte> buffer)
    {
        if (position >= head.Length)
        {
            throw new IOException(Reason);
        }
        var n = (int)Math.Min(buffer.Length, head.Length - position);
        head.AsSpan((int)position, n).CopyTo(buffer);
        return n;
    }
}
