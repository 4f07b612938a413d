namespace Kobu.Rules;

using System.Buffers.Binary;
using System.Security.Cryptography;

/// <summary>A song's note positions in chart order, and the identity (a hash of them) that boards and replays key on.</summary>
public sealed class Chart
{
    private readonly float[] _positions;

    public Chart(IEnumerable<float> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        _positions = positions.ToArray();
        Identity = IdentityOf(_positions);
    }

    public IReadOnlyList<float> Positions => _positions;

    public int Count => _positions.Length;

    /// <summary>Lower-case hex SHA-256 of the positions' bits, four little-endian bytes each, in order.</summary>
    public string Identity { get; }

    /// <summary>Seconds from play start until the last note reaches the runner; 0 for an empty chart.</summary>
    public double LengthSeconds => _positions.Length == 0 ? 0 : Math.Max(0, _positions.Max(RunConstants.BeatTimeOf));

    public static string IdentityOf(IReadOnlyList<float> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var bytes = new byte[positions.Count * 4];
        for (var i = 0; i < positions.Count; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), positions[i]);
        }
        return Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();
    }
}
