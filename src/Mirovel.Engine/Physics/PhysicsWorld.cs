using System.Numerics;

namespace Mirovel.Engine;

/// <summary>
/// The physics step: moves dynamic bodies, measures kinematic ones, pushes bodies out of static solids and
/// reports trigger enter and exit and collision enter, found by comparing this step's overlapping pairs with
/// the last step's. Colliders are kept sorted along z (the road runs along z) so a body only looks at its
/// neighbours.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime m_runtime;
    private readonly List<Collider> m_colliders = new();
    private readonly List<Collider> m_bodyColliders = new();
    private readonly List<Rigidbody> m_bodies = new();
    private HashSet<long> m_pairs = new();
    private HashSet<long> m_previousPairs = new();
    private readonly List<(Collider A, Collider B)> m_enters = new();
    private readonly List<(Collider A, Collider B)> m_exits = new();
    private readonly Dictionary<int, Collider> m_byId = new();
    private readonly List<Component> m_dispatch = new();
    private int m_nextId = 1;

    internal PhysicsWorld(Runtime runtime)
    {
        m_runtime = runtime;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int ColliderCount => m_colliders.Count;

    internal void Register(Collider c)
    {
        if (c.Id == 0)
        {
            c.Id = m_nextId++;
        }

        m_byId[c.Id] = c;
        m_colliders.Add(c);
        if (c.AttachedRigidbody != null)
        {
            m_bodyColliders.Add(c);
        }
    }

    internal void Unregister(Collider c)
    {
        m_colliders.Remove(c);
        m_bodyColliders.Remove(c);
        m_byId.Remove(c.Id);
    }

    internal void Register(Rigidbody b)
    {
        m_bodies.Add(b);
        // Colliders enabled before their body now have one.
        foreach (var c in m_colliders)
        {
            if (c.AttachedRigidbody == null && (c.Node == b.Node || c.Node.IsDescendantOf(b.Node)))
            {
                c.AttachedRigidbody = b;
                m_bodyColliders.Add(c);
            }
        }
    }

    internal void Unregister(Rigidbody b)
    {
        m_bodies.Remove(b);
        for (var i = m_bodyColliders.Count - 1; i >= 0; i--)
        {
            if (m_bodyColliders[i].AttachedRigidbody == b)
            {
                m_bodyColliders[i].AttachedRigidbody = null;
                m_bodyColliders.RemoveAt(i);
            }
        }
    }

    internal void Step(float dt)
    {
        MoveBodies(dt);
        RefreshBounds();
        ResolveSolids();
        FindContacts();
        Dispatch();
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
                    pos += b.Velocity * dt;
                    b.Node.Position = pos;
                }
            }
        }
    }

    private void RefreshBounds()
    {
        foreach (var c in m_colliders)
        {
            c.CachedBounds = c.ComputeWorldBounds();
        }

        // Insertion sort by min z: the order barely changes between steps.
        for (var i = 1; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            var z = c.CachedBounds.Min.Z;
            var j = i - 1;
            while (j >= 0 && m_colliders[j].CachedBounds.Min.Z > z)
            {
                m_colliders[j + 1] = m_colliders[j];
                j--;
            }

            m_colliders[j + 1] = c;
        }
    }

    private void ResolveSolids()
    {
        foreach (var c in m_bodyColliders)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled)
            {
                continue;
            }

            var body = c.AttachedRigidbody!;
            var b = c.CachedBounds;
            var start = LowerBound(b.Min.Z - MaxExtentZ);
            for (var i = start; i < m_colliders.Count; i++)
            {
                var o = m_colliders[i];
                if (o.CachedBounds.Min.Z > b.Max.Z)
                {
                    break;
                }

                if (o.IsTrigger || o.AttachedRigidbody != null || !o.CachedBounds.Intersects(b))
                {
                    continue;
                }

                var push = Separation(b, o.CachedBounds);
                body.Node.Position += push;
                b = new Bounds(b.Min + push, b.Max + push);
                c.CachedBounds = b;
                if (!body.IsKinematic)
                {
                    if (push.X != 0f) body.Velocity = body.Velocity with { X = 0f };
                    if (push.Y != 0f) body.Velocity = body.Velocity with { Y = 0f };
                    if (push.Z != 0f) body.Velocity = body.Velocity with { Z = 0f };
                }
            }
        }

        foreach (var body in m_bodies)
        {
            body.LastPosition = body.Node.Position;
            body.HasLastPosition = true;
        }
    }

    /// <summary>The shortest move that takes box a out of box b, along one axis.</summary>
    private static Vector3 Separation(in Bounds a, in Bounds b)
    {
        var left = b.Min.X - a.Max.X; // negative: move a towards -x
        var right = b.Max.X - a.Min.X;
        var down = b.Min.Y - a.Max.Y;
        var up = b.Max.Y - a.Min.Y;
        var back = b.Min.Z - a.Max.Z;
        var fwd = b.Max.Z - a.Min.Z;
        var dx = MathF.Abs(left) < MathF.Abs(right) ? left : right;
        var dy = MathF.Abs(down) < MathF.Abs(up) ? down : up;
        var dz = MathF.Abs(back) < MathF.Abs(fwd) ? back : fwd;
        var ax = MathF.Abs(dx);
        var ay = MathF.Abs(dy);
        var az = MathF.Abs(dz);
        if (ax <= ay && ax <= az)
        {
            return new Vector3(dx, 0, 0);
        }

        return ay <= az ? new Vector3(0, dy, 0) : new Vector3(0, 0, dz);
    }

    private float MaxExtentZ
    {
        get
        {
            // Colliders are sorted by min z; a neighbour that starts earlier can still reach forward.
            // Objects of the road are small, so a fixed look-back is enough and keeps queries cheap.
            return 16f;
        }
    }

    private int LowerBound(float z)
    {
        int lo = 0, hi = m_colliders.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (m_colliders[mid].CachedBounds.Min.Z < z)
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
        (m_previousPairs, m_pairs) = (m_pairs, m_previousPairs);
        m_pairs.Clear();
        m_enters.Clear();
        m_exits.Clear();
        foreach (var c in m_bodyColliders)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            var b = c.CachedBounds;
            var start = LowerBound(b.Min.Z - MaxExtentZ);
            for (var i = start; i < m_colliders.Count; i++)
            {
                var o = m_colliders[i];
                if (o.CachedBounds.Min.Z > b.Max.Z)
                {
                    break;
                }

                if (o == c || !o.CachedBounds.Intersects(b) || !Touch(c, o))
                {
                    continue;
                }

                // Two bodies would find the pair twice; the one with the smaller id reports it.
                if (o.AttachedRigidbody != null && o.Id < c.Id)
                {
                    continue;
                }

                if (o.AttachedRigidbody != null && o.AttachedRigidbody == c.AttachedRigidbody)
                {
                    continue; // parts of one body do not touch each other
                }

                var key = Key(c, o);
                if (m_pairs.Add(key) && !m_previousPairs.Contains(key))
                {
                    m_enters.Add((c, o));
                }
            }
        }

        foreach (var key in m_previousPairs)
        {
            if (m_pairs.Contains(key))
            {
                continue;
            }

            if (m_byId.TryGetValue((int)(key >> 32), out var a) && m_byId.TryGetValue((int)(key & 0xFFFFFFFF), out var b2))
            {
                if (a.IsTrigger || b2.IsTrigger)
                {
                    m_exits.Add((a, b2));
                }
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
            if (a.IsActiveAndEnabled && b.IsActiveAndEnabled)
            {
                SendTrigger(a, b, enter: false);
                SendTrigger(b, a, enter: false);
            }
        }
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled)
        {
            return;
        }

        CollectReceivers(self);
        foreach (var comp in m_dispatch)
        {
            if (!comp.IsActiveAndEnabled || !self.IsActiveAndEnabled)
            {
                continue;
            }

            if (enter)
            {
                m_runtime.Lifecycle.Safe(comp, x => x.OnTriggerEnter(other), "OnTriggerEnter");
            }
            else
            {
                m_runtime.Lifecycle.Safe(comp, x => x.OnTriggerExit(other), "OnTriggerExit");
            }
        }

        m_dispatch.Clear();
    }

    private void SendCollision(Collider self, Collision collision)
    {
        if (!self.IsActiveAndEnabled)
        {
            return;
        }

        CollectReceivers(self);
        foreach (var comp in m_dispatch)
        {
            if (comp.IsActiveAndEnabled)
            {
                m_runtime.Lifecycle.Safe(comp, x => x.OnCollisionEnter(collision), "OnCollisionEnter");
            }
        }

        m_dispatch.Clear();
    }

    /// <summary>The components that hear a contact: those of the collider's node and of its body's node.</summary>
    private void CollectReceivers(Collider self)
    {
        m_dispatch.Clear();
        m_dispatch.AddRange(self.Node.Components);
        var body = self.AttachedRigidbody;
        if (body != null && body.Node != self.Node)
        {
            m_dispatch.AddRange(body.Node.Components);
        }
    }

    /// <summary>Every enabled collider on the layers of the mask that touches the sphere.</summary>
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
