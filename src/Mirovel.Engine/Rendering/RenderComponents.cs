using System.Numerics;

namespace Mirovel.Engine;

/// <summary>Draws a mesh with a material at its node. <see cref="Material"/> gives the renderer its own copy.</summary>
public sealed class MeshRenderer : Component
{
    private Material? m_own;
    internal int ListIndex = -1;

    public Mesh? Mesh;
    public Material? SharedMaterial;

    /// <summary>The renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (m_own == null)
            {
                m_own = (SharedMaterial ?? new Material(Color.White)).Clone();
                SharedMaterial = m_own;
            }

            return m_own;
        }
        set
        {
            m_own = null;
            SharedMaterial = value;
        }
    }

    protected internal override void OnEnabled() => Runtime.Rendering.Add(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Remove(this);

    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        SharedMaterial = material;
        return this;
    }
}

/// <summary>The scene camera: background colour, projection and the two screen effects.</summary>
public sealed class Camera : Component
{
    public Color BackgroundColor = new(0.68f, 0.81f, 1f);
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 400f;

    /// <summary>Pixelation effect: the picture is drawn at a lower resolution and scaled up.</summary>
    public bool PixelationOn;

    /// <summary>Size of one picture pixel, in screen pixels, while pixelation is on.</summary>
    public int PixelSize = 6;

    /// <summary>Colour correction: 1 leaves colours as they are, 0 gives a grey picture.</summary>
    public float Saturation = 1f;

    public int Depth;

    /// <summary>
    /// Moves only the drawn view away from the node, for presentation that must not move anything in the world
    /// (nodes, and so the game, stay where they are). Zero unless a presentation component sets it.
    /// </summary>
    public Vector3 ViewOffset;

    /// <summary>Where the picture is drawn from: the node's position plus <see cref="ViewOffset"/>.</summary>
    public Vector3 ViewPosition => Node.Position + ViewOffset;

    protected internal override void OnEnabled() => Runtime.Rendering.Cameras.Add(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Cameras.Remove(this);
}

public enum LightType
{
    Directional,
    Spot,
    Point,
}

/// <summary>A light. The renderer uses one directional light plus the ambient colour; spot and point lights glow.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    public float SpotAngle = 40f;

    protected internal override void OnEnabled() => Runtime.Rendering.Lights.Add(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Lights.Remove(this);
}

/// <summary>What the renderer draws: renderers, cameras, lights, fog and ambient light of the scene.</summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> m_renderers = new();

    public IReadOnlyList<MeshRenderer> Renderers => m_renderers;

    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

    public Color AmbientColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 110f;

    /// <summary>Bumped whenever the set of renderers changes, so a renderer can rebuild its batches.</summary>
    public int Version { get; private set; }

    internal void Add(MeshRenderer r)
    {
        r.ListIndex = m_renderers.Count;
        m_renderers.Add(r);
        Version++;
    }

    internal void Remove(MeshRenderer r)
    {
        // Swap with the last: the order of renderers carries no meaning, and this keeps removal cheap.
        var i = r.ListIndex;
        if (i >= 0 && i < m_renderers.Count && m_renderers[i] == r)
        {
            var last = m_renderers[^1];
            m_renderers[i] = last;
            last.ListIndex = i;
            m_renderers.RemoveAt(m_renderers.Count - 1);
        }

        r.ListIndex = -1;
        Version++;
    }

    /// <summary>The active camera with the highest depth, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
            {
                if (best == null || c.Depth > best.Depth)
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? Sun => Lights.Find(l => l.Type == LightType.Directional);
}
