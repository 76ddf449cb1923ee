using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// A 3D bus shown inside an interface rectangle: each frame the bus is placed in front of the main camera so that
/// it fills the rectangle's place on the screen at any window size, and it turns slowly on itself. Shown only
/// while the rectangle's node is active. The garage paints it itself; elsewhere it wears the stored selection.
/// </summary>
public sealed class BusPreview : Component
{
    /// <summary>Turning speed, degrees per second of real time.</summary>
    public float m_turnSpeed = 24f;

    /// <summary>Radius of a sphere round the bus; the rectangle holds that sphere.</summary>
    public float m_fitRadius = 2.45f;

    /// <summary>Height of the bus's middle above its ground point.</summary>
    public float m_centreHeight = 1f;

    /// <summary>Placed in front of the camera (root of the 3D bus).</summary>
    public Node? m_root;

    /// <summary>Turns on itself below the root (and below the part that slides out and in).</summary>
    public Node? m_turntable;

    /// <summary>Paint the stored selection whenever shown (the home screen); the garage paints its own.</summary>
    public bool m_followSelection;

    public float m_angle = 200f;

    protected override void OnEnabled()
    {
        m_root?.SetActive(true);
        if (m_followSelection)
        {
            CarRapide.InitSkins();
            var count = CarRapide.s_skins.Count;
            var id = ((garagecontroller.s_index.Get() % count) + count) % count;
            m_root?.GetComponentInChildren<Carskin>(true)?.setSkin(id);
        }
    }

    protected override void OnDisabled()
    {
        if (m_root.IsAlive())
        {
            m_root!.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_root.IsAlive())
        {
            Destroy(m_root!);
        }
    }

    protected override void OnLateFrame()
    {
        m_angle = (m_angle + m_turnSpeed * Time.UnscaledDeltaTime) % 360f;
        if (m_turntable != null)
        {
            m_turntable.LocalEulerAngles = new Vector3(0f, m_angle, 0f);
        }

        var camera = Runtime.Rendering.MainCamera;
        var rect = GetComponent<RectTransform>();
        if (camera == null || rect == null || m_root == null)
        {
            return;
        }

        Place(camera, rect.GetScreenRect(), Runtime.App.ScreenWidth, Runtime.App.ScreenHeight);
    }

    /// <summary>Puts the root on the camera ray through the rectangle's centre, far enough for the bus to fit it.</summary>
    internal void Place(Camera camera, UiRect screenRect, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || screenRect.Width <= 0f || screenRect.Height <= 0f)
        {
            return;
        }

        var aspect = screenWidth / (float)screenHeight;
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var heightShare = screenRect.Height / screenHeight;
        var widthShare = screenRect.Width / screenWidth;
        var distance = MathF.Max(m_fitRadius / (tan * heightShare), m_fitRadius / (tan * aspect * widthShare));

        // Window pixels (y down) to the camera's view directions (y up, +z forward).
        var cx = screenRect.X + screenRect.Width * 0.5f;
        var cy = screenRect.Y + screenRect.Height * 0.5f;
        var ndcX = 2f * cx / screenWidth - 1f;
        var ndcY = 1f - 2f * cy / screenHeight;
        var eye = camera.Node;
        var direction = eye.Forward + eye.Right * (ndcX * tan * aspect) + eye.Up * (ndcY * tan);
        var centre = eye.Position + direction * distance;
        m_root!.Position = centre - eye.Up * m_centreHeight;

        // Level with the camera's heading, so the bus stands on its wheels whatever the camera's pitch.
        var heading = MathF.Atan2(eye.Forward.X, eye.Forward.Z) * 180f / MathF.PI;
        m_root.LocalEulerAngles = new Vector3(0f, heading, 0f);
    }
}

/// <summary>Forwards the displayed bus's move-out and move-in events to the registered garage.</summary>
public sealed class GarageBusEvents : Component
{
    public void OnMoveOutDone() => garagecontroller.s_instancecontrollergarage?.OnMoveOutDone();

    public void OnMoveInDone() => garagecontroller.s_instancecontrollergarage?.OnMoveInDone();
}
