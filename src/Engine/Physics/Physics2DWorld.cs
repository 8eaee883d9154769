using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// The 2D colliders of one runtime. Once per frame, after the updates, routines and invokes, it finds the
/// overlapping pairs and sends the trigger call-backs: first every enter and stay in the order the pairs were
/// found, then every exit. Only pairs that can report are tested: the colliders are kept in groups by layer
/// and trigger flag, and a pair of groups is swept only when the layer matrix lets their layers touch and at
/// least one of the two groups is triggers (two solid colliders never report). Each group is kept sorted along
/// x (insertion sort over last frame's order: nearly sorted when things move a little); a group against itself
/// is one sweep, two groups are one merged sweep of both lists, and the exact shape test follows the boxes'
/// overlap. Pairs come out group pair by group pair (in group order: layer, then solid before trigger), along x
/// within each. The pass depends only on the colliders' shapes, layers, trigger flags and enabling order, so it
/// is deterministic on the test clock. Ray casts and overlap queries read the shapes as they are when called.
/// </summary>
public sealed class Physics2DWorld
{
    private const int GroupCount = 64; // 32 layers, solid and trigger

    private readonly List<Collider2D> _colliders = new();
    private readonly Group[] _groups = new Group[GroupCount];
    private readonly int[] _collisionMask = new int[32];
    private List<Pair> _pairs = new();
    private List<Pair> _previous = new();
    private HashSet<long> _keys = new();
    private HashSet<long> _previousKeys = new();
    private readonly List<Pair> _exits = new();
    private int _pairsTested;

    private readonly record struct Pair(Collider2D A, Collider2D B, long Key);

    // a member of a group in sweep order: its box (min x, max x, min y, max y), id and slot among the members;
    // no object reference, so sorting moves plain bytes
    private struct Entry
    {
        public Vector4 Box;
        public int Id;
        public int Slot;
    }

    // the colliders of one layer and trigger flag: the members in joining order (a collider's slot is its index,
    // a leaving one's slot goes to the last member) and the same members sorted by the left edge of their boxes
    private sealed class Group
    {
        public Collider2D[] Items = new Collider2D[16];
        public Entry[] Sorted = new Entry[16];
        public int Count;

