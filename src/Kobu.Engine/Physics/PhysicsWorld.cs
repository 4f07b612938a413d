namespace Kobu.Engine.Physics;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>
/// Trigger detection after every physics step: a sort-and-sweep broad phase along the axis on which
/// the volumes spread most, an exact test per candidate pair, and one "trigger entered" per pair
/// that overlaps now and did not a step before, reported in the order of the pair's ids.
/// </summary>
public sealed class PhysicsWorld
{
    // The sweep changes axis only when another spreads this much more, so volumes that move back
    // and forth around a tie do not re-sort every step.
    private const float AxisSwitchFactor = 1.5f;

    private readonly uint[] _collides = new uint[32];
    private TriggerVolume?[] _volumes = new TriggerVolume?[256];
    private int _count;
    private int _holes;
    private long _nextId = 1;

    // Per slot: the bounds of this step and their interval on the sweep axis.
    private Vector3[] _min = new Vector3[256];
    private Vector3[] _max = new Vector3[256];
    private Vector3[] _center = new Vector3[256];
    private float[] _radius = new float[256];
    private float[] _hi = new float[256];

    // Per slot: what the pair test reads, copied once a step so the sweep stays in these arrays.
    private long[] _ids = new long[256];
    private int[] _layers = new int[256];
    private SceneObject?[] _owners = new SceneObject?[256];

    // The sweep order (slots) and the low end on the sweep axis of each entry; kept between steps,
    // so the next sort starts from an order that is nearly right.
    private int[] _order = new int[256];
    private float[] _key = new float[256];
    private int[] _mergeOrder = new int[256];
    private float[] _mergeKey = new float[256];
    private int[] _remap = new int[256];
    private int _sorted;
    private int _axis;
    private bool _resort = true;
    private int _live;

