using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// A chaining front to <see cref="MeshBuilder"/> for the road's decor: boxes by their corners or standing on
/// the ground, gable roofs, upright prisms and cones. Winding, normals and texture squares are the mesh
/// builder's, so the road draws like the rest of the world.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly MeshBuilder m_builder = new();

    /// <summary>A quad a-b-c-d; its front is the side it is wound counter-clockwise from, in the order given.</summary>
    public ShapeBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        m_builder.Quad(a, b, c, d, Outward(a, b, c), color);
        return this;
    }

    public ShapeBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        m_builder.Polygon([a, b, c], Outward(a, b, c), color);
        return this;
    }

    /// <summary>An axis-aligned box between two corners; the bottom face is left out unless asked for.</summary>
    public ShapeBuilder Box(Vector3 min, Vector3 max, Color color, bool bottom = false)
    {
        m_builder.Box((min + max) * 0.5f, max - min, color, bottom ? BoxFaces.All : BoxFaces.NoBottom);
        return this;
    }

    /// <summary>A box given by its centre on the ground (bottom at <paramref name="y"/>) and its size.</summary>
    public ShapeBuilder Block(float x, float y, float z, float width, float height, float depth, Color color)
    {
        m_builder.Block(x, y, z, new Vector3(width, height, depth), color);
        return this;
    }

    /// <summary>A gable roof over a footprint, eaves at <paramref name="y"/>, its ridge along z.</summary>
    public ShapeBuilder GableRoof(float x, float y, float z, float width, float height, float depth, Color color)
    {
        m_builder.GableRoof(new Vector3(x, y, z), width, depth, height, ridgeAlongZ: true, color);
        return this;
    }

    /// <summary>An upright prism of <paramref name="sides"/> faces, from <paramref name="y"/> up, radii at bottom and top.</summary>
    public ShapeBuilder Prism(float x, float y, float z, float bottomRadius, float topRadius, float height, int sides, Color color,
        bool cap = true)
    {
        m_builder.Frustum(new Vector3(x, y, z), bottomRadius, topRadius, height, sides, Axis.Y, color, bottomCap: false,
            topCap: cap && topRadius > 0f);
        return this;
    }

    /// <summary>A cone standing on <paramref name="y"/>.</summary>
    public ShapeBuilder Cone(float x, float y, float z, float radius, float height, int sides, Color color)
    {
        m_builder.Frustum(new Vector3(x, y, z), radius, 0f, height, sides, Axis.Y, color, bottomCap: false, topCap: false);
        return this;
    }

    /// <summary>The mesh, its positions multiplied by <paramref name="scale"/> (trees are modelled for a scaled-up node).</summary>
    public Mesh Build(string name, float scale = 1f)
    {
        var mesh = m_builder.ToMesh(name);
        if (scale != 1f)
        {
            mesh.Vertices = mesh.Vertices.Select(v => v * scale).ToArray();
        }

        mesh.MarkChanged();
        return mesh;
    }

    // The order a, b, c read counter-clockwise from the front, in right-handed terms.
    private static Vector3 Outward(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);
}
