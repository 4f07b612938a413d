namespace Kobu.Bench.Scaling;

using System.Numerics;

/// <summary>
/// The scaling scene's work as a plain loop over arrays: a counter and a move per object, and the
/// sphere test of each neighbour pair the layout makes, with an enter counted per overlap start.
/// What no engine can beat; the engine's figures are read against it.
/// </summary>
public sealed class ScalingFloor
{
    private readonly Vector3[] _origin;
    private readonly Vector3[] _position;
    private readonly int[] _frames;
    private readonly int[] _offset;
    private readonly bool[] _touching;

    public ScalingFloor(int n)
    {
        _origin = new Vector3[n];
        _position = new Vector3[n];
        _frames = new int[n];
        _offset = new int[n];
        _touching = new bool[n];
        for (var i = 0; i < n; i++)
        {
            _origin[i] = ScalingScene.Place(ScalingLayout.Touching, i);
            _position[i] = _origin[i];
        }
    }

    public long Enters { get; private set; }

    public void Frame()
    {
        var n = _position.Length;
        for (var i = 0; i < n; i++)
        {
            _frames[i]++;
            _offset[i] += ((_frames[i] + (i & 1) * 16) & 31) < 16 ? 1 : -1;
            _position[i] = _origin[i] + new Vector3(0.02f * _offset[i], 0, 0);
        }
        for (var i = 0; i + 1 < n; i++)
        {
            var now = Vector3.DistanceSquared(_position[i], _position[i + 1]) <= 1f;
            if (now && !_touching[i])
            {
                Enters += 2;
            }
            _touching[i] = now;
        }
    }
}
