using System.Numerics;

namespace Mirovel.Engine;

/// <summary>
/// The physics step: moves dynamic bodies, measures kinematic ones, pushes bodies out of static solids and
/// reports trigger enter and exit and collision enter, found by comparing this step's touching pairs with
/// the last step's. Colliders are kept sorted along z (the road runs along z) so a body only looks at its
/// neighbours.
/// <para>A collider's world bounds are measured again only when the world was told it may have moved (its
/// node or one above it moved, or its shape changed): nodes hand their colliders over as they change, so a
/// step costs nothing for the many that rest, and the order along z is sorted again only when a bound moved.
/// The z of each collider's lower bound and its length along z are kept side by side in arrays, which the
/// sort and the searches read without visiting the colliders.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime m_runtime;
    // Room for a long road's colliders from the start: a list that grows in the middle of a run makes garbage.
    private readonly List<Collider> m_colliders = new(2048);
    private readonly List<Collider> m_bodyColliders = new(128);
    private readonly List<Rigidbody> m_bodies = new(128);
    // The default comparer is fetched here, at start-up, rather than by the first contact of the process.
    private HashSet<long> m_pairs = new(256, EqualityComparer<long>.Default);
    private HashSet<long> m_previousPairs = new(256, EqualityComparer<long>.Default);
    private readonly List<(Collider A, Collider B)> m_enters = new(128);
    private readonly List<(Collider A, Collider B)> m_exits = new(128);
    private readonly Dictionary<int, Collider> m_byId = new(2048);
    private readonly List<Component> m_receivers = new(32);
    private readonly List<Collider> m_queued = new(2048);
    private float[] m_minZ = new float[2048];
    private float[] m_extentZ = new float[2048];
    private bool m_orderDirty;
    private bool m_extentDirty;
    private float m_maxExtentZ;
    private int m_nextId = 1;

    internal PhysicsWorld(Runtime runtime)
    {
        m_runtime = runtime;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int ColliderCount => m_colliders.Count;

    /// <summary>How many times a collider's bounds have been measured by the steps (for tests of what a step skips).</summary>
    internal long BoundsMeasured { get; private set; }

    /// <summary>What is wrong with the index, for tests: a list out of order, a stale copy of a bound or index, or stale bounds.</summary>
    internal string? IndexFault(float tolerance)
    {
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            var b = c.CachedBounds;
            var fresh = c.ComputeWorldBounds();
            if (c.ListIndex != i || m_minZ[i] != b.Min.Z || m_extentZ[i] != b.Max.Z - b.Min.Z)
            {
                return $"{c} at {i}: index {c.ListIndex}, z copies {m_minZ[i]}/{m_extentZ[i]} for bounds {b}";
            }

            if (i > 0 && m_minZ[i - 1] > m_minZ[i])
            {
                return $"{c} at {i} is out of order";
            }

            if (!Near(b.Min, fresh.Min, tolerance) || !Near(b.Max, fresh.Max, tolerance))
            {
                return $"{c} of {c.Node}: kept bounds {b}, but they are {fresh}";
            }
        }

        return null;

        static bool Near(Vector3 a, Vector3 b, float t) => Vector3.Distance(a, b) <= t * (1f + b.Length());
    }

    internal void Register(Collider c)
    {
        // A fresh id each time: pairs of its last enabled period are forgotten, so it enters anew.
        c.Id = m_nextId++;
        m_byId[c.Id] = c;
        c.ListIndex = m_colliders.Count;
        m_colliders.Add(c);
        if (m_minZ.Length < m_colliders.Count)
        {
            Array.Resize(ref m_minZ, m_minZ.Length * 2);
            Array.Resize(ref m_extentZ, m_extentZ.Length * 2);
        }

        // Its bounds until the step measures it: the last ones it had.
        m_minZ[c.ListIndex] = c.CachedBounds.Min.Z;
        m_extentZ[c.ListIndex] = c.CachedBounds.Max.Z - c.CachedBounds.Min.Z;
        m_orderDirty = true;
        m_extentDirty = true;
        c.TurnInvariant = false;
        c.Node.ColliderCount++;
        c.Node.TurnSensitiveColliders++;
        Queue(c);
        c.AttachedRigidbody = NearestBody(c.Node);
        if (c.AttachedRigidbody != null)
        {
            m_bodyColliders.Add(c);
        }
    }

    internal void Unregister(Collider c)
    {
        var i = c.ListIndex;
        if (i >= 0)
        {
            // Swap with the last: the order is sorted again at the next step.
            var lastIndex = m_colliders.Count - 1;
            var last = m_colliders[lastIndex];
            m_colliders[i] = last;
            m_minZ[i] = m_minZ[lastIndex];
            m_extentZ[i] = m_extentZ[lastIndex];
            last.ListIndex = i;
            m_colliders.RemoveAt(lastIndex);
            m_orderDirty = true;
            m_extentDirty = true;
            c.Node.ColliderCount--;
            if (!c.TurnInvariant)
            {
                c.Node.TurnSensitiveColliders--;
            }
        }

        c.TurnInvariant = false;
        c.ListIndex = -1;
        RemoveSame(m_bodyColliders, c);
        m_byId.Remove(c.Id);
        c.AttachedRigidbody = null;
    }

    /// <summary>The node moved: its enabled colliders are measured again at the next step.</summary>
    internal void Queue(Node node)
    {
        var list = node.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider c)
            {
                Queue(c);
            }
        }
    }

    internal void Queue(Collider c)
    {
        if (!c.Queued && c.ListIndex >= 0)
        {
            c.Queued = true;
            m_queued.Add(c);
        }
    }

    /// <summary>Measures the colliders handed over since the last call.</summary>
    private void RefreshQueued()
    {
        // Index loop: measuring computes world matrices, which hands nothing new over.
        for (var i = 0; i < m_queued.Count; i++)
        {
            var c = m_queued[i];
            c.Queued = false;
            if (c.ListIndex < 0)
            {
                continue; // switched off since
            }

            SetBounds(c, c.ComputeWorldBounds());
            BoundsMeasured++;
            var invariant = c.ComputeTurnInvariant();
            if (invariant != c.TurnInvariant)
            {
                c.TurnInvariant = invariant;
                c.Node.TurnSensitiveColliders += invariant ? -1 : 1;
            }
        }

        m_queued.Clear();
    }

    /// <summary>Sets a collider's bounds and the copies of its z range; the order is sorted again if they moved.</summary>
    private void SetBounds(Collider c, in Bounds b)
    {
        c.CachedBounds = b;
        var i = c.ListIndex;
        var extent = b.Max.Z - b.Min.Z;
        if (BitConverter.SingleToInt32Bits(m_minZ[i]) != BitConverter.SingleToInt32Bits(b.Min.Z))
        {
            m_minZ[i] = b.Min.Z;
            m_orderDirty = true;
        }

        if (BitConverter.SingleToInt32Bits(m_extentZ[i]) != BitConverter.SingleToInt32Bits(extent))
        {
            m_extentZ[i] = extent;
            m_extentDirty = true;
        }
    }

    internal void Register(Rigidbody b)
    {
        b.InWorld = true;
        m_bodies.Add(b);
        // Colliders on its node and below now belong to it, unless a nearer body holds them.
        Attach(b, b.Node);
    }

    private void Attach(Rigidbody b, Node node)
    {
        var list = node.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider { ListIndex: >= 0 } c)
            {
                continue;
            }

            if (c.AttachedRigidbody == null)
            {
                m_bodyColliders.Add(c);
                c.AttachedRigidbody = b;
            }
            else if (b.Node.IsDescendantOf(c.AttachedRigidbody.Node))
            {
                c.AttachedRigidbody = b;
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Attach(b, children[i]);
        }
    }

    /// <summary>
    /// Removes the item by reference. List.Remove would make the type's default equality comparer the first time
    /// it is used, which is the first time a body or a collider is switched off mid-run.
    /// </summary>
    private static void RemoveSame<T>(List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    internal void Unregister(Rigidbody b)
    {
        b.InWorld = false;
        RemoveSame(m_bodies, b);
        for (var i = m_bodyColliders.Count - 1; i >= 0; i--)
        {
            var c = m_bodyColliders[i];
            if (c.AttachedRigidbody != b)
            {
                continue;
            }

            c.AttachedRigidbody = NearestBody(c.Node);
            if (c.AttachedRigidbody == null)
            {
                m_bodyColliders.RemoveAt(i);
            }
        }
    }

    /// <summary>The enabled rigid body on the node or its nearest ancestor.</summary>
    private static Rigidbody? NearestBody(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var list = n.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody { InWorld: true } b)
                {
                    return b;
                }
            }
        }

        return null;
    }

    internal void Step(float dt)
    {
        var p = m_runtime.Profiler;
        p?.Enter(p.Bodies);
        MoveBodies(dt);
        p?.Exit();
        p?.Enter(p.Bounds);
        RefreshQueued();
        p?.Exit();
        p?.Enter(p.Sort);
        SortByZ();
        p?.Exit();
        (m_previousPairs, m_pairs) = (m_pairs, m_previousPairs);
        m_pairs.Clear();
        m_enters.Clear();
        m_exits.Clear();
        p?.Enter(p.Solids);
        if (ResolveSolids())
        {
            RefreshQueued();
            SortByZ();
        }

        foreach (var body in m_bodies)
        {
            body.LastPosition = body.Node.Position;
            body.HasLastPosition = true;
        }

        p?.Exit();
        p?.Enter(p.Contacts);
        FindContacts();
        p?.Exit();
        p?.Enter(p.Exits);
        FindExits();
        p?.Exit();
        p?.Enter(p.Dispatch);
        Dispatch();
        p?.Exit();
    }

    private void MoveBodies(float dt)
    {
        foreach (var b in m_bodies)
        {
            var pos = b.Node.Position;
            if (b.IsKinematic)
            {
                if (b.HasLastPosition && dt > 0f)
                {
                    b.Velocity = (pos - b.LastPosition) / dt;
                }
            }
            else
            {
                if (b.UseGravity)
                {
                    b.Velocity += Gravity * dt;
                }

                if (b.Velocity != Vector3.Zero)
                {
                    b.Node.Position = pos + b.Velocity * dt;
                }
            }
        }
    }

    /// <summary>
    /// Insertion sort by the lower z of the bounds: the order barely changes between steps, and the sort is
    /// stable, so colliders that start at the same z keep their order. Nothing to do when no bound moved.
    /// </summary>
    private void SortByZ()
    {
        if (m_extentDirty)
        {
            m_extentDirty = false;
            // A neighbour that starts earlier along z reaches at most this far forward.
            var extent = 0f;
            var extents = m_extentZ;
            for (var i = 0; i < m_colliders.Count; i++)
            {
                extent = MathF.Max(extent, extents[i]);
            }

            m_maxExtentZ = extent;
        }

        if (!m_orderDirty)
        {
            return;
        }

        m_orderDirty = false;
        var keys = m_minZ;
        var lengths = m_extentZ;
        var list = m_colliders;
        for (var i = 1; i < list.Count; i++)
        {
            var z = keys[i];
            if (!(keys[i - 1] > z))
            {
                continue;
            }

            var c = list[i];
            var length = lengths[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > z)
            {
                keys[j + 1] = keys[j];
                lengths[j + 1] = lengths[j];
                var moved = list[j];
                list[j + 1] = moved;
                moved.ListIndex = j + 1;
                j--;
            }

            keys[j + 1] = z;
            lengths[j + 1] = length;
            list[j + 1] = c;
            c.ListIndex = j + 1;
        }
    }

    /// <summary>Pushes solid body colliders out of static solids; each push is a contact. Returns whether any body moved.</summary>
    private bool ResolveSolids()
    {
        var moved = false;
        foreach (var c in m_bodyColliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            // Fresh bounds: another collider of the same body may have pushed it already.
            var body = c.AttachedRigidbody!;
            var b = c.ComputeWorldBounds();
            SetBounds(c, b);
            var motion = body.HasLastPosition ? body.Node.Position - body.LastPosition : Vector3.Zero;
            var before = new Bounds(b.Min - motion, b.Max - motion);
            for (var i = LowerBound(b.Min.Z - m_maxExtentZ); i < m_colliders.Count; i++)
            {
                if (m_minZ[i] > b.Max.Z)
                {
                    break;
                }

                var o = m_colliders[i];
                if (o.IsTrigger || o.AttachedRigidbody != null || !o.CachedBounds.Intersects(b))
                {
                    continue;
                }

                var push = Separation(b, o.CachedBounds, before);
                if (push != Vector3.Zero)
                {
                    body.Node.Position += push;
                    b = new Bounds(b.Min + push, b.Max + push);
                    SetBounds(c, b);
                    moved = true;
                    if (!body.IsKinematic)
                    {
                        body.Velocity = StopInto(body.Velocity, push);
                    }
                }

                AddContact(c, o);
            }
        }

        return moved;
    }

    /// <summary>
    /// The move that takes box a out of static box s along one axis: the axis on which a was still clear of s
    /// at the last step (so a body that drove into a kerb from the side goes back sideways, however deep it
    /// got), else the axis of least overlap.
    /// </summary>
    private static Vector3 Separation(in Bounds a, in Bounds s, in Bounds before)
    {
        var best = Vector3.Zero;
        var bestDepth = float.MaxValue;
        var entered = false;
        for (var axis = 0; axis < 3; axis++)
        {
            var aMin = a.Min[axis];
            var aMax = a.Max[axis];
            var sMin = s.Min[axis];
            var sMax = s.Max[axis];
            var fromBelow = before.Max[axis] <= sMin;
            var fromAbove = before.Min[axis] >= sMax;
            var down = sMin - aMax; // negative: towards -axis
            var up = sMax - aMin;
            var d = fromBelow ? down : fromAbove ? up : MathF.Abs(down) < MathF.Abs(up) ? down : up;
            var isEntry = fromBelow || fromAbove;
            if (entered && !isEntry)
            {
                continue;
            }

            if ((isEntry && !entered) || MathF.Abs(d) < bestDepth)
            {
                entered |= isEntry;
                bestDepth = MathF.Abs(d);
                best = Vector3.Zero;
                best[axis] = d;
            }
        }

        return best;
    }

    /// <summary>Drops the part of a velocity that drives into the surface just left.</summary>
    private static Vector3 StopInto(Vector3 v, Vector3 push)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            if (push[axis] != 0f && v[axis] * push[axis] < 0f)
            {
                v[axis] = 0f;
            }
        }

        return v;
    }

    private int LowerBound(float z)
    {
        int lo = 0, hi = m_colliders.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (m_minZ[mid] < z)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void FindContacts()
    {
        foreach (var c in m_bodyColliders)
        {
            var b = c.CachedBounds;
            for (var i = LowerBound(b.Min.Z - m_maxExtentZ); i < m_colliders.Count; i++)
            {
                if (m_minZ[i] > b.Max.Z)
                {
                    break;
                }

                var o = m_colliders[i];
                if (o == c || o.AttachedRigidbody == c.AttachedRigidbody || !o.CachedBounds.Intersects(b) || !Touch(c, o))
                {
                    continue; // parts of one body do not touch each other
                }

                AddContact(c, o);
            }
        }
    }

    /// <summary>Records a touching pair once per step; a pair that did not touch last step enters.</summary>
    private void AddContact(Collider a, Collider b)
    {
        var key = Key(a, b);
        if (m_pairs.Add(key) && !m_previousPairs.Contains(key))
        {
            m_enters.Add((a, b));
        }
    }

    private void FindExits()
    {
        foreach (var key in m_previousPairs)
        {
            if (m_pairs.Contains(key))
            {
                continue;
            }

            // Pairs with a collider switched off since are dropped without an exit.
            if (m_byId.TryGetValue((int)(key >> 32), out var a) && m_byId.TryGetValue((int)(key & 0xFFFFFFFF), out var b) &&
                (a.IsTrigger || b.IsTrigger))
            {
                m_exits.Add((a, b));
            }
        }
    }

    private static bool Touch(Collider a, Collider b)
    {
        if (a is SphereCollider sa)
        {
            var (c, r) = sa.WorldSphere();
            return b.OverlapsSphere(c, r);
        }

        if (b is SphereCollider sb)
        {
            var (c, r) = sb.WorldSphere();
            return a.OverlapsSphere(c, r);
        }

        return true; // two boxes: their bounds already overlap
    }

    private static long Key(Collider a, Collider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void Dispatch()
    {
        foreach (var (a, b) in m_enters)
        {
            if (a.IsTrigger || b.IsTrigger)
            {
                SendTrigger(a, b, enter: true);
                SendTrigger(b, a, enter: true);
            }
            else
            {
                var rel = (a.AttachedRigidbody?.Velocity ?? Vector3.Zero) - (b.AttachedRigidbody?.Velocity ?? Vector3.Zero);
                SendCollision(a, new Collision(b, b.AttachedRigidbody, rel));
                SendCollision(b, new Collision(a, a.AttachedRigidbody, -rel));
            }
        }

        foreach (var (a, b) in m_exits)
        {
            SendTrigger(a, b, enter: false);
            SendTrigger(b, a, enter: false);
        }
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (!CollectReceivers(self, other))
        {
            return;
        }

        foreach (var comp in m_receivers)
        {
            if (!comp.IsActiveAndEnabled || !self.IsActiveAndEnabled)
            {
                continue;
            }

            var p = m_runtime.Profiler;
            p?.Enter(p.PartOf(enter ? nameof(Component.OnTriggerEnter) : nameof(Component.OnTriggerExit), comp.GetType()));
            try
            {
                if (enter)
                {
                    comp.OnTriggerEnter(other);
                }
                else
                {
                    comp.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                m_runtime.Log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {comp} failed: {e}");
            }

            p?.Exit();
        }

        m_receivers.Clear();
    }

    private void SendCollision(Collider self, in Collision collision)
    {
        if (!CollectReceivers(self, collision.Collider))
        {
            return;
        }

        foreach (var comp in m_receivers)
        {
            if (!comp.IsActiveAndEnabled || !self.IsActiveAndEnabled)
            {
                continue;
            }

            var p = m_runtime.Profiler;
            p?.Enter(p.PartOf(nameof(Component.OnCollisionEnter), comp.GetType()));
            try
            {
                comp.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                m_runtime.Log.Error($"OnCollisionEnter of {comp} failed: {e}");
            }

            p?.Exit();
        }

        m_receivers.Clear();
    }

    /// <summary>
    /// The components that hear a contact: those of the collider's node and of its body's node. None when
    /// either collider was switched off by an earlier handler of this step.
    /// </summary>
    private bool CollectReceivers(Collider self, Collider other)
    {
        m_receivers.Clear();
        if (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled)
        {
            return false;
        }

        m_receivers.AddRange(self.Node.ComponentList);
        var body = self.AttachedRigidbody;
        if (body != null && body.Node != self.Node)
        {
            m_receivers.AddRange(body.Node.ComponentList);
        }

        return true;
    }

    /// <summary>Every enabled collider on the layers of the mask that touches the sphere (triggers included).</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        foreach (var c in m_colliders)
        {
            if (((1 << c.Node.Layer) & layerMask) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c.OverlapsSphere(center, radius))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, layerMask, list);
        return list.ToArray();
    }
}
