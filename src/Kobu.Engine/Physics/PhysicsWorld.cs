namespace Kobu.Engine.Physics;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>
/// Trigger detection after every physics step: a sort-and-sweep broad phase along x, an exact test
/// per candidate pair, and one "trigger entered" per pair that overlaps now and did not a step before.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly uint[] _collides = new uint[32];
    private TriggerVolume?[] _volumes = new TriggerVolume?[256];
    private int _count;
    private int _holes;
    private long _nextId = 1;

    private int[] _order = new int[256];
    private Vector3[] _min = new Vector3[256];
    private Vector3[] _max = new Vector3[256];
    private Vector3[] _center = new Vector3[256];
    private float[] _radius = new float[256];
    private int _live;

    private HashSet<long> _previous = new(1024);
    private HashSet<long> _current = new(1024);
    private readonly List<(TriggerVolume A, TriggerVolume B)> _entered = new(64);
    private readonly List<Component> _scratch = new(8);

    public PhysicsWorld()
    {
        Array.Fill(_collides, uint.MaxValue);
    }

    public int VolumeCount => _count - _holes;

    /// <summary>Sets whether volumes on two layers report contacts (every pair does by default).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers lie from 0 to 31.");
        }
        if (collide)
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
        else
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
    }

    public bool LayersCollide(int layerA, int layerB) => (_collides[layerA] & (1u << layerB)) != 0;

    internal void Add(TriggerVolume v)
    {
        if (v.Slot >= 0)
        {
            return;
        }
        if (_count == _volumes.Length)
        {
            Array.Resize(ref _volumes, _count * 2);
        }
        v.Id = _nextId++;
        v.Slot = _count;
        _volumes[_count++] = v;
    }

    internal void Remove(TriggerVolume v)
    {
        if (v.Slot < 0)
        {
            return;
        }
        _volumes[v.Slot] = null;
        v.Slot = -1;
        _holes++;
    }

    /// <summary>Finds the pairs that began to overlap in this step and tells their behaviours.</summary>
    internal void DetectTriggers()
    {
        Compact();
        EnsureCapacity(_count);
        _live = _count;
        for (var i = 0; i < _live; i++)
        {
            _volumes[i]!.ComputeBounds(out _min[i], out _max[i], out _center[i], out _radius[i]);
        }
        SortOrderByMinX();

        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _entered.Clear();
        for (var oi = 0; oi < _live; oi++)
        {
            var i = _order[oi];
            var maxX = _max[i].X;
            for (var oj = oi + 1; oj < _live; oj++)
            {
                var j = _order[oj];
                if (_min[j].X > maxX)
                {
                    break;
                }
                if (!Overlaps(i, j))
                {
                    continue;
                }
                var a = _volumes[i]!;
                var b = _volumes[j]!;
                if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer) || ReferenceEquals(a.SceneObject, b.SceneObject))
                {
                    continue;
                }
                var key = a.Id < b.Id ? (a.Id << 32) | b.Id : (b.Id << 32) | a.Id;
                _current.Add(key);
                if (!_previous.Contains(key))
                {
                    _entered.Add(a.Id < b.Id ? (a, b) : (b, a));
                }
            }
        }
        if (_entered.Count > 1)
        {
            // Report in a fixed order whatever the sweep order was.
            _entered.Sort(static (p, q) => p.A.Id != q.A.Id ? p.A.Id.CompareTo(q.A.Id) : p.B.Id.CompareTo(q.B.Id));
        }
        for (var k = 0; k < _entered.Count; k++)
        {
            var (a, b) = _entered[k];
            Notify(a, b);
            Notify(b, a);
        }
    }

    private void Notify(TriggerVolume self, TriggerVolume other)
    {
        if (self.IsDestroyed || other.IsDestroyed || !self.SceneObject.ActiveInHierarchy || !other.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        _scratch.Clear();
        var comps = self.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            _scratch.Add(comps[i]);
        }
        for (var i = 0; i < _scratch.Count; i++)
        {
            if (_scratch[i] is Behaviour { IsActiveAndEnabled: true } b)
            {
                try
                {
                    b.OnTriggerEnter(other);
                }
                catch (Exception ex)
                {
                    Debug.LogError($"{b.GetType().Name}.{nameof(Behaviour.OnTriggerEnter)} on '{SafeName(b)}' failed: {ex}");
                }
            }
        }
        _scratch.Clear();
    }

    private static string SafeName(Component c) => c.IsDestroyed ? "(destroyed)" : c.Name;

    private bool Overlaps(int i, int j)
    {
        if (_min[i].Y > _max[j].Y || _min[j].Y > _max[i].Y || _min[i].Z > _max[j].Z || _min[j].Z > _max[i].Z)
        {
            return false;
        }
        var ri = _radius[i];
        var rj = _radius[j];
        if (ri >= 0 && rj >= 0)
        {
            var r = ri + rj;
            return Vector3.DistanceSquared(_center[i], _center[j]) <= r * r;
        }
        if (ri >= 0)
        {
            return SphereBox(_center[i], ri, _min[j], _max[j]);
        }
        if (rj >= 0)
        {
            return SphereBox(_center[j], rj, _min[i], _max[i]);
        }
        return true;
    }

    private static bool SphereBox(Vector3 c, float r, Vector3 min, Vector3 max)
    {
        var closest = Vector3.Clamp(c, min, max);
        return Vector3.DistanceSquared(closest, c) <= r * r;
    }

    private void SortOrderByMinX()
    {
        // The order of the last step is kept, so an insertion sort is close to linear.
        if (_orderCount < 0 || _orderCount > _live)
        {
            _orderCount = 0;
        }
        for (var i = _orderCount; i < _live; i++)
        {
            _order[i] = i;
        }
        _orderCount = _live;
        for (var i = 1; i < _live; i++)
        {
            var v = _order[i];
            var key = _min[v].X;
            var j = i - 1;
            while (j >= 0 && _min[_order[j]].X > key)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = v;
        }
    }

    private int _orderCount = -1;

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var v = _volumes[read];
            if (v is null)
            {
                continue;
            }
            v.Slot = write;
            _volumes[write++] = v;
        }
        Array.Clear(_volumes, write, _count - write);
        _count = write;
        _holes = 0;
        _orderCount = -1;
    }

    private void EnsureCapacity(int n)
    {
        if (_order.Length >= n)
        {
            return;
        }
        var size = Math.Max(n, _order.Length * 2);
        Array.Resize(ref _order, size);
        Array.Resize(ref _min, size);
        Array.Resize(ref _max, size);
        Array.Resize(ref _center, size);
        Array.Resize(ref _radius, size);
    }
}
