using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Mirovel.Engine.Mesh;
using EngineTexture = Mirovel.Engine.Texture;

namespace Mirovel.Desktop.Rendering;

/// <summary>
/// Engine meshes and textures on the GPU: each is uploaded once and again only when its version changes.
/// What has not been drawn for a while is freed, since scenes make and drop meshes as the road goes on.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Both are frame counts. With Sweep called each frame from 0, an entry last used in frame 0
    /// survives the sweep at 600, since 600 is not more than 600, and goes at 900.
    /// </summary>
    private const long UnusedFramesBeforeFree = 600;
    private const long SweepInterval = 300;

    // Entries are values in tables sized ahead, so a mesh or texture first met mid-run (a layout switched on, a
    // power-up's icon, a letter's face) is taken in without allocating.
    private readonly Dictionary<EngineMesh, MeshEntry> m_meshes = new(2048, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, TextureEntry> m_textures = new(512, ReferenceEqualityComparer.Instance);
    private readonly List<object> m_stale = new(256);
    private long m_lastSweep;
    // Entries preloaded for the scenes loaded now carry this number and are not freed while it holds.
    private int m_pin = 1;

    private struct MeshEntry
    {
        public Mesh Gpu;
        public int Version;
        public long LastUsed;
        public int Pin;
    }

    private struct TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
        public int Pin;
    }

    public GpuCache()
    {
        var image = Raylib.GenImageColor(1, 1, Color.White);
        White = Raylib.LoadTextureFromImage(image);
        // One texture and one mesh freed now: the first call of each through the binding allocates, and would
        // otherwise do so in the first frame of a run that frees one.
        Raylib.UnloadTexture(Raylib.LoadTextureFromImage(image));
        Raylib.UnloadImage(image);
        Raylib.UnloadMesh(Raylib.GenMeshCube(1f, 1f, 1f));
    }

    /// <summary>A 1×1 white texture for materials without one.</summary>
    public Texture2D White { get; }

    /// <summary>
    /// Counts refreshes by version, including those of meshes with nothing to draw, which send
    /// nothing to the GPU.
    /// </summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU mesh of an engine mesh, or false when it has nothing to draw.</summary>
    public bool TryGetMesh(EngineMesh mesh, long frame, out Mesh gpu)
    {
        gpu = MeshEntryOf(mesh, frame).Gpu;
        return gpu.VaoId != 0;
    }

    /// <summary>Forgets which entries the last preload kept: a new set of scenes is loaded.</summary>
    public void BeginPreload() => m_pin++;

    /// <summary>Uploads a mesh and its texture now, and keeps both until the next <see cref="BeginPreload"/>.</summary>
    public void Preload(EngineMesh mesh, EngineTexture? texture, long frame)
    {
        MeshEntryOf(mesh, frame).Pin = m_pin;
        Preload(texture, frame);
    }

    /// <summary>Uploads a texture now, and keeps it until the next <see cref="BeginPreload"/>.</summary>
    public void Preload(EngineTexture? texture, long frame)
    {
        if (texture != null)
        {
            TextureEntryOf(texture, frame).Pin = m_pin;
        }
    }

    private ref MeshEntry MeshEntryOf(EngineMesh mesh, long frame)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(m_meshes, mesh, out var known);
        if (!known)
        {
            entry.Version = int.MinValue;
        }

        entry.LastUsed = frame;
        if (entry.Version != mesh.Version)
        {
            if (entry.Gpu.VaoId != 0)
            {
                Raylib.UnloadMesh(entry.Gpu);
            }

            entry.Gpu = Upload(mesh);
            entry.Version = mesh.Version;
            Uploads++;
        }

        return ref entry;
    }

    public Texture2D GetTexture(EngineTexture? texture, long frame) => texture == null ? White : TextureEntryOf(texture, frame).Gpu;

    private ref TextureEntry TextureEntryOf(EngineTexture texture, long frame)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(m_textures, texture, out var known);
        if (!known)
        {
            entry.Version = int.MinValue;
        }

        entry.LastUsed = frame;
        if (entry.Version != texture.Version)
        {
            if (entry.Gpu.Id != 0)
            {
                Raylib.UnloadTexture(entry.Gpu);
            }

            entry.Gpu = Upload(texture);
            entry.Version = texture.Version;
            Uploads++;
        }

        return ref entry;
    }

    /// <summary>Keeps a mesh and its texture on the GPU while something in the scene uses them, drawn this frame or not.</summary>
    public void KeepAlive(EngineMesh mesh, EngineTexture? texture, long frame)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(m_meshes, mesh);
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsed = frame;
        }

        if (texture != null)
        {
            ref var t = ref CollectionsMarshal.GetValueRefOrNullRef(m_textures, texture);
            if (!Unsafe.IsNullRef(ref t))
            {
                t.LastUsed = frame;
            }
        }
    }

    /// <summary>Frees what has not been used for a while; cheap to call every frame.</summary>
    public void Sweep(long frame)
    {
        if (frame - m_lastSweep < SweepInterval)
        {
            return;
        }

        m_lastSweep = frame;
        m_stale.Clear();
        foreach (var (mesh, entry) in m_meshes)
        {
            if (entry.Pin != m_pin && frame - entry.LastUsed > UnusedFramesBeforeFree)
            {
                m_stale.Add(mesh);
            }
        }

        foreach (var (texture, entry) in m_textures)
        {
            if (entry.Pin != m_pin && frame - entry.LastUsed > UnusedFramesBeforeFree)
            {
                m_stale.Add(texture);
            }
        }

        foreach (var item in m_stale)
        {
            if (item is EngineMesh mesh && m_meshes.Remove(mesh, out var me) && me.Gpu.VaoId != 0)
            {
                Raylib.UnloadMesh(me.Gpu);
            }
            else if (item is EngineTexture texture && m_textures.Remove(texture, out var te) && te.Gpu.Id != 0)
            {
                Raylib.UnloadTexture(te.Gpu);
            }
        }

        m_stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in m_meshes.Values)
        {
            if (entry.Gpu.VaoId != 0)
            {
                Raylib.UnloadMesh(entry.Gpu);
            }
        }

        foreach (var entry in m_textures.Values)
        {
            if (entry.Gpu.Id != 0)
            {
                Raylib.UnloadTexture(entry.Gpu);
            }
        }

        m_meshes.Clear();
        m_textures.Clear();
        Raylib.UnloadTexture(White);
    }

    /// <summary>
    /// Copies a mesh into raylib's arrays (allocated with raylib's allocator, which frees them on unload).
    /// Missing normals, UVs and colours are filled in; meshes past 16-bit indices are drawn without indices.
    /// </summary>
    private static Mesh Upload(EngineMesh source)
    {
        var triangles = source.Triangles;
        var vertices = source.Vertices;
        if (triangles.Length < 3 || vertices.Length == 0)
        {
            return default;
        }

        // With 65,535 vertices the highest index is 65,534, which fits a ushort. Past that, every
        // triangle corner becomes its own vertex: 100,001 indices give 99,999 vertices and 33,333
        // triangles, and the two spare indices are dropped.
        var indexed = vertices.Length <= ushort.MaxValue;
        var count = indexed ? vertices.Length : triangles.Length - triangles.Length % 3;
        var normals = source.Normals.Length == vertices.Length ? source.Normals : source.ComputeNormals();
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(count * 4)),
        };

        for (var i = 0; i < count; i++)
        {
            var v = indexed ? i : triangles[i];
            var p = vertices[v];
            var n = normals[v];
            // UVs and colours are tested per vertex, so a short array still serves the vertices it
            // covers, while normals are recomputed as a whole when their count differs.
            var uv = v < source.UVs.Length ? source.UVs[v] : Vector2.Zero;
            var c = v < source.Colors.Length ? source.Colors[v].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
            mesh.Colors[i * 4] = c.Item1;
            mesh.Colors[i * 4 + 1] = c.Item2;
            mesh.Colors[i * 4 + 2] = c.Item3;
            mesh.Colors[i * 4 + 3] = c.Item4;
        }

        if (indexed)
        {
            var indexCount = triangles.Length - triangles.Length % 3;
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
            for (var i = 0; i < indexCount; i++)
            {
                mesh.Indices[i] = (ushort)triangles[i];
            }
        }

        // UploadMesh writes the VAO and buffer ids into the struct, hence the ref; false asks for
        // static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Texture2D Upload(EngineTexture source)
    {
        var size = source.Width * source.Height * 4;
        // The block must come from raylib's allocator, because UnloadImage below frees it.
        var data = (byte*)Raylib.MemAlloc((uint)size);
        source.Pixels.AsSpan(0, size).CopyTo(new Span<byte>(data, size));
        var image = new Image
        {
            Data = data,
            Width = source.Width,
            Height = source.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // The filter is read only at upload, so changing it alone does not affect a texture
        // already cached.
        Raylib.SetTextureFilter(texture, source.Filter == Mirovel.Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return texture;
    }
}
