namespace Kobu.Engine.Physics;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>
/// Trigger detection after every physics step: a sort-and-sweep broad phase along the axis on which
/// the volumes spread most, an exact test per candidate pair, and one "trigger entered" per pair
/// that overlaps now and did not a step before, reported in the order of the pair's ids.
/// </summary>
/// <remarks>
/// The step reads only this world's arrays, never the volume, object or transform objects, which
/// lie scattered on the heap: a volume's shape, layer and bounds are copied here when they change,
/// as its transform tells of every change (a plain top-level one only notes its new position, which
/// the step turns into bounds in one pass). Only volumes under a parent have their bounds taken
/// from their transform each step, as an ancestor may have moved. The pair tests and the enters
/// found are kept in arrays too, so that a steady step allocates nothing.
/// </remarks>
public sealed class PhysicsWorld : ISceneWatcher, ITriggerWorld
{
    // The sweep changes axis only when another spreads this much more, so volumes that move back
    // and forth around a tie do not re-sort every step.
    private const float AxisSwitchFactor = 1.5f;

    private readonly uint[] _collides = new uint[32];
    private long _nextId = 1;

    // By handle: a volume's slot and the next volume on the same transform (-1 ends the chain).
    private int[] _slotOf = new int[256];
    private int[] _nextOnTransform = new int[256];
    private bool[] _pendingSort = new bool[256];
    private int[] _freeHandles = new int[256];
    private int _freeCount;
    private int _handleCount;

    // By slot, dense in [0, _count) once the holes that removals leave are filled at the next step.
    private TriggerVolume?[] _volumes = new TriggerVolume?[256];
    private int[] _handles = new int[256];
    private Transform?[] _transforms = new Transform?[256];
    private SceneObject?[] _owners = new SceneObject?[256];
    private long[] _ids = new long[256];
    private int[] _layers = new int[256];
    private TriggerShape[] _shapes = new TriggerShape[256];
    // The bounds apart: the enclosing box, read by every pass, and the sphere (centre, radius; a
    // negative radius for a box), read only for boxes that meet.
    private TriggerBox[] _boxes = new TriggerBox[256];
    private Vector4[] _spheres = new Vector4[256];
    private Pose[] _poses = new Pose[256];
    // The position a plain transform was last moved to, its bounds worked out at the next step.
    private Vector3[] _positions = new Vector3[256];
    private int _count;
    private int[] _holes = new int[64];
    private int _holeCount;

    // The sweep order (slots) and the low end on the sweep axis of each entry; kept between steps,
    // so the next sort starts from an order that is nearly right. Volumes added since the last
    // step are listed by handle and merged in.
    private int[] _order = new int[256];
    private float[] _key = new float[256];
    private int[] _mergeOrder = new int[256];
    private float[] _mergeKey = new float[256];
    private int[] _remap = [.. Enumerable.Range(0, 256)];
    private int[] _added = new int[64];
    private int _addedCount;
    private int _sorted;
    // A rough count of order entries moved since the slots were last renumbered: the exact count is
    // taken only when this one is large, so a quiet step does not pay for it.
    private int _disorder;
    private int _axis;
    private bool _resort = true;

    // The pairs that overlap in this step (keys, sorted, with where the sweep found them), and
    // the keys of the step before, sorted: new overlaps are what a walk along both finds only in
    // the first. Sequential work in the number of pairs, where a hash table's probes would land
    // all over a table too large for the cache.
    private long[] _foundKeys = new long[256];
    private (int A, int B)[] _foundSlots = new (int, int)[256];
    private int[] _foundIndex = new int[256];
    private long[] _sortKeys = new long[256];
    private int[] _sortIndex = new int[256];
    private long[] _beforeKeys = new long[256];
    private int _beforeCount;
    private readonly int[] _counts = new int[PairSort.CountsLength];
    private (TriggerVolume A, TriggerVolume B)[] _enterPairs = new (TriggerVolume, TriggerVolume)[64];
    private int _enterCount;
    private readonly List<Component> _scratch = new(8);

    public PhysicsWorld()
    {
        Array.Fill(_collides, uint.MaxValue);
    }

