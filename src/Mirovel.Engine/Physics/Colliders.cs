using System.Numerics;

namespace Mirovel.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>
/// A collider: a trigger reports enter and exit, a solid one reports collision enter and, against static
/// solids, is pushed out of them. Contacts are only looked for where at least one side has a rigid body.
/// </summary>
public abstract class Collider : Component
{
    internal int Id;
    internal int ListIndex = -1;

    /// <summary>World bounds as of the last physics step that found the collider moved; kept by the physics world.</summary>
    internal Bounds CachedBounds;

    /// <summary>Waiting in the physics world's list of colliders whose bounds must be computed again.</summary>
    internal bool Queued;

    /// <summary>Its bounds do not change when its own node turns (a sphere about its centre, under an unskewed parent).</summary>
    internal bool TurnInvariant;

    [SceneField] private Vector3 m_center;

    public bool IsTrigger;

    /// <summary>Centre in the node's local space.</summary>
    public Vector3 Center
    {
        get => m_center;
        set
        {
            m_center = value;
            ShapeChanged();
        }
    }

    /// <summary>The enabled rigid body on this node or its nearest ancestor, kept up to date while the collider is enabled.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    public Bounds WorldBounds => ComputeWorldBounds();

    internal abstract Bounds ComputeWorldBounds();

    /// <summary>Whether a turn of its own node leaves the bounds as they are, given the node's world matrix now.</summary>
    internal virtual bool ComputeTurnInvariant() => false;

    /// <summary>Whether the collider touches a sphere in world space.</summary>
    public abstract bool OverlapsSphere(Vector3 center, float radius);

    /// <summary>A change of size or centre: the bounds are computed again at the next physics step.</summary>
    protected void ShapeChanged()
    {
        if (ListIndex >= 0)
        {
            Runtime.Physics.Queue(this);
        }
    }

    protected internal override void OnEnabled() => Runtime.Physics.Register(this);

    protected internal override void OnDisabled() => Runtime.Physics.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    [SceneField] private Vector3 m_size = Vector3.One;

    public Vector3 Size
    {
        get => m_size;
        set
        {
            m_size = value;
            ShapeChanged();
        }
    }

    internal override Bounds ComputeWorldBounds()
    {
        var m = Node.WorldMatrix;
        var h = m_size * 0.5f;
        var c = Vector3.Transform(Center, m);
        // Extent of a transformed box: sum of the absolute basis vectors scaled by the half size.
        var ex = MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z;
        var ey = MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z;
        var ez = MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z;
        var e = new Vector3(ex, ey, ez);
        return new Bounds(c - e, c + e);
    }

    public override bool OverlapsSphere(Vector3 center, float radius)
    {
        var b = ComputeWorldBounds();
        return Vector3.DistanceSquared(b.ClosestPoint(center), center) <= radius * radius;
    }
}

public sealed class SphereCollider : Collider
{
    [SceneField] private float m_radius = 0.5f;

    public float Radius
    {
        get => m_radius;
        set
        {
            m_radius = value;
            ShapeChanged();
        }
    }

    internal (Vector3 Center, float Radius) WorldSphere()
    {
        var m = Node.WorldMatrix;
        // The longest basis vector of the world matrix is the largest scale along any axis.
        var sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        var r = m_radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return (Vector3.Transform(Center, m), r);
    }

    internal override Bounds ComputeWorldBounds()
    {
        var (c, r) = WorldSphere();
        return new Bounds(c - new Vector3(r), c + new Vector3(r));
    }

    /// <summary>
    /// A sphere about its node's origin keeps its place when the node turns; its radius follows the longest
    /// axis of the node's scale, which a turn leaves alone unless a parent stretches space unevenly (then the
    /// turned axes meet other stretches). Spinning coins are such spheres.
    /// </summary>
    internal override bool ComputeTurnInvariant() =>
        Center == Vector3.Zero && (Node.Parent is not { } parent || IsConformal(parent.WorldMatrix));

    /// <summary>Whether a matrix only turns and scales evenly: its three axes are as long as each other and square to each other.</summary>
    private static bool IsConformal(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var lx = x.LengthSquared();
        var tolerance = 1e-5f * lx;
        return MathF.Abs(y.LengthSquared() - lx) <= tolerance && MathF.Abs(z.LengthSquared() - lx) <= tolerance &&
               MathF.Abs(Vector3.Dot(x, y)) <= tolerance && MathF.Abs(Vector3.Dot(y, z)) <= tolerance &&
               MathF.Abs(Vector3.Dot(x, z)) <= tolerance;
    }

    public override bool OverlapsSphere(Vector3 center, float radius)
    {
        var (c, r) = WorldSphere();
        return Vector3.DistanceSquared(c, center) <= (r + radius) * (r + radius);
    }
}

/// <summary>
/// A rigid body. Kinematic bodies are moved by code; their velocity is measured from how far they moved in
/// the last physics step (setting it reports the value until the next step). Dynamic bodies move by their
/// velocity, with gravity when <see cref="UseGravity"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    internal Vector3 LastPosition;
    internal bool HasLastPosition;
    internal bool InWorld;

    public bool IsKinematic = true;
    public bool UseGravity = true;
    public float Mass = 1f;
    public Vector3 Velocity;

    /// <summary>Adds an instant change of momentum: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / MathF.Max(Mass, 1e-4f);

    /// <summary>World rotation of the body's node (the steering turn sets it through the body).</summary>
    public Quaternion Rotation
    {
        get => Node.Rotation;
        set => Node.Rotation = value;
    }

    public Vector3 Position
    {
        get => Node.Position;
        set => Node.Position = value;
    }

    protected internal override void OnEnabled()
    {
        HasLastPosition = false;
        Runtime.Physics.Register(this);
    }

    protected internal override void OnDisabled() => Runtime.Physics.Unregister(this);
}

/// <summary>A solid contact as the other side saw it.</summary>
public readonly record struct Collision(Collider Collider, Rigidbody? Rigidbody, Vector3 RelativeVelocity)
{
    public Node Node => Collider.Node;
}
