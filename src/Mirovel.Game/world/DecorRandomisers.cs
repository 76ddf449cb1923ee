using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

// The decor randomisers of the road chunks. Each draws from the road's shared random source once, when it is
// created or on its first frame, so a pooled chunk keeps its look for the whole run and a daily race lays the
// same decor for everyone. Draws happen in the order written in each component.

/// <summary>When created, shuffles the world positions among its node's children.</summary>
public sealed class PermuteChildren : Component
{
    protected override void OnCreated()
    {
        var positions = new List<Vector3>(Node.ChildCount);
        for (var i = 0; i < Node.ChildCount; i++)
        {
            positions.Add(Node.GetChild(i).Position);
        }

        for (var i = 0; i < Node.ChildCount; i++)
        {
            var k = DailyRace.RandomRange(0, positions.Count);
            Node.GetChild(i).Position = positions[k];
            positions.RemoveAt(k);
        }
    }
}

/// <summary>
/// On its first frame, builds a building of a random style and floor count: a base, floors stacked from
/// <see cref="m_floorStartHeight"/> every <see cref="m_floorHeight"/>, and a top over the last floor.
/// </summary>
public sealed class RandomBuiding : Component
{
    /// <summary>Meshes per style; the three arrays run in parallel.</summary>
    public Mesh[] m_baseMesh = [];

    public Mesh[] m_floorMesh = [];
    public Mesh[] m_topMesh = [];
    public Node? m_baseFloor;
    public Node? m_firstFloor;
    public Node? m_topFloor;
    public float m_floorStartHeight;
    public float m_floorHeight;
    public int m_minFloors;
    public int m_maxFloors;

    protected override void OnFirstFrame()
    {
        var floors = DailyRace.RandomRange(m_minFloors, m_maxFloors + 1);
        var style = DailyRace.RandomRange(0, m_baseMesh.Length);

        SetMesh(m_baseFloor, m_baseMesh[style]);
        SetMesh(m_topFloor, m_topMesh[style]);

        var first = m_firstFloor!;
        if (floors == 0)
        {
            Destroy(first);
        }
        else
        {
            var p = first.LocalPosition;
            first.LocalPosition = new Vector3(p.X, m_floorStartHeight, p.Z);
            SetMesh(first, m_floorMesh[style]);
            for (var i = 1; i < floors; i++)
            {
                var floor = Runtime.Instantiate(first, first.Parent);
                floor.LocalPosition = new Vector3(p.X, m_floorStartHeight + m_floorHeight * i, p.Z);
                floor.LocalScale = first.LocalScale;
                floor.LocalRotation = first.LocalRotation;
                SetMesh(floor, m_floorMesh[style]);
            }
        }

        var top = m_topFloor!;
        var t = top.LocalPosition;
        top.LocalPosition = new Vector3(t.X, m_floorStartHeight + m_floorHeight * floors, t.Z);
    }

    private static void SetMesh(Node? node, Mesh mesh)
    {
        var renderer = node?.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.Mesh = mesh;
        }
    }
}

/// <summary>When created, destroys its node <see cref="m_destroyChances"/> times out of <see cref="m_destroyRate"/>.</summary>
public sealed class RandomDestroy : Component
{
    public int m_destroyChances = 9;
    public int m_destroyRate = 10;

    protected override void OnCreated()
    {
        var r = DailyRace.RandomRange(0, m_destroyRate);
        if (r < m_destroyChances)
        {
            Destroy(Node);
        }
    }
}

/// <summary>
/// When created, adds a random width delta to the node's local x and y scale and a height delta to its z:
/// the node's local z is its height axis.
/// </summary>
public sealed class RandomSize : Component
{
    public float m_heightDelta = 0.5f;
    public float m_widthDelta = 0.5f;

    protected override void OnCreated()
    {
        var dh = DailyRace.RandomRangeFloat(-m_heightDelta, m_heightDelta, 1000);
        var dw = DailyRace.RandomRangeFloat(-m_widthDelta, m_widthDelta, 1000);
        Node.LocalScale += new Vector3(dw, dw, dh);
    }
}

/// <summary>On its first frame, puts one texture of the list on its renderer's own material.</summary>
public sealed class RandomTextureSetter : Component
{
    public Texture[] m_texturesList = [];

    protected override void OnFirstFrame()
    {
        var i = DailyRace.RandomRange(0, m_texturesList.Length);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null && m_texturesList.Length > 0)
        {
            renderer.Material.MainTexture = m_texturesList[i];
        }
    }
}

/// <summary>On its first frame, gives its node one of up to three tree meshes with that mesh's scale.</summary>
public sealed class RandomTree : Component
{
    public Mesh[] m_meshes = [];

    /// <summary>The uniform scale of each mesh entry; the meshes are modelled for these.</summary>
    public float[] m_scales = { 40f, 30f, 25f };

    protected override void OnFirstFrame()
    {
        var i = DailyRace.RandomRange(0, m_meshes.Length);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.Mesh = m_meshes[i];
        }

        var s = m_scales[i];
        Node.LocalScale = new Vector3(s, s, s);
    }
}

/// <summary>Spins its node about its own vertical axis, downward direction, at a constant rate; draws nothing.</summary>
public sealed class RotateObject : Component
{
    /// <summary>Degrees per second.</summary>
    public int m_rotationSpeed = 100;

    protected override void OnFrame() => Node.Rotate(-Vector3.UnitY, m_rotationSpeed * Time.DeltaTime);
}
