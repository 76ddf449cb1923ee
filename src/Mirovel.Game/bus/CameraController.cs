using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The run's chase camera: it hangs above its base height before the run, drops once the countdown starts,
/// rises while the bus cruises in flight and comes back down after, follows half the bus's sideways moves and
/// shakes sideways during a boost. Its orientation is the scene's. It also switches on the look of the Pixel
/// and Retro modes. Moved in the physics step, so it keeps step with the bus. It sits on the camera's node or
/// on a rig that carries the camera.
/// </summary>
public sealed class CameraController : Component
{
    public enum TravellingState
    {
        Pending = 0,
        InProgress = 1,
        Done = 2,
    }

    public Node? m_busNodeRef;
    public bool m_shakeCamera;
    public float m_shakingAmplitude = 0.9f;
    public float m_Atenuation = 12f;

    public static CameraController? s_instance;

    internal float step;
    internal float m_initialCameraZDistance;
    public const float m_cameraBaseHeight = 1.92f;
    public const float m_cameraFlightMaxYDelta = 2f;
    internal float m_posYDelta = -1f;
    public const float m_cameraTravellingDeltaHeight = 2f;
    public const float m_cameraTravellingSpeed = 0.05f;
    internal TravellingState m_travellingState = TravellingState.Pending;

    /// <summary>The run's road generator: after the game over the drawn view keeps to the road it still holds.</summary>
    public RoadGenerator? m_roadGenerator;

    private BusController? m_bus;
    private Camera? m_camera;

    /// <summary>Room kept between the bottom of the picture and the near end of the road, in world units.</summary>
    internal const float ROAD_EDGE_MARGIN = 1f;

    /// <summary>How softly the drawn view starts to move once the road's near end comes close (world units).</summary>
    internal const float VIEW_EASE = 1.5f;

    public TravellingState Travelling => m_travellingState;

    /// <summary>Extra height above the base, for the drop at the start and the flight.</summary>
    public float HeightDelta => m_posYDelta;

    // The bus's countdown may start on the camera's own first frame: the instance is there from creation.
    protected override void OnCreated() => s_instance = this;

    protected override void OnFirstFrame()
    {
        s_instance = this;
        m_bus = m_busNodeRef?.GetComponent<BusController>();
        if (m_busNodeRef != null)
        {
            m_initialCameraZDistance = m_busNodeRef.Position.Z - Node.Position.Z;
        }

        m_roadGenerator ??= m_busNodeRef?.GetComponentInChildren<RoadGenerator>();
        var camera = m_camera = Node.GetComponentInChildren<Camera>();
        if (camera != null)
        {
            switch (GameState.s_gameMode)
            {
                case Mode.Pixel:
                    camera.PixelationOn = true;
                    break;
                case Mode.Retro:
                    camera.Saturation = 0f;
                    break;
            }
        }
    }

    /// <summary>The countdown started: the camera drops to its base height.</summary>
    public void OnCountDownStart() => m_travellingState = TravellingState.InProgress;

    /// <summary>The boost began (true) or ended (false): the camera shakes while it lasts.</summary>
    public void SetShake(bool on) => m_shakeCamera = on;

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>
    /// Runs after the frame's steps, before drawing. Once the life is gone the rig stays put, but the generator
    /// goes on handing back the road 20 units behind the coasting bus and laying it ahead; the drawn view is
    /// carried forward, softly, just enough that the bottom of the picture never looks past the road's near end.
    /// Only the picture moves (the camera's view offset): the rig and every other node stay as the run left them.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (m_camera == null)
        {
            return;
        }

        if (!GameState.IsGameOver() || !m_roadGenerator.IsAlive())
        {
            m_camera.ViewOffset = System.Numerics.Vector3.Zero;
            return;
        }

        var eye = m_camera.Node.Position;
        var behind = RoadNearEnd(m_roadGenerator!.Node.Position.Z) - (eye.Z + GroundReach(m_camera)) + ROAD_EDGE_MARGIN;
        // A soft maximum of 0 and what is needed: never less than needed, and no jolt when it starts.
        var ahead = behind / VIEW_EASE;
        var offset = ahead > 20f ? behind : VIEW_EASE * MathF.Log(1f + MathF.Exp(ahead));
        m_camera.ViewOffset = new System.Numerics.Vector3(0f, 0f, offset);
    }

    /// <summary>
    /// The nearest z the road surely covers, for a generator node at <paramref name="generatorZ"/>: chunks stay
    /// in use until they are more than the delete distance behind it, so the last one kept starts less than
    /// one chunk past that.
    /// </summary>
    internal static float RoadNearEnd(float generatorZ) =>
        generatorZ - RoadGenerator.m_deleteDistance + RoadGenerator.CHUNK_SIZE;

    /// <summary>How far ahead of the camera (along z) the bottom edge of its picture meets the ground at y 0.</summary>
    internal static float GroundReach(Camera camera)
    {
        var node = camera.Node;
        var forward = node.Forward;
        var pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        var lowest = pitch + camera.FieldOfView * 0.5f * MathF.PI / 180f;
        var height = node.Position.Y;
        return lowest >= MathF.PI / 2f - 0.01f || height <= 0f ? 0f : height / MathF.Tan(lowest);
    }

    protected override void OnPhysicsStep()
    {
        // Once the life is gone the camera stays where it is and the bus coasts out of the picture.
        if (GameState.IsGameOver() || !m_busNodeRef.IsAlive())
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        if (m_travellingState == TravellingState.InProgress)
        {
            m_posYDelta = MathF.Max(0f, m_posYDelta - m_cameraTravellingSpeed);
            if (m_posYDelta == 0f)
            {
                m_travellingState = TravellingState.Done;
            }
        }
        else
        {
            if (m_travellingState == TravellingState.Pending)
            {
                m_posYDelta = m_cameraTravellingDeltaHeight;
            }

            var cruising = m_bus != null && m_bus.m_flightPhase == BusController.FlightPhase.Topping;
            if (cruising && m_posYDelta < m_cameraFlightMaxYDelta)
            {
                m_posYDelta = MathF.Min(m_posYDelta + 2f * dt, m_cameraFlightMaxYDelta);
            }
            else if (!cruising && m_posYDelta != 0f)
            {
                m_posYDelta = MathF.Max(m_posYDelta - 2f * dt, 0f);
            }
        }

        var bus = m_busNodeRef!.Position;
        var x = bus.X * 0.5f;
        if (m_shakeCamera)
        {
            step += m_shakingAmplitude;
            if (step % 360f == 0f || step > 360f)
            {
                step = 0f;
            }

            x += MathF.Cos(step) / m_Atenuation;
        }

        Node.Position = new System.Numerics.Vector3(x, m_cameraBaseHeight + m_posYDelta, bus.Z - m_initialCameraZDistance);
    }
}
