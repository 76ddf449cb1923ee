using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// An obstacle of a chunk layout. A soft one makes the bus skid; a hard one costs life, vanishes, or is
/// flung away by a shielded bus; the horn wave lifts hard ones into the air until they disappear.
/// </summary>
public class ObstacleController : Component
{
    public enum ObstacleType
    {
        SOFT = 0,
        HARD = 1,
    }

    public const float m_elevateSpeed = 10f;
    public const float m_rotateSpeed = 100f;
    public const float m_elevateDestroyHeight = 20f;

    public int m_damage = 10;
    public ObstacleType m_type = ObstacleType.SOFT;
    internal bool m_shouldElevateAndDisable;
    internal bool m_projected;
    internal Vector3 m_initialPosition;
    internal Rigidbody? m_rigibodyRef;
    internal Collider? m_colliderRef;

    protected override void OnCreated()
    {
        m_initialPosition = Node.LocalPosition;
        if (m_type == ObstacleType.HARD)
        {
            m_rigibodyRef = Node.GetComponent<Rigidbody>();
            if (m_rigibodyRef != null)
            {
                m_rigibodyRef.IsKinematic = true;
            }

            m_colliderRef = Node.GetComponent<Collider>();
        }
    }

    protected override void OnEnabled()
    {
        if (m_type != ObstacleType.HARD || !m_projected)
        {
            return;
        }

        if (m_rigibodyRef != null)
        {
            m_rigibodyRef.IsKinematic = true;
            m_rigibodyRef.Velocity = Vector3.Zero;
        }

        m_projected = false;
        Node.LocalPosition = m_initialPosition;
        if (m_colliderRef != null)
        {
            m_colliderRef.Enabled = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != GameTags.Player || m_projected)
        {
            return;
        }

        var bus = BusController.s_instance;
        if (m_type == ObstacleType.SOFT)
        {
            bus?.OnPassedObstacle();
            return;
        }

        var busController = other.Node.GetComponentInParent<BusController>();
        if (busController != null && busController.m_shieldOn)
        {
            var v = other.AttachedRigidbody?.Velocity ?? Vector3.Zero;
            if (m_rigibodyRef != null)
            {
                m_rigibodyRef.IsKinematic = false;
                m_rigibodyRef.AddImpulse(new Vector3(v.X, v.Z, v.Z));
            }

            m_projected = true;
        }
        else
        {
            Node.SetActive(false);
        }

        bus?.OnHitObstacle(m_damage);
    }

    /// <summary>The horn wave touched it: a hard obstacle rises, spinning, and is gone for the run.</summary>
    public void ElevateAndDestroy()
    {
        if (m_type != ObstacleType.HARD)
        {
            return;
        }

        m_shouldElevateAndDisable = true;
        if (m_colliderRef != null)
        {
            m_colliderRef.Enabled = false;
        }
    }

    protected override void OnFrame() => Lift();

    protected void Lift()
    {
        if (!m_shouldElevateAndDisable)
        {
            return;
        }

        var dt = Time.FrameDeltaTime;
        var p = Node.Position;
        p.Y += m_elevateSpeed * dt;
        Node.Position = p;
        Node.Rotate(-Vector3.UnitY, m_rotateSpeed * dt);
        if (Node.Position.Y > m_elevateDestroyHeight)
        {
            Node.SetActive(false);
        }
    }
}

/// <summary>A traffic vehicle: a hard obstacle with a random body colour that can drive forward along the road.</summary>
public sealed class AIVehiculeController : ObstacleController
{
    public const int TAXI_RATE = 40;

    public float m_speed = 1f;
    public bool m_isStatic;
    internal bool m_shouldMove;
    public Color[] m_availableColors = [];
    public Node? m_carBody;
    public Material? m_colorableMaterial;

    public bool IsMoving => m_shouldMove;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_availableColors.Length == 0 || m_carBody == null || m_colorableMaterial == null)
        {
            return;
        }

        var r = DailyRace.RandomRange(0, 101);
        if (r <= TAXI_RATE)
        {
            return;
        }

        var i = DailyRace.RandomRange(0, m_availableColors.Length);
        var renderer = m_carBody.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.Material = ColouredBody(m_colorableMaterial, m_availableColors[i]);
        }
    }

    /// <summary>
    /// Makes ahead the copies of the body material in every colour this car may take (when the road's chunks are
    /// made), so that a car first switched on mid-run takes its colour without allocating. Uses no random number.
    /// </summary>
    public void PrepareColours()
    {
        if (m_colorableMaterial == null)
        {
            return;
        }

        foreach (var colour in m_availableColors)
        {
            ColouredBody(m_colorableMaterial, colour);
        }
    }

    // Cars come to life all through a run: each colour's copy of the body material is made once and shared by
    // the cars of that colour, instead of a copy for each car.
    [ProcessWide("copies of content materials, one per colour")]
    private static readonly Dictionary<(Material, Color), Material> s_colouredBodies = new();

    private static Material ColouredBody(Material paint, Color colour)
    {
        if (!s_colouredBodies.TryGetValue((paint, colour), out var body))
        {
            body = paint.Clone();
            body.Color = colour;
            s_colouredBodies[(paint, colour)] = body;
        }

        return body;
    }

    public void ShouldStartAI()
    {
        if (!m_isStatic)
        {
            m_shouldMove = true;
        }
    }

    protected override void OnFrame()
    {
        Lift();
        if (m_shouldMove)
        {
            Node.Translate(new Vector3(0f, 0f, m_speed * Time.FrameDeltaTime), Space.World);
        }
    }
}

/// <summary>Puts its obstacle in one of a few lanes, chosen once when it is created.</summary>
public sealed class MoveableObstacle : Component
{
    public float m_baseX = -2f;
    public int m_maxStep = 5;
    public float m_step = 1f;

    protected override void OnCreated()
    {
        var k = DailyRace.RandomRange(0, m_maxStep);
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vector3(m_baseX + m_step * k, p.Y, p.Z);
    }
}

/// <summary>
/// Starts the traffic of a layout when the bus comes within reach: a trigger some distance ahead of the
/// vehicles that calls <see cref="AIVehiculeController.ShouldStartAI"/> on every vehicle of its layout.
/// </summary>
public sealed class TrafficStarter : Component
{
    public Node? m_layoutRoot;

    // Reused: the bus passes a starter every few seconds.
    private readonly List<AIVehiculeController> m_vehicles = new(8);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != GameTags.Player)
        {
            return;
        }

        var root = m_layoutRoot ?? Node.Parent ?? Node;
        m_vehicles.Clear();
        root.GetComponentsInChildren(m_vehicles);
        foreach (var vehicle in m_vehicles)
        {
            vehicle.ShouldStartAI();
        }

        m_vehicles.Clear();
    }
}
