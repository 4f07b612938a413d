namespace Kobu.Bench.Scaling;

using System.Numerics;

/// <summary>
/// The scaling scene's work as a plain loop over arrays: a counter and a move per object, and the
/// sphere test of each neighbour pair the layout makes, with an enter counted per overlap start.
/// What no engine can beat; the engine's figures are read against it.
/// </summary>
public sealed class ScalingFloor
{
    private readonly Vector3[] _position;
    private readonly int[] _frames;
    private readonly bool[] _touching;

    public ScalingFloor(int n)
    {
        _position = new Vector3[n];
        _frames = new int[n];
        _touching = new bool[n];
        for (var i = 0; i < n; i++)
        {
            _position[i] = ScalingScene.Place(ScalingLayout.Touching, i);
        }
    }

    public long Enters { get; private set; }

    public void Frame()
    {
        var n = _position.Length;
        for (var i = 0; i < n; i++)
        {
            _frames[i]++;
            var forward = ((_frames[i] + (i & 1) * 16) & 31) < 16;
            _position[i].X += forward ? 0.02f : -0.02f;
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
