using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Desktop.Rendering;

/// <summary>The renderers that share one mesh and one material, drawn with one instanced call.</summary>
internal sealed class RenderBatch
{
    internal readonly List<MeshRenderer> Renderers = new();

    public RenderBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; private set; }

    public Material Material { get; private set; }

    /// <summary>World matrices of the visible instances of this frame, transposed for GL (column vectors).</summary>
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[8];

    /// <summary>Distance from the camera of each visible instance (transparent batches sort by it).</summary>
    internal float[] Distances = new float[8];

    /// <summary>Number of visible instances this frame.</summary>
    public int Count { get; internal set; }

    /// <summary>Nearest (opaque) or farthest (transparent) visible instance, for ordering the batches.</summary>
    public float SortDistance { get; internal set; }

    internal void Reset(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        Renderers.Clear();
        Count = 0;
    }

    internal void EnsureCapacity()
    {
        if (Transforms.Length < Renderers.Count)
        {
            var size = Math.Max(Renderers.Count, Transforms.Length * 2);
            Transforms = new Matrix4x4[size];
            Distances = new float[size];
        }
    }
}

/// <summary>What the camera sees this frame, for culling and sorting.</summary>
internal readonly record struct ViewInfo(Vector3 Position, Frustum Frustum, float MaxDistance);

/// <summary>
/// Groups the scene's renderers by mesh and material and, each frame, fills every group with the world matrices
/// of its visible instances. Groups are rebuilt only when the set of renderers changes or a renderer switches mesh
/// or material; after that a frame allocates nothing.
/// </summary>
internal sealed class RenderBatcher
{
    private static readonly Material s_defaultMaterial = new(Color.White, name: "default");

    private readonly Dictionary<(Mesh, Material), RenderBatch> m_byKey = new();
    private readonly List<RenderBatch> m_all = new();
    private readonly Stack<RenderBatch> m_free = new();
    private readonly List<RenderBatch> m_opaque = new();
    private readonly List<RenderBatch> m_transparent = new();
    private RenderWorld? m_world;
    private int m_worldVersion = -1;

    /// <summary>Opaque batches with visible instances, nearest first.</summary>
    public IReadOnlyList<RenderBatch> Opaque => m_opaque;

    /// <summary>Transparent batches with visible instances, farthest first; instances also farthest first.</summary>
    public IReadOnlyList<RenderBatch> Transparent => m_transparent;

    /// <summary>Every group of the current set of renderers, visible or not.</summary>
    public IReadOnlyList<RenderBatch> All => m_all;

    public int BatchCount => m_all.Count;

    /// <summary>Instances that passed culling this frame.</summary>
    public int VisibleInstances { get; private set; }

    /// <summary>Times the groups were rebuilt; tells whether a frame regrouped.</summary>
    public int Rebuilds { get; private set; }

    public void Prepare(RenderWorld world, in ViewInfo view)
    {
        if (world != m_world || world.Version != m_worldVersion || !KeysStillMatch())
        {
            Rebuild(world);
        }

        m_opaque.Clear();
        m_transparent.Clear();
        VisibleInstances = 0;
        foreach (var batch in m_all)
        {
            Fill(batch, view);
            if (batch.Count == 0)
            {
                continue;
            }

            VisibleInstances += batch.Count;
            if (batch.Material.Blend == BlendMode.Transparent)
            {
                Array.Sort(batch.Distances, batch.Transforms, 0, batch.Count);
                Array.Reverse(batch.Distances, 0, batch.Count);
                Array.Reverse(batch.Transforms, 0, batch.Count);
                m_transparent.Add(batch);
            }
            else
            {
                // Near to far, so that the depth test spares the pixels of what lies behind.
                Array.Sort(batch.Distances, batch.Transforms, 0, batch.Count);
                m_opaque.Add(batch);
            }
        }

        SortBySortDistance(m_opaque, 1f);
        SortBySortDistance(m_transparent, -1f);
    }

    /// <summary>
    /// Insertion sort: the batches are few and mostly in last frame's order, and List.Sort with a comparer
    /// would allocate a delegate each frame.
    /// </summary>
    private static void SortBySortDistance(List<RenderBatch> list, float sign)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var key = sign * item.SortDistance;
            var j = i - 1;
            while (j >= 0 && sign * list[j].SortDistance > key)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private static Material MaterialOf(MeshRenderer r) => r.SharedMaterial ?? s_defaultMaterial;

    private bool KeysStillMatch()
    {
        foreach (var batch in m_all)
        {
            foreach (var r in batch.Renderers)
            {
                if (r.Mesh != batch.Mesh || MaterialOf(r) != batch.Material)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void Rebuild(RenderWorld world)
    {
        Rebuilds++;
        m_world = world;
        m_worldVersion = world.Version;
        foreach (var batch in m_all)
        {
            batch.Renderers.Clear();
        }

        foreach (var r in world.Renderers)
        {
            if (r.Mesh == null)
            {
                continue;
            }

            var key = (r.Mesh, MaterialOf(r));
            if (!m_byKey.TryGetValue(key, out var batch))
            {
                batch = m_free.Count > 0 ? m_free.Pop() : new RenderBatch(key.Item1, key.Item2);
                batch.Reset(key.Item1, key.Item2);
                m_byKey.Add(key, batch);
                m_all.Add(batch);
            }

            batch.Renderers.Add(r);
        }

        // Drop groups left empty, so that meshes and materials no longer in the scene are not held.
        for (var i = m_all.Count - 1; i >= 0; i--)
        {
            var batch = m_all[i];
            if (batch.Renderers.Count == 0)
            {
                m_byKey.Remove((batch.Mesh, batch.Material));
                m_all.RemoveAt(i);
                batch.Reset(s_emptyMesh, s_defaultMaterial);
                m_free.Push(batch);
            }
            else
            {
                batch.EnsureCapacity();
            }
        }
    }

    private static readonly Mesh s_emptyMesh = new("empty");

    private static void Fill(RenderBatch batch, in ViewInfo view)
    {
        var (min, max) = batch.Mesh.Bounds;
        var localCenter = (min + max) * 0.5f;
        var localRadius = (max - min).Length() * 0.5f;
        var transparent = batch.Material.Blend == BlendMode.Transparent;
        var sort = transparent ? float.MinValue : float.MaxValue;
        var count = 0;
        var transforms = batch.Transforms;
        var distances = batch.Distances;
        foreach (var r in batch.Renderers)
        {
            var world = r.Node.WorldMatrix;
            var center = Vector3.Transform(localCenter, world);
            var scale2 = MathF.Max(
                world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23,
                    world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
            var radius = localRadius * MathF.Sqrt(scale2);
            var distance = Vector3.Distance(center, view.Position);
            if (distance - radius > view.MaxDistance || !view.Frustum.Intersects(center, radius))
            {
                continue;
            }

            transforms[count] = Matrix4x4.Transpose(world);
            distances[count] = distance;
            count++;
            sort = transparent ? MathF.Max(sort, distance) : MathF.Min(sort, distance);
        }

        batch.Count = count;
        batch.SortDistance = sort;
    }
}