        public void Append(Collider2D c)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
                Array.Resize(ref Sorted, Count * 2);
            }
            c._groupSlot = Count;
            Items[Count] = c;
            Sorted[Count] = new Entry { Id = c._id, Slot = Count };
            Count++;
        }

        public void Remove(Collider2D c)
        {
            int slot = c._groupSlot;
            if (slot < 0 || slot >= Count || Items[slot] != c)
            {
                return;
            }
            int last = Count - 1;
            var sorted = Sorted;
            int at = -1;
            for (int k = 0; k < Count; k++)
            {
                if (sorted[k].Slot == slot)
                {
                    at = k;
                }
                else if (sorted[k].Slot == last)
                {
                    sorted[k].Slot = slot;
                }
            }
            // the others keep their order (it is where the next sort starts)
            Array.Copy(sorted, at + 1, sorted, at, last - at);
            Items[slot] = Items[last];
            Items[slot]._groupSlot = slot;
            Items[last] = null!;
            c._groupSlot = -1;
            Count = last;
        }

        // orders by the left edge, then by id (the order of Before): an insertion sort over last frame's order
        public void SortAndBox()
        {
            var items = Items;
            var sorted = Sorted;
            int n = Count;
            for (int k = 0; k < n; k++)
            {
                var c = items[sorted[k].Slot];
                sorted[k].Box = new Vector4(c._min.X, c._max.X, c._min.Y, c._max.Y);
            }
            for (int i = 1; i < n; i++)
            {
                var e = sorted[i];
                if (!Before(e, sorted[i - 1]))
                {
                    continue; // in place
                }
                int j = i - 1;
                while (j >= 0 && Before(e, sorted[j]))
                {
                    sorted[j + 1] = sorted[j];
                    j--;
                }
                sorted[j + 1] = e;
            }
        }
    }

    private Physics2DWorld(Runtime runtime)
    {
        Runtime = runtime;
        Array.Fill(_collisionMask, -1);
        runtime.AddFrameStep(FramePoint.BeforeLateUpdate, "2D physics", Step);
    }

    public static Physics2DWorld For(Runtime runtime) => runtime.Local(static r => new Physics2DWorld(r));

    public Runtime Runtime { get; }

    /// <summary>Enabled colliders in enabling order.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>Pairs found overlapping in the last pass.</summary>
    public int ContactCount => _pairs.Count;

    /// <summary>Pairs whose boxes the last pass compared (overlapping along x): the broad phase's work.</summary>
    public int PairsTested => _pairsTested;

    /// <summary>Stops (or restarts) contacts between objects of the two layers.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(layer1 is < 0 or > 31 ? nameof(layer1) : nameof(layer2));
        }
        if (ignore)
        {
            _collisionMask[layer1] &= ~(1 << layer2);
            _collisionMask[layer2] &= ~(1 << layer1);
        }
        else
        {
            _collisionMask[layer1] |= 1 << layer2;
            _collisionMask[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => (_collisionMask[layer1 & 31] & (1 << (layer2 & 31))) == 0;

    internal void Add(Collider2D c)
    {
        if (c._slot >= 0)
        {
            return;
        }
        c._slot = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider2D c)
    {
        int i = c._slot;
        if (i < 0 || i >= _colliders.Count || _colliders[i] != c)
        {
            return;
        }
        // keep the enabling order (it decides the order of call-backs between equal boxes)
        _colliders.RemoveAt(i);
        for (int k = i; k < _colliders.Count; k++)
        {
            _colliders[k]._slot = k;
        }
        c._slot = -1;
        if (c._group >= 0)
        {
            _groups[c._group].Remove(c);
            c._group = -1;
        }
    }

    /// <summary>The contact pass of one frame (the runtime calls it; tests may too).</summary>
    public void Step()
    {
        SyncShapes();
        (_previous, _pairs) = (_pairs, _previous);
        (_previousKeys, _keys) = (_keys, _previousKeys);
        _pairs.Clear();
        _keys.Clear();
        Reserve(_colliders.Count);
        _pairsTested = 0;
        ulong occupied = 0;
        for (int g = 0; g < GroupCount; g++)
        {
            var group = _groups[g];
            if (group is { Count: > 0 })
            {
                group.SortAndBox();
                occupied |= 1UL << g;
            }
        }
        // group g is layer g / 2, triggers when g is odd; pairs of groups in order (ga <= gb)
        for (ulong ra = occupied; ra != 0; ra &= ra - 1)
        {
            int ga = System.Numerics.BitOperations.TrailingZeroCount(ra);
            int mask = _collisionMask[ga >> 1];
            for (ulong rb = occupied & (~0UL << ga); rb != 0; rb &= rb - 1)
            {
                int gb = System.Numerics.BitOperations.TrailingZeroCount(rb);
                if (((ga | gb) & 1) == 0 || (mask & (1 << (gb >> 1))) == 0)
                {
                    continue; // two solid groups, or layers the matrix keeps apart
                }
                if (ga == gb)
                {
                    SweepWithin(_groups[ga]);
                }
                else
                {
                    SweepBetween(_groups[ga], _groups[gb]);
                }
            }
        }
        _exits.Clear();
        foreach (var p in _previous)
        {
            if (!_keys.Contains(p.Key))
            {
                _exits.Add(p);
            }
        }
        // call-backs may disable colliders or start new ones: they change the next pass, not this one
        int count = _pairs.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _pairs[i];
            bool stay = _previousKeys.Contains(p.Key);
            Send(p.A, p.B, stay ? 1 : 0);
            Send(p.B, p.A, stay ? 1 : 0);
        }
        foreach (var p in _exits)
        {
            Send(p.A, p.B, 2);
            Send(p.B, p.A, 2);
        }
    }

    // room for one contact per collider (at least twice the last room when it grows): the lists and sets of
    // contacts do not grow a little on the frames a few more pairs touch than ever before
    private void Reserve(int contacts)
    {
        if (_pairs.Capacity < contacts)
        {
            _pairs.Capacity = Math.Max(contacts, 2 * _pairs.Capacity);
        }
        if (_exits.Capacity < contacts)
        {
            _exits.Capacity = Math.Max(contacts, 2 * _exits.Capacity);
        }
        int room = _keys.EnsureCapacity(0);
        if (room < contacts)
        {
            _keys.EnsureCapacity(Math.Max(contacts, 2 * room));
        }
    }

    // one group against itself: sweep and prune along x
    private void SweepWithin(Group group)
    {
        var sorted = group.Sorted;
        var items = group.Items;
        int n = group.Count;
        int tested = 0;
        for (int i = 0; i < n; i++)
        {
            tested += ScanFrom(items[sorted[i].Slot], sorted[i].Box, sorted, items, i + 1, n);
        }
        _pairsTested += tested;
    }

    // two groups: walk both sorted lists together; the box that starts first is tested against the other
    // list's boxes that start before it ends, so each overlapping pair is met once
    private void SweepBetween(Group ga, Group gb)
    {
        var a = ga.Sorted;
        var b = gb.Sorted;
        var aItems = ga.Items;
        var bItems = gb.Items;
        int na = ga.Count, nb = gb.Count;
        int i = 0, j = 0, tested = 0;
        while (i < na && j < nb)
        {
            if (Before(a[i], b[j]))
            {
                tested += ScanFrom(aItems[a[i].Slot], a[i].Box, b, bItems, j, nb);
                i++;
            }
            else
            {
                tested += ScanFrom(bItems[b[j].Slot], b[j].Box, a, aItems, i, na);
                j++;
            }
        }
        _pairsTested += tested;
    }

    // the entries of a sorted list from index from on whose boxes start before box ends; each that also overlaps
    // it along y is a candidate, box's own collider first. Returns how many boxes were compared
    private int ScanFrom(Collider2D self, Vector4 box, Entry[] list, Collider2D[] items, int from, int count)
    {
        var entries = new ReadOnlySpan<Entry>(list, 0, count);
        float end = box.Y, bottom = box.Z, top = box.W;
        int k = from;
        for (; (uint)k < (uint)entries.Length; k++)
        {
            ref readonly var other = ref entries[k].Box;
            if (other.X > end)
            {
                break;
            }
            // one branch, rarely taken: both sides of the y test are evaluated
            if ((other.Z <= top) & (other.W >= bottom))
            {
                Candidate(self, items[entries[k].Slot]);
            }
        }
        return k - from;
    }

    private void Candidate(Collider2D a, Collider2D b)
    {
        if (ReferenceEquals(a.SceneObject, b.SceneObject) || !Overlaps(a, b))
        {
            return;
        }
        var (first, second) = a._id < b._id ? (a, b) : (b, a);
        long key = ((long)first._id << 32) | (uint)second._id;
        _pairs.Add(new Pair(first, second, key));
        _keys.Add(key);
    }

    private static void Send(Collider2D self, Collider2D other, int kind)
    {
        if (self.IsDestroyed || self.SceneObject.IsDestroyed)
        {
            return;
        }
        foreach (var h in self.Handlers)
        {
            if (h is Engine.Scene.Component { IsDestroyed: true })
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case 0:
                        h.OnTriggerEnter2D(other);
                        break;
                    case 1:
                        h.OnTriggerStay2D(other);
                        break;
                    default:
                        h.OnTriggerExit2D(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"trigger call-back of {h}");
            }
        }
    }

    // refresh every shape and move colliders whose layer or trigger flag changed to their group
    private void SyncShapes()
    {
        foreach (var c in _colliders)
        {
            c.UpdateShape();
            int g = ((c.SceneObject.Layer & 31) << 1) | (c.IsTrigger ? 1 : 0);
            if (g != c._group)
            {
                if (c._group >= 0)
                {
                    _groups[c._group].Remove(c);
                }
                c._group = g;
                (_groups[g] ??= new Group()).Append(c);
            }
        }
    }

    private static bool Before(in Entry a, in Entry b) => a.Box.X < b.Box.X || (a.Box.X == b.Box.X && a.Id < b.Id);

    /// <summary>Whether the two shapes overlap now (whatever their trigger flags and layers).</summary>
    public static bool IsTouching(Collider2D a, Collider2D b)
    {
        a.UpdateShape();
        b.UpdateShape();
        return Overlaps(a, b);
    }

    /// <summary>The exact shape test on the shapes as last refreshed.</summary>
    internal static bool Overlaps(Collider2D a, Collider2D b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a._radius + b._radius;
            return Vector2.DistanceSquared(a._center, b._center) <= r * r;
        }
        if (a.IsCircle || b.IsCircle)
        {
            var (box, circle) = a.IsCircle ? (b, a) : (a, b);
            var closest = ClosestOnBox(box, circle._center);
            return Vector2.DistanceSquared(closest, circle._center) <= circle._radius * circle._radius;
        }
        var d = b._center - a._center;
        return Separates(a._axisX, a, b, d) && Separates(a._axisY, a, b, d) && Separates(b._axisX, a, b, d) && Separates(b._axisY, a, b, d);
    }

    // true when the boxes' projections on n overlap (n need not be unit: every term scales alike)
    private static bool Separates(Vector2 n, Collider2D a, Collider2D b, Vector2 d)
    {
        if (n.LengthSquared() <= 0)
        {
            return true;
        }
        float ra = MathF.Abs(Vector2.Dot(a._axisX, n)) + MathF.Abs(Vector2.Dot(a._axisY, n));
        float rb = MathF.Abs(Vector2.Dot(b._axisX, n)) + MathF.Abs(Vector2.Dot(b._axisY, n));
        return MathF.Abs(Vector2.Dot(d, n)) <= ra + rb;
    }

    private static Vector2 ClosestOnBox(Collider2D box, Vector2 p)
    {
        var d = p - box._center;
        float lx = box._axisX.LengthSquared(), ly = box._axisY.LengthSquared();
        float u = lx > 0 ? Math.Clamp(Vector2.Dot(d, box._axisX) / lx, -1f, 1f) : 0f;
        float v = ly > 0 ? Math.Clamp(Vector2.Dot(d, box._axisY) / ly, -1f, 1f) : 0f;
        return box._center + u * box._axisX + v * box._axisY;
    }

    /// <summary>
    /// The nearest collider on the ray from <paramref name="origin"/> along <paramref name="direction"/> within
    /// <paramref name="distance"/>, among objects whose layer is in <paramref name="layerMask"/>; triggers count.
    /// A ray starting inside a shape hits it at distance 0.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var best = default(RaycastHit2D);
        if (direction.LengthSquared() <= 0 || float.IsNaN(distance) || distance < 0 || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
        {
            return best;
        }
        var dir = Vector2.Normalize(direction);
        float bestT = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }
            c.UpdateShape();
            if (RayShape(c, origin, dir, out float t, out var normal) && t <= distance && (t < bestT || (t == bestT && best.Collider is { } prev && c._id < prev._id)))
            {
                bestT = t;
                best = new RaycastHit2D(c, origin + dir * t, normal, t, float.IsInfinity(distance) ? 0f : (distance > 0 ? t / distance : 0f));
            }
        }
        return best;
    }

    /// <summary>Every collider on the ray, nearest first (the list is cleared first).</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        results.Clear();
        if (direction.LengthSquared() <= 0 || float.IsNaN(distance) || distance < 0)
        {
            return 0;
        }
        var dir = Vector2.Normalize(direction);
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }
            c.UpdateShape();
            if (RayShape(c, origin, dir, out float t, out var normal) && t <= distance)
            {
                results.Add(new RaycastHit2D(c, origin + dir * t, normal, t, float.IsInfinity(distance) || distance == 0 ? 0f : t / distance));
            }
        }
        results.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!._id.CompareTo(b.Collider!._id));
        return results.Count;
    }

    /// <summary>
    /// A 3D ray against the colliders, each taken as its flat shape in the plane z = its object's world z
    /// (how a perspective or tilted camera picks 2D objects).
    /// </summary>
    public RaycastHit Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var best = default(RaycastHit);
        float bestT = float.PositiveInfinity;
        float dz = ray.Direction.Z;
        if (MathF.Abs(dz) < 1e-8f)
        {
            return best;
        }
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }
            c.UpdateShape();
            float t = (c._z - ray.Origin.Z) / dz;
            if (t < 0 || t > maxDistance || t >= bestT)
            {
                continue;
            }
            var p = ray.GetPoint(t);
            if (c.Contains(new Vector2(p.X, p.Y)))
            {
                bestT = t;
                best = new RaycastHit(c, p, new Vector3(0, 0, dz > 0 ? -1 : 1), t);
            }
        }
        return best;
    }

    /// <summary>The first collider (in enabling order) containing the point.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.AllLayers)
    {
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) != 0)
            {
                c.UpdateShape();
                if (c.Contains(point))
                {
                    return c;
                }
            }
        }
        return null;
    }

    private static bool RayShape(Collider2D c, Vector2 o, Vector2 dir, out float t, out Vector2 normal)
    {
        t = 0;
        normal = -dir;
        if (c.Contains(o))
        {
            return true;
        }
        if (c.IsCircle)
        {
            var m = o - c._center;
            float b = Vector2.Dot(m, dir);
            float cc = m.LengthSquared() - c._radius * c._radius;
            if (cc > 0 && b > 0)
            {
                return false;
            }
            float disc = b * b - cc;
            if (disc < 0)
            {
                return false;
            }
            t = -b - MathF.Sqrt(disc);
            if (t < 0)
            {
                return false;
            }
            normal = Vector2.Normalize(o + dir * t - c._center);
            return true;
        }
        // slabs in the box's own axes; the ray parameter is the same in both spaces
        float tMin = 0, tMax = float.PositiveInfinity;
        var nMin = Vector2.Zero;
        var d = o - c._center;
        for (int k = 0; k < 2; k++)
        {
            var axis = k == 0 ? c._axisX : c._axisY;
            float l2 = axis.LengthSquared();
            if (l2 <= 0)
            {
                return false;
            }
            float p = Vector2.Dot(d, axis) / l2;
            float q = Vector2.Dot(dir, axis) / l2;
            if (MathF.Abs(q) < 1e-12f)
            {
                if (MathF.Abs(p) > 1f)
                {
                    return false;
                }
                continue;
            }
            float t1 = (-1f - p) / q, t2 = (1f - p) / q;
            var n1 = -axis;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                n1 = axis;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                nMin = n1;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        t = tMin;
        normal = nMin.LengthSquared() > 0 ? Vector2.Normalize(nMin) : -dir;
        return true;
    }
}
