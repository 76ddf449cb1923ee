using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Builds low-poly, flat-shaded meshes from boxes, prisms and cones, coloured per vertex. Faces wind
/// counter-clockwise seen from outside; each face has its own vertices, normal and a 0..1 texture square.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly List<Vector3> m_vertices = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<Vector2> m_uvs = new();
    private readonly List<Color> m_colors = new();
    private readonly List<int> m_triangles = new();

    /// <summary>A quad a-b-c-d, counter-clockwise seen from the side its normal points to.</summary>
    public ShapeBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = m_vertices.Count;
        m_vertices.AddRange([a, b, c, d]);
        m_normals.AddRange([n, n, n, n]);
        m_uvs.AddRange([new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0)]);
        m_colors.AddRange([color, color, color, color]);
        m_triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        return this;
    }

    public ShapeBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = m_vertices.Count;
        m_vertices.AddRange([a, b, c]);
        m_normals.AddRange([n, n, n]);
        m_uvs.AddRange([new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0)]);
        m_colors.AddRange([color, color, color]);
        m_triangles.AddRange([i, i + 1, i + 2]);
        return this;
    }

    /// <summary>An axis-aligned box between two corners; the bottom face is left out unless asked for.</summary>
    public ShapeBuilder Box(Vector3 min, Vector3 max, Color color, bool bottom = false)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), color); // top
        Quad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), color); // -z
        Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), color); // +z
        Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), color); // -x
        Quad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), color); // +x
        if (bottom)
        {
            Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), color);
        }

        return this;
    }

    /// <summary>A box given by its centre on the ground (bottom at <paramref name="y"/>) and its size.</summary>
    public ShapeBuilder Block(float x, float y, float z, float width, float height, float depth, Color color) =>
        Box(new Vector3(x - width / 2, y, z - depth / 2), new Vector3(x + width / 2, y + height, z + depth / 2), color);

    /// <summary>A gable roof over a footprint, its ridge along z.</summary>
    public ShapeBuilder GableRoof(float x, float y, float z, float width, float height, float depth, Color color)
    {
        var (x0, x1, z0, z1) = (x - width / 2, x + width / 2, z - depth / 2, z + depth / 2);
        var top = y + height;
        Quad(new(x0, y, z0), new(x0, y, z1), new(x, top, z1), new(x, top, z0), color);
        Quad(new(x1, y, z1), new(x1, y, z0), new(x, top, z0), new(x, top, z1), color);
        Triangle(new(x0, y, z0), new(x, top, z0), new(x1, y, z0), color);
        Triangle(new(x1, y, z1), new(x, top, z1), new(x0, y, z1), color);
        return this;
    }

    /// <summary>An upright prism of <paramref name="sides"/> faces, from <paramref name="y"/> up, radii at bottom and top.</summary>
    public ShapeBuilder Prism(float x, float y, float z, float bottomRadius, float topRadius, float height, int sides, Color color,
        bool cap = true)
    {
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var b0 = new Vector3(x + MathF.Cos(a0) * bottomRadius, y, z + MathF.Sin(a0) * bottomRadius);
            var b1 = new Vector3(x + MathF.Cos(a1) * bottomRadius, y, z + MathF.Sin(a1) * bottomRadius);
            var t0 = new Vector3(x + MathF.Cos(a0) * topRadius, y + height, z + MathF.Sin(a0) * topRadius);
            var t1 = new Vector3(x + MathF.Cos(a1) * topRadius, y + height, z + MathF.Sin(a1) * topRadius);
            Quad(b1, b0, t0, t1, color);
            if (cap && topRadius > 0f)
            {
                Triangle(new Vector3(x, y + height, z), t1, t0, color);
            }
        }

        return this;
    }

    /// <summary>A cone standing on <paramref name="y"/>.</summary>
    public ShapeBuilder Cone(float x, float y, float z, float radius, float height, int sides, Color color)
    {
        var apex = new Vector3(x, y + height, z);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var b0 = new Vector3(x + MathF.Cos(a0) * radius, y, z + MathF.Sin(a0) * radius);
            var b1 = new Vector3(x + MathF.Cos(a1) * radius, y, z + MathF.Sin(a1) * radius);
            Triangle(b1, b0, apex, color);
        }

        return this;
    }

    public Mesh Build(string name, float scale = 1f)
    {
        var mesh = new Mesh(name)
        {
            Vertices = m_vertices.Select(v => v * scale).ToArray(),
            Normals = m_normals.ToArray(),
            UVs = m_uvs.ToArray(),
            Colors = m_colors.ToArray(),
            Triangles = m_triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