    public int VolumeCount => _count - _holeCount;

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
        if (v.Handle >= 0)
        {
            return;
        }
        EnsureSlots(_count + 1);
        var h = AllocateHandle();
        var t = v.Transform;
        var owner = v.SceneObject;
        var slot = _count++;
        v.Id = _nextId++;
        v.Handle = h;
        v.Physics = this;
        _slotOf[h] = slot;
        _handles[slot] = h;
        _volumes[slot] = v;
        _transforms[slot] = t;
        _owners[slot] = owner;
        _ids[slot] = v.Id;
        _layers[slot] = owner.Layer;
        _shapes[slot] = ShapeOf(v);
        _poses[slot] = t.Parent is null ? Pose.Current : Pose.UnderParent;
        Store(slot, _shapes[slot].Bounds(t));
        _nextOnTransform[h] = t.FirstVolume;
        t.FirstVolume = h;
        t.Watcher = this;
        _pendingSort[h] = true;
        if (_addedCount == _added.Length)
        {
            Array.Resize(ref _added, _added.Length * 2);
        }
        _added[_addedCount++] = h;
    }

    internal void Remove(TriggerVolume v)
    {
        var h = v.Handle;
        if (h < 0)
        {
            return;
        }
        var slot = _slotOf[h];
        var t = _transforms[slot]!;
        if (t.FirstVolume == h)
        {
            t.FirstVolume = _nextOnTransform[h];
        }
        else
        {
            var prev = t.FirstVolume;
            while (_nextOnTransform[prev] != h)
            {
                prev = _nextOnTransform[prev];
            }
            _nextOnTransform[prev] = _nextOnTransform[h];
        }
        _volumes[slot] = null;
        _transforms[slot] = null;
        _owners[slot] = null;
        if (_holeCount == _holes.Length)
        {
            Array.Resize(ref _holes, _holes.Length * 2);
        }
        _holes[_holeCount++] = slot;
        _pendingSort[h] = false;
        _slotOf[h] = -1;
        _freeHandles[_freeCount++] = h;
        v.Handle = -1;
        v.Physics = null;
    }

    void ITriggerWorld.Add(TriggerVolume volume) => Add(volume);

    void ITriggerWorld.Remove(TriggerVolume volume) => Remove(volume);

    void ITriggerWorld.ShapeChanged(TriggerVolume volume) => ShapeChanged(volume);

    void ITriggerWorld.DetectTriggers() => DetectTriggers();

    void ISceneWatcher.PoseChanged(Transform transform) => PoseChanged(transform);

    void ISceneWatcher.LayerChanged(Transform transform) => LayerChanged(transform);

    /// <summary>A transform with volumes moved, turned, scaled or changed parent.</summary>
    internal void PoseChanged(Transform t)
    {
        if (TriggerShape.IsPlain(t))
        {
            // Most moves: only the position is noted, so the mover's own work stays short (its
            // objects are what it waits for); the bounds follow in one pass over arrays at the step.
            var position = t.LocalPosition;
            for (var h = t.FirstVolume; h >= 0; h = _nextOnTransform[h])
            {
                var slot = _slotOf[h];
                _positions[slot] = position;
                _poses[slot] = Pose.Moved;
            }
            return;
        }
        var top = t.Parent is null;
        for (var h = t.FirstVolume; h >= 0; h = _nextOnTransform[h])
        {
            var slot = _slotOf[h];
            _poses[slot] = top ? Pose.Current : Pose.UnderParent;
            if (top)
            {
                Store(slot, _shapes[slot].Bounds(t));
            }
        }
    }

    internal void LayerChanged(Transform t)
    {
        for (var h = t.FirstVolume; h >= 0; h = _nextOnTransform[h])
        {
            var slot = _slotOf[h];
            _layers[slot] = t.SceneObject.Layer;
        }
    }

    internal void ShapeChanged(TriggerVolume v)
    {
        var slot = _slotOf[v.Handle];
        _shapes[slot] = ShapeOf(v);
        if (_poses[slot] != Pose.UnderParent)
        {
            Store(slot, _shapes[slot].Bounds(_transforms[slot]!));
            _poses[slot] = Pose.Current;
        }
    }

    private static TriggerShape ShapeOf(TriggerVolume v) => v switch
    {
        BoxTrigger box => box.Shape,
        SphereTrigger sphere => sphere.Shape,
        _ => throw new ArgumentException($"{v.GetType().Name} is not a kind of volume the physics world can size.", nameof(v)),
    };

    private void Store(int slot, in TriggerBounds b)
    {
        _boxes[slot] = new TriggerBox(b.Min, b.Max);
        _spheres[slot] = new Vector4(b.Center, b.Radius);
    }

    /// <summary>Finds the pairs that began to overlap in this step and tells their behaviours.</summary>
    internal void DetectTriggers()
    {
        Compact();
        var live = _count;
        var poses = _poses;
        for (var i = 0; i < live; i++)
        {
            switch (poses[i])
            {
                case Pose.Moved:
                    Store(i, _shapes[i].PlainBounds(_positions[i]));
                    poses[i] = Pose.Current;
                    break;
                case Pose.UnderParent:
                    // An ancestor may have moved without telling anyone below it.
                    Store(i, _shapes[i].Bounds(_transforms[i]!));
                    break;
            }
        }
        ChooseAxis(live);
        Sort(live);
        FollowSweepOrder(live);

        _enterCount = 0;
        var found = 0;
        var order = _order;
        var keys = _key;
        var boxes = _boxes;
        var axis = _axis;
        for (var oi = 0; oi < live; oi++)
        {
            var i = order[oi];
            ref readonly var a = ref boxes[i];
            var hi = Component(a.Max, axis);
            for (var oj = oi + 1; oj < live; oj++)
            {
                if (keys[oj] > hi)
                {
                    break;
                }
                var j = order[oj];
                if (!Boxes(in a, in boxes[j]) || !Exact(i, j))
                {
                    continue;
                }
                if ((_collides[_layers[i]] & (1u << _layers[j])) == 0 || ReferenceEquals(_owners[i], _owners[j]))
                {
                    continue;
                }
                var idA = _ids[i];
                var idB = _ids[j];
                if (found == _foundKeys.Length)
                {
                    GrowFound();
                }
                _foundKeys[found] = idA < idB ? (idA << 32) | idB : (idB << 32) | idA;
                _foundSlots[found++] = idA < idB ? (i, j) : (j, i);
            }
        }
        // In key order, which is also the order of report: by the lower id, then the higher.
        var idBits = 64 - BitOperations.LeadingZeroCount((ulong)_nextId);
        var moved = PairSort.Sort(ref _foundKeys, ref _foundIndex, ref _sortKeys, ref _sortIndex, _counts, found, idBits);
        var before = _beforeKeys;
        var beforeCount = _beforeCount;
        var p = 0;
        for (var k = 0; k < found; k++)
        {
            var key = _foundKeys[k];
            while (p < beforeCount && before[p] < key)
            {
                p++;
            }
            if (p < beforeCount && before[p] == key)
            {
                continue;
            }
            AddEnter(_foundSlots[moved ? _foundIndex[k] : k]);
        }
        (_beforeKeys, _foundKeys) = (_foundKeys, _beforeKeys);
        _beforeCount = found;
        // Behaviours told below may add or remove volumes; the pairs hold the volumes themselves.
        for (var k = 0; k < _enterCount; k++)
        {
            var (a, b) = _enterPairs[k];
            Notify(a, b);
            Notify(b, a);
        }
        Array.Clear(_enterPairs, 0, _enterCount);
        _enterCount = 0;
    }

    private void AddEnter((int A, int B) slots)
    {
        if (_enterCount == _enterPairs.Length)
        {
            Array.Resize(ref _enterPairs, _enterCount * 2);
        }
        _enterPairs[_enterCount++] = (_volumes[slots.A]!, _volumes[slots.B]!);
    }

    /// <summary>Doubles the pair arrays together: the sort swaps them with one another, so they keep one length.</summary>
    private void GrowFound()
    {
        var size = _foundKeys.Length * 2;
        Array.Resize(ref _foundKeys, size);
        Array.Resize(ref _foundSlots, size);
        Array.Resize(ref _foundIndex, size);
        Array.Resize(ref _sortKeys, size);
        Array.Resize(ref _sortIndex, size);
        Array.Resize(ref _beforeKeys, size);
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

    private static bool Boxes(in TriggerBox a, in TriggerBox b) =>
        !(a.Min.X > b.Max.X || b.Min.X > a.Max.X || a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y || a.Min.Z > b.Max.Z || b.Min.Z > a.Max.Z);

    /// <summary>The exact test of two volumes whose boxes meet: spheres by their centres, a sphere and a box by the nearest point.</summary>
    private bool Exact(int i, int j)
    {
        var si = _spheres[i];
        var sj = _spheres[j];
        var ri = si.W;
        var rj = sj.W;
        if (ri >= 0 && rj >= 0)
        {
            var r = ri + rj;
            return Vector3.DistanceSquared(si.AsVector3(), sj.AsVector3()) <= r * r;
        }
        if (ri >= 0)
        {
            return SphereBox(si.AsVector3(), ri, _boxes[j].Min, _boxes[j].Max);
        }
        if (rj >= 0)
        {
            return SphereBox(sj.AsVector3(), rj, _boxes[i].Min, _boxes[i].Max);
        }
        return true;
    }

    private static bool SphereBox(Vector3 c, float r, Vector3 min, Vector3 max)
    {
        var closest = Vector3.Clamp(c, min, max);
        return Vector3.DistanceSquared(closest, c) <= r * r;
    }

    /// <summary>Sweeps along the axis on which the volumes spread most (by the variance of their middles).</summary>
    private void ChooseAxis(int live)
    {
        if (live < 2)
        {
            return;
        }
        // Sums about the first box's middle: far from the origin plain sums of squares lose all their digits.
        var boxes = _boxes;
        var origin = (boxes[0].Min + boxes[0].Max) * 0.5f;
        double sx = 0, sy = 0, sz = 0, qx = 0, qy = 0, qz = 0;
        for (var i = 0; i < live; i++)
        {
            ref readonly var b = ref boxes[i];
            var d = (b.Min + b.Max) * 0.5f - origin;
            sx += d.X;
            sy += d.Y;
            sz += d.Z;
            qx += (double)d.X * d.X;
            qy += (double)d.Y * d.Y;
            qz += (double)d.Z * d.Z;
        }
        var variance = new Vector3(
            (float)((qx - sx * sx / live) / live),
            (float)((qy - sy * sy / live) / live),
            (float)((qz - sz * sz / live) / live));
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
    private void Sort(int live)
    {
        var axis = _axis;
        if (_resort)
        {
            for (var i = 0; i < live; i++)
            {
                _order[i] = i;
                _key[i] = Component(_boxes[i].Min, axis);
            }
            for (var k = 0; k < _addedCount; k++)
            {
                _pendingSort[_added[k]] = false;
            }
            _addedCount = 0;
            Array.Sort(_key, _order, 0, live);
            _disorder = live;
            _sorted = live;
            _resort = false;
            return;
        }
        var kept = _sorted;
        for (var oi = 0; oi < kept; oi++)
        {
            _key[oi] = Component(_boxes[_order[oi]].Min, axis);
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
            _disorder++;
            while (oj >= 0 && _key[oj] > key)
            {
                _key[oj + 1] = _key[oj];
                _order[oj + 1] = _order[oj];
                oj--;
                _disorder++;
            }
            _key[oj + 1] = key;
            _order[oj + 1] = slot;
        }
        var n = kept;
        for (var k = 0; k < _addedCount; k++)
        {
            var h = _added[k];
            if (!_pendingSort[h])
            {
                // Removed again before this step, or listed twice.
                continue;
            }
            _pendingSort[h] = false;
            var slot = _slotOf[h];
            _order[n] = slot;
            _key[n++] = Component(_boxes[slot].Min, axis);
        }
        _addedCount = 0;
        if (n > kept)
        {
            Array.Sort(_key, _order, kept, n - kept);
            Merge(kept, n);
            // A merge can move every entry after the first one added.
            _disorder += n;
        }
        _sorted = n;
    }

    /// <summary>Merges the sorted runs [0, mid) and [mid, end) of the order.</summary>
    private void Merge(int mid, int end)
    {
        Array.Copy(_key, _mergeKey, end);
        Array.Copy(_order, _mergeOrder, end);
        int a = 0, b = mid, w = 0;
        while (a < mid && b < end)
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
        while (b < end)
        {
            _key[w] = _mergeKey[b];
            _order[w++] = _mergeOrder[b++];
        }
    }

    /// <summary>
    /// Renumbers the slots in sweep order once many stand elsewhere, so the sweep, and the moves
    /// that write bounds, go through memory in sequence. Volumes drift slowly in the order, so
    /// this comes seldom and costs a pass over the volumes when it does.
    /// </summary>
    private void FollowSweepOrder(int live)
    {
        if (_disorder * 8 <= live)
        {
            return;
        }
        var displaced = 0;
        for (var oi = 0; oi < live; oi++)
        {
            if (_order[oi] != oi)
            {
                displaced++;
            }
        }
        _disorder = displaced;
        if (displaced * 8 <= live)
        {
            return;
        }
        _disorder = 0;
        // Follow each cycle of the permutation through a spare slot past the live ones.
        EnsureSlots(live + 1);
        var spare = live;
        for (var start = 0; start < live; start++)
        {
            if (_order[start] == start)
            {
                continue;
            }
            Move(start, spare);
            var at = start;
            while (true)
            {
                var from = _order[at];
                _order[at] = at;
                if (from == start)
                {
                    Move(spare, at);
                    break;
                }
                Move(from, at);
                at = from;
            }
        }
    }

    /// <summary>
    /// Fills the holes that removed volumes left with the last volumes, so a few volumes disabled
    /// and enabled again cost work in their number, not in all volumes. The sweep order is carried
    /// over to the new slots, so it needs no sort from scratch.
    /// </summary>
    private void Compact()
    {
        if (_holeCount == 0)
        {
            return;
        }
        var oldCount = _count;
        // Ascending, so every hole is filled from the live end while that end lies beyond it.
        Array.Sort(_holes, 0, _holeCount);
        for (var k = 0; k < _holeCount; k++)
        {
            _remap[_holes[k]] = -1;
        }
        for (var k = 0; k < _holeCount; k++)
        {
            var hole = _holes[k];
            while (_count > 0 && _volumes[_count - 1] is null)
            {
                _count--;
            }
            if (hole >= _count)
            {
                break;
            }
            var from = --_count;
            Move(from, hole);
            _disorder++;
            _remap[from] = hole;
        }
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
        // Back to the identity for the next compaction: only holes and slots past the new end changed.
        for (var k = 0; k < _holeCount; k++)
        {
            _remap[_holes[k]] = _holes[k];
        }
        for (var s = _count; s < oldCount; s++)
        {
            _remap[s] = s;
        }
        _holeCount = 0;
    }

    private void Move(int from, int to)
    {
        var h = _handles[from];
        _handles[to] = h;
        _slotOf[h] = to;
        _volumes[to] = _volumes[from];
        _transforms[to] = _transforms[from];
        _owners[to] = _owners[from];
        _ids[to] = _ids[from];
        _layers[to] = _layers[from];
        _shapes[to] = _shapes[from];
        _boxes[to] = _boxes[from];
        _spheres[to] = _spheres[from];
        _poses[to] = _poses[from];
        _positions[to] = _positions[from];
        _volumes[from] = null;
        _transforms[from] = null;
        _owners[from] = null;
    }

    private int AllocateHandle()
    {
        if (_freeCount > 0)
        {
            return _freeHandles[--_freeCount];
        }
        if (_handleCount == _slotOf.Length)
        {
            var size = _slotOf.Length * 2;
            Array.Resize(ref _slotOf, size);
            Array.Resize(ref _nextOnTransform, size);
            Array.Resize(ref _pendingSort, size);
            Array.Resize(ref _freeHandles, size);
        }
        return _handleCount++;
    }

    private void EnsureSlots(int n)
    {
        if (_volumes.Length >= n)
        {
            return;
        }
        var size = Math.Max(n, _volumes.Length * 2);
        var old = _remap.Length;
        Array.Resize(ref _volumes, size);
        Array.Resize(ref _handles, size);
        Array.Resize(ref _transforms, size);
        Array.Resize(ref _owners, size);
        Array.Resize(ref _ids, size);
        Array.Resize(ref _layers, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _boxes, size);
        Array.Resize(ref _spheres, size);
        Array.Resize(ref _poses, size);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _key, size);
        Array.Resize(ref _mergeOrder, size);
        Array.Resize(ref _mergeKey, size);
        Array.Resize(ref _remap, size);
        for (var s = old; s < size; s++)
        {
            _remap[s] = s;
        }
    }
}
