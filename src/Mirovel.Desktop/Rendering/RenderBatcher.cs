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

    /// <summary>Where this frame's instances start in the renderer's instance buffer.</summary>
    internal int First;

    /// <summary>Number of visible instances this frame.</summary>
    public int Count { get; internal set; }

    /// <summary>Batches of the simpler meshes that this batch's far instances are drawn with (null: none).</summary>
    internal RenderBatch? Far1, Far2;

    /// <summary>Instances that nearer batches send to this one when they are far (this batch is a level of detail).</summary>
    internal int Incoming;

    /// <summary>Nearest (opaque) or farthest (transparent) visible instance, for ordering the batches.</summary>
    public float SortDistance { get; internal set; }

    internal void Reset(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        Renderers.Clear();
        Count = 0;
        Far1 = Far2 = null;
        Incoming = 0;
    }

    internal void EnsureCapacity() => EnsureRoom(Renderers.Count + Incoming);

    /// <summary>Room for this many renderers and visible instances, made now rather than when they come.</summary>
    internal void EnsureRoom(int needed)
    {
        if (Transforms.Length < needed)
        {
            var size = Math.Max(needed, Transforms.Length * 2);
            Transforms = new Matrix4x4[size];
            Distances = new float[size];
        }

        Renderers.EnsureCapacity(needed);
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

    private readonly Dictionary<(Mesh, Material), RenderBatch> m_byKey = new(512);
    private readonly List<RenderBatch> m_all = new(512);
    private readonly Stack<RenderBatch> m_free = new(512);
    // Groups made ahead for the loaded scenes' renderers (switched on or not), each with room for all of them.
    private readonly Dictionary<(Mesh, Material), RenderBatch> m_reserved = new(512);
    private readonly Dictionary<(Mesh, Material), int> m_counts = new(512);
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

    /// <summary>Triangles of the instances that passed culling this frame.</summary>
    public int VisibleTriangles { get; private set; }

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
        VisibleTriangles = 0;
        foreach (var batch in m_all)
        {
            batch.Count = 0;
            batch.SortDistance = batch.Material.Blend == BlendMode.Transparent ? float.MinValue : float.MaxValue;
        }

        foreach (var batch in m_all)
        {
            Fill(batch, view);
        }

        foreach (var batch in m_all)
        {
            if (batch.Count == 0)
            {
                continue;
            }

            VisibleInstances += batch.Count;
            VisibleTriangles += batch.Count * (batch.Mesh.Triangles.Length / 3);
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
            batch.Far1 = batch.Far2 = null;
            batch.Incoming = 0;
        }

        // An index loop: a foreach over the read-only list would box its enumerator at every regrouping.
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null)
            {
                continue;
            }

            var key = (r.Mesh, MaterialOf(r));
            if (!m_byKey.TryGetValue(key, out var batch))
            {
                batch = Take(key);
                m_byKey.Add(key, batch);
                m_all.Add(batch);
            }

            batch.Renderers.Add(r);
        }

        // Far instances of opaque detailed meshes go to batches of their simpler levels.
        for (int i = 0, n = m_all.Count; i < n; i++)
        {
            var batch = m_all[i];
            if (batch.Renderers.Count == 0 || batch.Material.Blend == BlendMode.Transparent)
            {
                continue;
            }

            batch.Far1 = LodBatch(batch, 0);
            batch.Far2 = LodBatch(batch, 1);
        }

        // Drop groups left empty, so that meshes and materials no longer in the scene are not held.
        for (var i = m_all.Count - 1; i >= 0; i--)
        {
            var batch = m_all[i];
            if (batch.Renderers.Count == 0 && batch.Incoming == 0)
            {
                var key = (batch.Mesh, batch.Material);
                m_byKey.Remove(key);
                m_all.RemoveAt(i);
                if (!m_reserved.ContainsKey(key))
                {
                    batch.Reset(s_emptyMesh, s_defaultMaterial);
                    m_free.Push(batch);
                }
            }
            else
            {
                batch.EnsureCapacity();
            }
        }
    }

    private static readonly Mesh s_emptyMesh = new("empty");
    private const int SpareBatches = 32;
    private const int SpareRoom = 64;

    /// <summary>The group of a key that has none in use: the one made ahead for it, a spare one, or a new one.</summary>
    private RenderBatch Take((Mesh Mesh, Material Material) key)
    {
        var batch = m_reserved.TryGetValue(key, out var reserved) ? reserved : m_free.Count > 0 ? m_free.Pop() : new RenderBatch(key.Mesh, key.Material);
        batch.Reset(key.Mesh, key.Material);
        return batch;
    }

    /// <summary>
    /// Makes ahead the groups of every mesh and material that the renderers counted between this call and
    /// <see cref="EndReserve"/> hold (switched on or not), and of their far levels, each with room for all of
    /// them: a layout switched on mid-run then finds its group ready, and regrouping allocates nothing. Done
    /// when the loaded scenes change.
    /// </summary>
    public void BeginReserve() => m_counts.Clear();

    /// <summary>Counts one renderer for <see cref="EndReserve"/>.</summary>
    public void Count(MeshRenderer r)
    {
        if (r.Mesh == null)
        {
            return;
        }

        var key = (r.Mesh, MaterialOf(r));
        m_counts[key] = m_counts.GetValueOrDefault(key) + 1;
        if (key.Item2.Blend == BlendMode.Transparent)
        {
            return;
        }

        // A far level may take every instance of its detailed mesh.
        var first = MeshLod.For(r, 0);
        for (var level = 0; level < MeshLod.Levels.Length; level++)
        {
            var simpler = level == 0 ? first : MeshLod.For(r, level);
            if (simpler != null && (level == 0 || simpler != first))
            {
                var lodKey = (simpler, key.Item2);
                m_counts[lodKey] = m_counts.GetValueOrDefault(lodKey) + 1;
            }
        }
    }

    /// <summary>Makes the groups of what was counted since <see cref="BeginReserve"/>, in place of those made last time.</summary>
    public void EndReserve()
    {
        m_reserved.Clear();
        foreach (var (key, count) in m_counts)
        {
            if (!m_byKey.TryGetValue(key, out var batch))
            {
                batch = m_free.Count > 0 ? m_free.Pop() : new RenderBatch(key.Item1, key.Item2);
                batch.Reset(key.Item1, key.Item2);
            }

            // Twice the room: renderers copied or given another mesh after the walk (building floors) come on top.
            batch.EnsureRoom(2 * count);
            m_reserved[key] = batch;
        }

        // Spare groups with some room for what the walk could not see: a material made when a renderer comes to
        // life (a car's colour).
        for (var i = m_free.Count; i < SpareBatches; i++)
        {
            var spare = new RenderBatch(s_emptyMesh, s_defaultMaterial);
            spare.EnsureRoom(SpareRoom);
            m_free.Push(spare);
        }
    }

    private RenderBatch? LodBatch(RenderBatch batch, int level)
    {
        var mesh = MeshLod.For(batch.Renderers[0], level);
        if (mesh == null)
        {
            return null;
        }

        var key = (mesh, batch.Material);
        if (!m_byKey.TryGetValue(key, out var lod))
        {
            lod = Take(key);
            m_byKey.Add(key, lod);
            m_all.Add(lod);
        }

        // A level shared by both distances counts its instances once.
        if (level == 0 || lod != batch.Far1)
        {
            lod.Incoming += batch.Renderers.Count;
        }

        return lod;
    }

    private static void Fill(RenderBatch batch, in ViewInfo view)
    {
        var (min, max) = batch.Mesh.Bounds;
        var localCenter = (min + max) * 0.5f;
        var localRadius = (max - min).Length() * 0.5f;
        var transparent = batch.Material.Blend == BlendMode.Transparent;
        var far1 = batch.Far1;
        var far2 = batch.Far2;
        var distance1 = MeshLod.Levels[0].Distance;
        var distance2 = MeshLod.Levels[1].Distance;
        foreach (var r in batch.Renderers)
        {
            var world = r.Node.WorldMatrix;
            var center = Vector3.Transform(localCenter, world);
            var radius = localRadius * MeshLod.ScaleOf(world);
            var distance = Vector3.Distance(center, view.Position);
            if (distance - radius > view.MaxDistance || !view.Frustum.Intersects(center, radius))
            {
                continue;
            }

            // The nearest point of the instance decides its level, so a long building does not go coarse
            // while one end is close.
            var near = distance - radius;
            var target = far2 != null && near > distance2 ? far2 : far1 != null && near > distance1 ? far1 : batch;
            var count = target.Count;
            target.Transforms[count] = Matrix4x4.Transpose(world);
            target.Distances[count] = distance;
            target.Count = count + 1;
            target.SortDistance = transparent ? MathF.Max(target.SortDistance, distance) : MathF.Min(target.SortDistance, distance);
        }
    }
}
