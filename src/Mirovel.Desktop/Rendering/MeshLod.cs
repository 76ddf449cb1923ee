using System.Numerics;
using System.Runtime.CompilerServices;
using Mirovel.Engine;

namespace Mirovel.Desktop.Rendering;

/// <summary>
/// Levels of detail of far meshes, made by clustering: vertices are snapped to the centre of their cell of a
/// grid, triangles that collapse are dropped, and the rest keep their colours and texture coordinates with a
/// the old face normal. Fine parts (rails, blades, coconuts) vanish first, big faces stay, which is what the fog
/// leaves of them anyway. Faces keep their normals (flat shading). Made once per mesh, kept as long as it lives.
/// </summary>
internal static class MeshLod
{
    /// <summary>The levels: beyond this distance from the camera, the mesh clustered at this cell size.</summary>
    public static readonly (float Distance, float Cell)[] Levels = [(22f, 0.25f), (34f, 1f)];

    /// <summary>Meshes smaller than this are drawn as they are at any distance.</summary>
    public const int MinTriangles = 40;

    /// <summary>A level is kept only when it saves at least this share of the triangles.</summary>
    public const float MinSaving = 0.25f;

    private static readonly ConditionalWeakTable<Mesh, Mesh?[]> s_levels = new();

    /// <summary>
    /// The mesh of level <paramref name="level"/> (0 or 1), or null when the mesh has none worth drawing. The cells
    /// are world-sized: <paramref name="scale"/> is how much the instances scale the mesh up (trees are modelled
    /// small and scaled by their node; clustered in their own units they collapse to a few stretched faces).
    /// The levels are made once per mesh, with the scale it is first asked for.
    /// </summary>
    public static Mesh? For(Mesh mesh, int level, float scale)
    {
        // A hand-made far shape stands in for the farthest level, where clustering loses what carries the look.
        if (level == Levels.Length - 1 && mesh.FarLevel is { } far)
        {
            return far;
        }

        if (mesh.Triangles.Length / 3 < MinTriangles)
        {
            return null;
        }

        // Looked up before it is made: a lambda capturing the scale would be allocated at every call.
        if (!s_levels.TryGetValue(mesh, out var levels))
        {
            levels = Make(mesh, scale);
            s_levels.AddOrUpdate(mesh, levels);
        }

        return levels[level];
    }

    /// <summary>The levels of a mesh: each saves a quarter of the triangles on the one before, else repeats it (or none).</summary>
    private static Mesh?[] Make(Mesh m, float scale)
    {
        var result = new Mesh?[Levels.Length];
        var limit = m.Triangles.Length / 3 * (1f - MinSaving);
        for (var i = 0; i < Levels.Length; i++)
        {
            var simple = Cluster(m, Levels[i].Cell / Math.Max(scale, 1e-3f));
            // A level must save on the one before it, or it is not worth a batch of its own.
            if (simple.Triangles.Length / 3 <= limit)
            {
                result[i] = simple;
                limit = simple.Triangles.Length / 3 * (1f - MinSaving);
            }
            else
            {
                result[i] = i > 0 ? result[i - 1] : null;
            }
        }

        return result;
    }

    /// <summary>The level of a renderer's mesh, sized for the scale its node gives it.</summary>
    public static Mesh? For(MeshRenderer renderer, int level) =>
        renderer.Mesh == null ? null : For(renderer.Mesh, level, ScaleOf(renderer.Node.WorldMatrix));

    /// <summary>The largest factor by which a world matrix scales its axes.</summary>
    public static float ScaleOf(in Matrix4x4 world) => MathF.Sqrt(MathF.Max(
        world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
        MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23,
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));

    /// <summary>The mesh clustered on a grid of <paramref name="cell"/> units.</summary>
    public static Mesh Cluster(Mesh mesh, float cell)
    {
        var source = mesh.Vertices;
        var snapped = new Vector3[source.Length];
        var sums = new Dictionary<(int, int, int), (Vector3 Sum, int Count)>();
        var keys = new (int, int, int)[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            var v = source[i];
            var key = ((int)MathF.Floor(v.X / cell), (int)MathF.Floor(v.Y / cell), (int)MathF.Floor(v.Z / cell));
            keys[i] = key;
            sums[key] = sums.TryGetValue(key, out var s) ? (s.Sum + v, s.Count + 1) : (v, 1);
        }

        for (var i = 0; i < source.Length; i++)
        {
            var (sum, count) = sums[keys[i]];
            snapped[i] = sum / count;
        }

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if (keys[a] == keys[b] || keys[b] == keys[c] || keys[a] == keys[c])
            {
                continue;
            }

            var pa = snapped[a];
            var pb = snapped[b];
            var pc = snapped[c];
            // A face that shrank to a sliver or turned over is dropped (its winding would face the wrong way),
            // and so is one the snapping stretched: thin blades would otherwise grow into fins.
            var cross = Vector3.Cross(pb - pa, pc - pa);
            var before = Vector3.Cross(source[b] - source[a], source[c] - source[a]);
            if (cross.LengthSquared() < 1e-8f || Vector3.Dot(cross, before) <= 0f ||
                cross.LengthSquared() > 4f * before.LengthSquared() + cell * cell * cell * cell)
            {
                continue;
            }

            foreach (var (index, position) in new[] { (a, pa), (b, pb), (c, pc) })
            {
                triangles.Add(vertices.Count);
                vertices.Add(position);
                normals.Add(mesh.Normals.Length == source.Length ? mesh.Normals[index] : Vector3.UnitY);
                if (mesh.UVs.Length == source.Length)
                {
                    uvs.Add(mesh.UVs[index]);
                }

                if (mesh.Colors.Length == source.Length)
                {
                    colors.Add(mesh.Colors[index]);
                }
            }
        }

        var result = new Mesh(mesh.Name + " LOD")
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            UVs = [.. uvs],
            Colors = [.. colors],
            Triangles = [.. triangles],
        };
        result.MarkChanged();
        return result;
    }
}