    private PairSet _previous = new(1024);
    private PairSet _current = new(1024);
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
        // Sized first: compaction clears per-slot arrays up to the count before it.
        EnsureCapacity(_count);
        Compact();
        _live = _count;
        for (var i = 0; i < _live; i++)
        {
            var v = _volumes[i]!;
            v.ComputeBounds(out _min[i], out _max[i], out _center[i], out _radius[i]);
            _ids[i] = v.Id;
            _owners[i] = v.SceneObject;
            _layers[i] = v.SceneObject.Layer;
        }
        ChooseAxis();
        Sort();

        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _entered.Clear();
        var order = _order;
        var keys = _key;
        for (var oi = 0; oi < _live; oi++)
        {
            var i = order[oi];
            var hi = _hi[i];
            for (var oj = oi + 1; oj < _live; oj++)
            {
                if (keys[oj] > hi)
                {
                    break;
                }
                var j = order[oj];
                if (!Overlaps(i, j))
                {
                    continue;
                }
                if ((_collides[_layers[i]] & (1u << _layers[j])) == 0 || ReferenceEquals(_owners[i], _owners[j]))
                {
                    continue;
                }
                var idA = _ids[i];
                var idB = _ids[j];
                var key = idA < idB ? (idA << 32) | idB : (idB << 32) | idA;
                _current.Add(key);
                if (!_previous.Contains(key))
                {
                    _entered.Add(idA < idB ? (_volumes[i]!, _volumes[j]!) : (_volumes[j]!, _volumes[i]!));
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
        var mini = _min[i];
        var maxi = _max[i];
        var minj = _min[j];
        var maxj = _max[j];
        if (mini.X > maxj.X || minj.X > maxi.X || mini.Y > maxj.Y || minj.Y > maxi.Y || mini.Z > maxj.Z || minj.Z > maxi.Z)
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

    /// <summary>Sweeps along the axis on which the centres spread most (by variance).</summary>
    private void ChooseAxis()
    {
        if (_live < 2)
        {
            return;
        }
        // Two passes about the mean: far from the origin a one-pass variance loses all its digits.
        double sx = 0, sy = 0, sz = 0;
        for (var i = 0; i < _live; i++)
        {
            var c = _center[i];
            sx += c.X;
            sy += c.Y;
            sz += c.Z;
        }
        var mean = new Vector3((float)(sx / _live), (float)(sy / _live), (float)(sz / _live));
        var spread = Vector3.Zero;
        for (var i = 0; i < _live; i++)
        {
            var d = _center[i] - mean;
            spread += d * d;
        }
        var variance = spread / _live;
        var best = variance.X >= variance.Y ? (variance.X >= variance.Z ? 0 : 2) : (variance.Y >= variance.Z ? 1 : 2);
        if (best != _axis && Component(variance, best) > Component(variance, _axis) * AxisSwitchFactor)
        {
            _axis = best;
            _resort = true;
        }
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// Orders the volumes by their low end on the sweep axis. Those of the last step are still in
    /// their old order, which an insertion sort mends in close to linear time; volumes added since
    /// are sorted apart and merged in.
    /// </summary>
    private void Sort()
    {
        var axis = _axis;
        for (var i = 0; i < _live; i++)
        {
            _hi[i] = Component(_max[i], axis);
        }
        if (_resort)
        {
            for (var i = 0; i < _live; i++)
            {
                _order[i] = i;
                _key[i] = Component(_min[i], axis);
            }
            Array.Sort(_key, _order, 0, _live);
            _sorted = _live;
            _resort = false;
            return;
        }
        var kept = _sorted;
        for (var oi = 0; oi < kept; oi++)
        {
            _key[oi] = Component(_min[_order[oi]], axis);
        }
        for (var oi = 1; oi < kept; oi++)
        {
            var key = _key[oi];
            if (_key[oi - 1] <= key)
            {
                continue;
            }
            var slot = _order[oi];
            var oj = oi - 1;
            while (oj >= 0 && _key[oj] > key)
            {
                _key[oj + 1] = _key[oj];
                _order[oj + 1] = _order[oj];
                oj--;
            }
            _key[oj + 1] = key;
            _order[oj + 1] = slot;
        }
        if (kept < _live)
        {
            // Volumes added since the last step hold the slots after the kept ones.
            for (var slot = kept; slot < _live; slot++)
            {
                _order[slot] = slot;
                _key[slot] = Component(_min[slot], axis);
            }
            Array.Sort(_key, _order, kept, _live - kept);
            Merge(kept);
        }
        _sorted = _live;
    }

    /// <summary>Merges the sorted runs [0, mid) and [mid, live) of the order.</summary>
    private void Merge(int mid)
    {
        Array.Copy(_key, _mergeKey, _live);
        Array.Copy(_order, _mergeOrder, _live);
        int a = 0, b = mid, w = 0;
        while (a < mid && b < _live)
        {
            if (_mergeKey[b] < _mergeKey[a])
            {
                _key[w] = _mergeKey[b];
                _order[w++] = _mergeOrder[b++];
            }
            else
            {
                _key[w] = _mergeKey[a];
                _order[w++] = _mergeOrder[a++];
            }
        }
        while (a < mid)
        {
            _key[w] = _mergeKey[a];
            _order[w++] = _mergeOrder[a++];
        }
        while (b < _live)
        {
            _key[w] = _mergeKey[b];
            _order[w++] = _mergeOrder[b++];
        }
    }

    /// <summary>
    /// Closes the holes that removed volumes left. The sweep order is carried over to the new
    /// slots, so a few volumes disabled and enabled again do not cost a sort from scratch.
    /// </summary>
    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        if (_remap.Length < _count)
        {
            Array.Resize(ref _remap, Math.Max(_count, _remap.Length * 2));
        }
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var v = _volumes[read];
            if (v is null)
            {
                _remap[read] = -1;
                continue;
            }
            _remap[read] = write;
            v.Slot = write;
            _volumes[write++] = v;
        }
        Array.Clear(_volumes, write, _count - write);
        Array.Clear(_owners, write, _count - write);
        _count = write;
        _holes = 0;
        var kept = 0;
        for (var oi = 0; oi < _sorted; oi++)
        {
            var slot = _remap[_order[oi]];
            if (slot >= 0)
            {
                _order[kept++] = slot;
            }
        }
        _sorted = kept;
    }

    private void EnsureCapacity(int n)
    {
        if (_order.Length >= n)
        {
            return;
        }
        var size = Math.Max(n, _order.Length * 2);
        Array.Resize(ref _order, size);
        Array.Resize(ref _key, size);
        Array.Resize(ref _mergeOrder, size);
        Array.Resize(ref _mergeKey, size);
        Array.Resize(ref _hi, size);
        Array.Resize(ref _ids, size);
        Array.Resize(ref _layers, size);
        Array.Resize(ref _owners, size);
        Array.Resize(ref _min, size);
        Array.Resize(ref _max, size);
        Array.Resize(ref _center, size);
        Array.Resize(ref _radius, size);
    }
}
