using System.Numerics;

namespace Mirovel.Engine;

/// <summary>
/// Triangle mesh data. Flat shading is done by giving each face its own vertices and normal.
/// Bump <see cref="Version"/> after changing the arrays.
/// <para>The one winding rule: a front face is counter-clockwise seen from outside, in the world's
/// left-handed frame (y up, +x right, +z forward); <see cref="FrontCross"/> points out of its front.</para>
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Vector2[] UVs { get; set; } = [];

    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color[] Colors { get; set; } = [];

    public int[] Triangles { get; set; } = [];

    /// <summary>
    /// A hand-made stand-in drawn instead of this mesh at the renderer's farthest level of detail; none lets the
    /// renderer make its own. For shapes whose fine parts carry the look (a palm's fronds) and would vanish from
    /// a simplified copy.
    /// </summary>
    public Mesh? FarLevel { get; set; }

    public int Version { get; private set; }

    /// <summary>
    /// Twice the area of triangle (a, b, c) along the normal of its front, under the winding rule above:
    /// <c>Vector3.Cross(c - a, b - a)</c>.
    /// </summary>
    public static Vector3 FrontCross(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(c - a, b - a);

    /// <summary>
    /// Per-vertex normals from the fronts of the triangles around each vertex, weighted by their area; up for a
    /// vertex no triangle uses. For meshes that come without normals.
    /// </summary>
    public Vector3[] ComputeNormals()
    {
        var normals = new Vector3[Vertices.Length];
        var t = Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var n = FrontCross(Vertices[t[i]], Vertices[t[i + 1]], Vertices[t[i + 2]]);
            normals[t[i]] += n;
            normals[t[i + 1]] += n;
            normals[t[i + 2]] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        }

        return normals;
    }

    public void MarkChanged()
    {
        Version++;
        m_boundsValid = false;
    }

    private bool m_boundsValid;
    private Vector3 m_min;
    private Vector3 m_max;

    /// <summary>Local bounds of the vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (!m_boundsValid)
            {
                m_min = new Vector3(float.MaxValue);
                m_max = new Vector3(float.MinValue);
                foreach (var v in Vertices)
                {
                    m_min = Vector3.Min(m_min, v);
                    m_max = Vector3.Max(m_max, v);
                }

                if (Vertices.Length == 0)
                {
                    m_min = m_max = Vector3.Zero;
                }

                m_boundsValid = true;
            }

            return (m_min, m_max);
        }
    }
}

public enum BlendMode
{
    Opaque,
    Transparent,
}

/// <summary>A surface: colour, optional texture, lit or unlit, opaque or blended.</summary>
public sealed class Material
{
    public Material(Color color, Texture? texture = null, string name = "")
    {
        Color = color;
        MainTexture = texture;
        Name = name;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture? MainTexture { get; set; }

    public bool Lit { get; set; } = true;

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Adds light of its own colour at night (lamps, windows, headlights).</summary>
    public float Emission { get; set; }

    public Material Clone() => new(Color, MainTexture, Name) { Lit = Lit, Blend = Blend, Emission = Emission };
}
