using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

public enum Axis
{
    X,
    Y,
    Z,
}

/// <summary>Faces of an axis-aligned box; ground-standing parts usually skip the bottom.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Left = 1,
    Right = 2,
    Bottom = 4,
    Top = 8,
    Back = 16,
    Front = 32,
    All = Left | Right | Bottom | Top | Back | Front,
    NoBottom = All & ~Bottom,
}

/// <summary>
/// Builds flat-shaded meshes from primitives: every face gets its own vertices, its own normal and its own
/// vertex colour, so colours are per face and need no texture.
/// <para>
/// World: left-handed, y up, +x right, +z forward. Winding: a front face is counter-clockwise as seen from
/// outside, looking at it against its normal: the engine's one rule, <see cref="Mesh.FrontCross"/>
/// (<c>Vector3.Cross(c - a, b - a)</c>) points along the outward normal of a triangle (a, b, c). A renderer that
/// mirrors z to draw in a right-handed API keeps the screen-space winding, so counter-clockwise front faces
/// with back-face culling work as they are. <see cref="FlipWinding"/> gives the other order if needed.
/// </para>
/// <para>
/// Every primitive orients its triangles from the intended outward direction, so a part added under a
/// mirroring transform keeps a correct winding. UVs: (0, 0) is the top-left of a texture (its first pixel
/// row); v grows downwards. Without explicit UVs a face gets <see cref="FixedUv"/> if set, else a planar
/// projection in world units times <see cref="UvScale"/>.
/// </para>
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> m_positions = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<Vector2> m_uvs = new();
    private readonly List<Color> m_colors = new();
    private readonly List<int> m_triangles = new();
    private readonly Stack<Matrix4x4> m_stack = new();
    private Matrix4x4 m_transform = Matrix4x4.Identity;
    private Matrix4x4 m_normalTransform = Matrix4x4.Identity;

    // Scratch space for polygon triangulation.
    private readonly List<int> m_ring = new();
    private readonly List<Vector2> m_flat = new();

    /// <summary>Colour given to faces added without an explicit colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, every face added without explicit UVs samples this single point (an atlas's white patch).</summary>
    public Vector2? FixedUv { get; set; }

    public float UvScale { get; set; } = 1f;

    public int VertexCount => m_positions.Count;

    public int TriangleCount => m_triangles.Count / 3;

    /// <summary>The outward normal implied by the winding of (a, b, c) under this builder's convention.</summary>
    public static Vector3 WindingNormal(Vector3 a, Vector3 b, Vector3 c) => SafeNormalize(Mesh.FrontCross(a, b, c));

    // ---- transforms ------------------------------------------------------------------------------------

    /// <summary>Applies <paramref name="local"/> to everything added until the returned scope is disposed.</summary>
    public Scope Push(Matrix4x4 local)
    {
        m_stack.Push(m_transform);
        SetTransform(local * m_transform);
        return new Scope(this);
    }

    /// <summary>Places parts at a position, turned about y (positive turns +z towards +x) and scaled.</summary>
    public Scope At(Vector3 position, float yawDegrees = 0f, Vector3? scale = null) =>
        Push(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(position));

    public void Pop() => SetTransform(m_stack.Pop());

    private void SetTransform(Matrix4x4 m)
    {
        m_transform = m;
        Matrix4x4.Invert(m, out var inv);
        m_normalTransform = Matrix4x4.Transpose(inv);
    }

    public readonly struct Scope(MeshBuilder builder) : IDisposable
    {
        public void Dispose() => builder.Pop();
    }

    // ---- the one primitive everything goes through -------------------------------------------------------

    /// <summary>
    /// Adds a planar simple polygon (convex or not) given in local space. <paramref name="outward"/> only needs
    /// to point to the outside; the exact normal comes from the points.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector3> points, Vector3 outward, Color? color = null, ReadOnlySpan<Vector2> uvs = default)
    {
        var n = points.Length;
        if (n < 3)
        {
            return;
        }

        Span<Vector3> world = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            world[i] = Vector3.Transform(points[i], m_transform);
        }

        var hint = Vector3.TransformNormal(outward, m_normalTransform);
        var normal = Newell(world);
        if (normal == Vector3.Zero)
        {
            return; // degenerate
        }

        if (Vector3.Dot(normal, hint) < 0f)
        {
            normal = -normal;
        }

        var col = color ?? Color;
        var start = m_positions.Count;
        var (right, up) = FaceBasis(normal);
        for (var i = 0; i < n; i++)
        {
            m_positions.Add(world[i]);
            m_normals.Add(normal);
            m_colors.Add(col);
            if (!uvs.IsEmpty)
            {
                m_uvs.Add(uvs[i]);
            }
            else if (FixedUv is { } fixedUv)
            {
                m_uvs.Add(fixedUv);
            }
            else
            {
                m_uvs.Add(new Vector2(Vector3.Dot(world[i], right), -Vector3.Dot(world[i], up)) * UvScale);
            }
        }

        Triangulate(world, normal, right, up, start);
    }

    /// <summary>A quad a, b, c, d in order around its edge; UVs default to the face's own 0..1 square.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color? color = null, ReadOnlySpan<Vector2> uvs = default)
    {
        ReadOnlySpan<Vector3> pts = [a, b, c, d];
        Polygon(pts, outward, color, uvs);
    }

    /// <summary>A flat rectangle centred on <paramref name="center"/>, facing <paramref name="normal"/>, with UVs 0..1 as seen
    /// from the front (or <see cref="FixedUv"/> when that is set and no UV rectangle is given).</summary>
    public void Rect(Vector3 center, Vector3 normal, float width, float height, Color? color = null, Vector4? uvRect = null)
    {
        var (right, up) = FaceBasis(SafeNormalize(normal));
        var r = right * (width * 0.5f);
        var u = up * (height * 0.5f);
        var uv = uvRect ?? new Vector4(0, 0, 1, 1);
        ReadOnlySpan<Vector3> pts = [center - r + u, center + r + u, center + r - u, center - r - u];
        if (FixedUv != null && uvRect == null)
        {
            Polygon(pts, normal, color);
            return;
        }

        ReadOnlySpan<Vector2> uvs = [new(uv.X, uv.Y), new(uv.Z, uv.Y), new(uv.Z, uv.W), new(uv.X, uv.W)];
        Polygon(pts, normal, color, uvs);
    }

    // ---- solids ------------------------------------------------------------------------------------------

    /// <summary>An axis-aligned box; each face has UVs 0..1 as seen from outside.</summary>
    public void Box(Vector3 center, Vector3 size, Color? color = null, BoxFaces faces = BoxFaces.All, Color? top = null)
    {
        var h = size * 0.5f;
        var c = color ?? Color;
        if (faces.HasFlag(BoxFaces.Top))
        {
            Rect(center + new Vector3(0, h.Y, 0), Vector3.UnitY, size.X, size.Z, top ?? c);
        }

        if (faces.HasFlag(BoxFaces.Bottom))
        {
            Rect(center - new Vector3(0, h.Y, 0), -Vector3.UnitY, size.X, size.Z, c);
        }

        if (faces.HasFlag(BoxFaces.Right))
        {
            Rect(center + new Vector3(h.X, 0, 0), Vector3.UnitX, size.Z, size.Y, c);
        }

        if (faces.HasFlag(BoxFaces.Left))
        {
            Rect(center - new Vector3(h.X, 0, 0), -Vector3.UnitX, size.Z, size.Y, c);
        }

        if (faces.HasFlag(BoxFaces.Front))
        {
            Rect(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, size.X, size.Y, c);
        }

        if (faces.HasFlag(BoxFaces.Back))
        {
            Rect(center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, size.X, size.Y, c);
        }
    }

    /// <summary>A box standing on y = <paramref name="bottom"/>: x and z are centred, y goes up by size.Y.</summary>
    public void Block(float x, float bottom, float z, Vector3 size, Color? color = null, BoxFaces faces = BoxFaces.NoBottom, Color? top = null) =>
        Box(new Vector3(x, bottom + size.Y * 0.5f, z), size, color, faces, top);

    /// <summary>Extrudes a simple outline (convex or not) along an axis from <paramref name="from"/> to <paramref name="to"/>.
    /// Outline coordinates: axis X → (z, y), axis Y → (x, z), axis Z → (x, y).</summary>
    public void Prism(ReadOnlySpan<Vector2> outline, Axis axis, float from, float to, Color? color = null, Color? capColor = null, bool caps = true)
    {
        var n = outline.Length;
        if (n < 3)
        {
            return;
        }

        var area = SignedArea(outline);
        var c = color ?? Color;
        Span<Vector3> cap = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        if (caps)
        {
            for (var i = 0; i < n; i++)
            {
                cap[i] = Place(outline[i], axis, from);
            }

            Polygon(cap, -AxisVector(axis) * MathF.Sign(to - from), capColor ?? c);
            for (var i = 0; i < n; i++)
            {
                cap[i] = Place(outline[i], axis, to);
            }

            Polygon(cap, AxisVector(axis) * MathF.Sign(to - from), capColor ?? c);
        }

        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var d = q - p;
            var out2 = area > 0 ? new Vector2(d.Y, -d.X) : new Vector2(-d.Y, d.X);
            Quad(Place(p, axis, from), Place(q, axis, from), Place(q, axis, to), Place(p, axis, to), Place(out2, axis, 0f), c);
        }
    }

    /// <summary>A triangular prism along z or x: a gable roof whose eaves sit at <paramref name="center"/>.y.</summary>
    public void GableRoof(Vector3 center, float width, float depth, float height, bool ridgeAlongZ = true, Color? color = null, Color? gable = null)
    {
        if (ridgeAlongZ)
        {
            ReadOnlySpan<Vector2> tri = [new(center.X - width / 2, center.Y), new(center.X + width / 2, center.Y), new(center.X, center.Y + height)];
            Prism(tri, Axis.Z, center.Z - depth / 2, center.Z + depth / 2, color, gable ?? color);
        }
        else
        {
            ReadOnlySpan<Vector2> tri = [new(center.Z - depth / 2, center.Y), new(center.Z + depth / 2, center.Y), new(center.Z, center.Y + height)];
            Prism(tri, Axis.X, center.X - width / 2, center.X + width / 2, color, gable ?? color);
        }
    }

    /// <summary>A four-sided roof rising to a ridge (or a point when <paramref name="ridge"/> is 0) above a rectangle.</summary>
    public void HipRoof(Vector3 center, float width, float depth, float height, float ridge = 0f, Color? color = null)
    {
        var y0 = center.Y;
        var hx = width / 2;
        var hz = depth / 2;
        var rz = MathF.Min(ridge, depth) / 2;
        var a = new Vector3(center.X - hx, y0, center.Z - hz);
        var b = new Vector3(center.X + hx, y0, center.Z - hz);
        var c = new Vector3(center.X + hx, y0, center.Z + hz);
        var d = new Vector3(center.X - hx, y0, center.Z + hz);
        var r0 = new Vector3(center.X, y0 + height, center.Z - rz);
        var r1 = new Vector3(center.X, y0 + height, center.Z + rz);
        var top = new Vector3(center.X, y0 + height, center.Z);
        ReadOnlySpan<Vector3> back = [a, b, r0];
        ReadOnlySpan<Vector3> front = [c, d, r1];
        Polygon(back, r0 - top + new Vector3(0, 0, -1), color);
        Polygon(front, r1 - top + new Vector3(0, 0, 1), color);
        if (rz > 0)
        {
            Quad(b, c, r1, r0, new Vector3(1, 0.5f, 0), color);
            Quad(d, a, r0, r1, new Vector3(-1, 0.5f, 0), color);
        }
        else
        {
            ReadOnlySpan<Vector3> rightTri = [b, c, top];
            ReadOnlySpan<Vector3> leftTri = [d, a, top];
            Polygon(rightTri, new Vector3(1, 0.5f, 0), color);
            Polygon(leftTri, new Vector3(-1, 0.5f, 0), color);
        }
    }

    /// <summary>
    /// A frustum of <paramref name="sides"/> faces from radius r0 at <paramref name="baseCenter"/> to r1 at
    /// <paramref name="height"/> along the axis; r1 = 0 makes a cone, r0 = r1 a cylinder.
    /// </summary>
    public void Frustum(Vector3 baseCenter, float r0, float r1, float height, int sides, Axis axis = Axis.Y, Color? color = null,
        Color? capColor = null, bool bottomCap = true, bool topCap = true, float phaseDegrees = 0f)
    {
        sides = Math.Max(3, sides);
        var c = color ?? Color;
        var ax = AxisVector(axis);
        var (e1, e2) = Perpendiculars(axis);
        Span<Vector3> bottom = sides <= 64 ? stackalloc Vector3[sides] : new Vector3[sides];
        Span<Vector3> topRing = sides <= 64 ? stackalloc Vector3[sides] : new Vector3[sides];
        var phase = phaseDegrees * MathUtil.Deg2Rad;
        var topCenter = baseCenter + ax * height;
        for (var i = 0; i < sides; i++)
        {
            var t = phase + i * MathF.Tau / sides;
            var dir = e1 * MathF.Cos(t) + e2 * MathF.Sin(t);
            bottom[i] = baseCenter + dir * r0;
            topRing[i] = topCenter + dir * r1;
        }

        var sign = MathF.Sign(height);
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var mid = (bottom[i] + bottom[j] + topRing[i] + topRing[j]) * 0.25f - (baseCenter + topCenter) * 0.5f;
            if (r1 <= 0f)
            {
                ReadOnlySpan<Vector3> tri = [bottom[i], bottom[j], topCenter];
                Polygon(tri, mid, c);
            }
            else if (r0 <= 0f)
            {
                ReadOnlySpan<Vector3> tri = [baseCenter, topRing[j], topRing[i]];
                Polygon(tri, mid, c);
            }
            else
            {
                Quad(bottom[i], bottom[j], topRing[j], topRing[i], mid, c);
            }
        }

        if (bottomCap && r0 > 0f)
        {
            Polygon(bottom, -ax * sign, capColor ?? c);
        }

        if (topCap && r1 > 0f)
        {
            Polygon(topRing, ax * sign, capColor ?? c);
        }
    }

    public void Cylinder(Vector3 baseCenter, float radius, float height, int sides, Axis axis = Axis.Y, Color? color = null, Color? capColor = null, bool caps = true) =>
        Frustum(baseCenter, radius, radius, height, sides, axis, color, capColor, caps, caps);

    /// <summary>A flat regular polygon facing <paramref name="normal"/>; radii, when given, make it irregular (one per corner).</summary>
    public void Disc(Vector3 center, float radius, int sides, Vector3 normal, Color? color = null, ReadOnlySpan<float> radii = default, bool uvSquare = true)
    {
        sides = Math.Max(3, sides);
        normal = SafeNormalize(normal);
        var (right, up) = FaceBasis(normal);
        Span<Vector3> pts = sides <= 64 ? stackalloc Vector3[sides] : new Vector3[sides];
        Span<Vector2> uvs = sides <= 64 ? stackalloc Vector2[sides] : new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var t = i * MathF.Tau / sides;
            var r = radii.IsEmpty ? radius : radii[i % radii.Length];
            var (s, co) = MathF.SinCos(t);
            pts[i] = center + right * (co * r) + up * (s * r);
            uvs[i] = new Vector2(0.5f + co * r / (2 * radius), 0.5f - s * r / (2 * radius));
        }

        if (uvSquare && FixedUv == null)
        {
            Polygon(pts, normal, color, uvs);
        }
        else
        {
            Polygon(pts, normal, color);
        }
    }

    /// <summary>A latitude-longitude sphere, scaled per axis by <paramref name="radii"/>.</summary>
    public void Sphere(Vector3 center, Vector3 radii, int segments, int rings, Color? color = null)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        for (var r = 0; r < rings; r++)
        {
            var p0 = MathF.PI * r / rings;
            var p1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var t0 = MathF.Tau * s / segments;
                var t1 = MathF.Tau * (s + 1) / segments;
                var a = center + SpherePoint(p0, t0) * radii;
                var b = center + SpherePoint(p0, t1) * radii;
                var c = center + SpherePoint(p1, t1) * radii;
                var d = center + SpherePoint(p1, t0) * radii;
                var outward = (a + b + c + d) * 0.25f - center;
                if (r == 0)
                {
                    ReadOnlySpan<Vector3> tri = [a, c, d];
                    Polygon(tri, outward, color);
                }
                else if (r == rings - 1)
                {
                    ReadOnlySpan<Vector3> tri = [a, b, c];
                    Polygon(tri, outward, color);
                }
                else
                {
                    Quad(a, b, c, d, outward, color);
                }
            }
        }
    }

    /// <summary>
    /// A lumpy low-poly ball (an icosahedron, subdivided once when <paramref name="smooth"/>), its corners pushed
    /// in and out by up to <paramref name="jitter"/> of the radius; the seed makes each lump repeatable.
    /// </summary>
    public void Blob(Vector3 center, Vector3 radii, int seed, float jitter = 0.15f, Color? color = null, bool smooth = false, float flattenBottom = -1f)
    {
        var (verts, faces) = Icosahedron(smooth);
        var cache = new Vector3[verts.Length];
        var flat = new bool[verts.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            var k = 1f + jitter * (Hash01(seed, i) * 2f - 1f);
            var p = v * k;
            if (flattenBottom > -1f && p.Y <= flattenBottom)
            {
                p.Y = flattenBottom;
                flat[i] = true;
            }

            cache[i] = center + p * radii;
        }

        foreach (var (a, b, c) in faces)
        {
            if (flat[a] && flat[b] && flat[c])
            {
                continue; // the cut-off underside rests on the ground, never seen
            }

            ReadOnlySpan<Vector3> tri = [cache[a], cache[b], cache[c]];
            Polygon(tri, (cache[a] + cache[b] + cache[c]) / 3f - center, color);
        }
    }

    // ---- combining ---------------------------------------------------------------------------------------

    /// <summary>Adds another mesh under the current transform (and an extra one), optionally tinted.</summary>
    public void Add(Mesh mesh, Matrix4x4? transform = null, Color? tint = null)
    {
        var m = (transform ?? Matrix4x4.Identity) * m_transform;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var flip = m.GetDeterminant() < 0f;
        var start = m_positions.Count;
        var hasColors = mesh.Colors.Length == mesh.Vertices.Length;
        var hasUvs = mesh.UVs.Length == mesh.Vertices.Length;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            m_positions.Add(Vector3.Transform(mesh.Vertices[i], m));
            m_normals.Add(SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], nm)));
            var col = hasColors ? mesh.Colors[i] : Color.White;
            m_colors.Add(tint is { } t ? new Color(col.R * t.R, col.G * t.G, col.B * t.B, col.A * t.A) : col);
            m_uvs.Add(hasUvs ? mesh.UVs[i] : Vector2.Zero);
        }

        var tris = mesh.Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            m_triangles.Add(start + tris[i]);
            m_triangles.Add(start + (flip ? tris[i + 2] : tris[i + 1]));
            m_triangles.Add(start + (flip ? tris[i + 1] : tris[i + 2]));
        }
    }

    public void Add(MeshBuilder other) => Add(other.ToMesh());

    public Mesh ToMesh(string name = "")
    {
        return new Mesh(name)
        {
            Vertices = m_positions.ToArray(),
            Normals = m_normals.ToArray(),
            UVs = m_uvs.ToArray(),
            Colors = m_colors.ToArray(),
            Triangles = m_triangles.ToArray(),
        };
    }

    /// <summary>Combines meshes, each under its own transform, into one.</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, t) in parts)
        {
            b.Add(mesh, t);
        }

        return b.ToMesh(name);
    }

    /// <summary>A copy of the mesh with every triangle's winding reversed (for a renderer with the other convention).</summary>
    public static Mesh FlipWinding(Mesh mesh)
    {
        var tris = (int[])mesh.Triangles.Clone();
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }

        return new Mesh(mesh.Name)
        {
            Vertices = mesh.Vertices,
            Normals = mesh.Normals,
            UVs = mesh.UVs,
            Colors = mesh.Colors,
            Triangles = tris,
        };
    }

    // ---- helpers -----------------------------------------------------------------------------------------

    /// <summary>Right and up of a face as seen from outside: UV u grows to the right, v downwards.</summary>
    public static (Vector3 Right, Vector3 Up) FaceBasis(Vector3 normal)
    {
        var up = MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = SafeNormalize(Vector3.Cross(up, -normal));
        up = SafeNormalize(Vector3.Cross(-normal, right));
        return (right, up);
    }

    public static Vector3 AxisVector(Axis axis) => axis switch
    {
        Axis.X => Vector3.UnitX,
        Axis.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private static (Vector3, Vector3) Perpendiculars(Axis axis) => axis switch
    {
        Axis.X => (Vector3.UnitZ, Vector3.UnitY),
        Axis.Y => (Vector3.UnitX, Vector3.UnitZ),
        _ => (Vector3.UnitX, Vector3.UnitY),
    };

    private static Vector3 Place(Vector2 p, Axis axis, float d) => axis switch
    {
        Axis.X => new Vector3(d, p.Y, p.X),
        Axis.Y => new Vector3(p.X, d, p.Y),
        _ => new Vector3(p.X, p.Y, d),
    };

    private static Vector3 SpherePoint(float polar, float azimuth)
    {
        var (sp, cp) = MathF.SinCos(polar);
        var (sa, ca) = MathF.SinCos(azimuth);
        return new Vector3(sp * ca, cp, sp * sa);
    }

    public static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        var a = 0f;
        for (var i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            a += p.X * q.Y - q.X * p.Y;
        }

        return a * 0.5f;
    }

    private static Vector3 Newell(ReadOnlySpan<Vector3> pts)
    {
        var n = Vector3.Zero;
        for (var i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            n.X += (p.Y - q.Y) * (p.Z + q.Z);
            n.Y += (p.Z - q.Z) * (p.X + q.X);
            n.Z += (p.X - q.X) * (p.Y + q.Y);
        }

        return SafeNormalize(n);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : Vector3.Zero;
    }

    /// <summary>Ear clipping in the face's plane; each triangle is emitted in this builder's winding.</summary>
    private void Triangulate(ReadOnlySpan<Vector3> pts, Vector3 normal, Vector3 right, Vector3 up, int start)
    {
        var n = pts.Length;
        if (n == 3)
        {
            Emit(start, start + 1, start + 2, pts[0], pts[1], pts[2], normal);
            return;
        }

        m_flat.Clear();
        m_ring.Clear();
        for (var i = 0; i < n; i++)
        {
            m_flat.Add(new Vector2(Vector3.Dot(pts[i], right), Vector3.Dot(pts[i], up)));
            m_ring.Add(i);
        }

        // Seen from outside with (right, up) axes, a front-facing polygon runs counter-clockwise.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = m_flat[i];
            var q = m_flat[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }

        if (area < 0)
        {
            m_ring.Reverse();
        }

        var guard = 0;
        while (m_ring.Count > 3 && guard++ < n * n)
        {
            var clipped = false;
            for (var k = 0; k < m_ring.Count; k++)
            {
                var ia = m_ring[(k + m_ring.Count - 1) % m_ring.Count];
                var ib = m_ring[k];
                var ic = m_ring[(k + 1) % m_ring.Count];
                if (!IsEar(ia, ib, ic))
                {
                    continue;
                }

                Emit(start + ia, start + ib, start + ic, pts[ia], pts[ib], pts[ic], normal);
                m_ring.RemoveAt(k);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                // Nearly degenerate leftovers: take the first corner as it is (a collinear one has no area to lose).
                var ia = m_ring[^1];
                var ib = m_ring[0];
                var ic = m_ring[1];
                var a = m_flat[ia];
                if (Side(a, m_flat[ib], m_flat[ic]) > 1e-9f)
                {
                    Emit(start + ia, start + ib, start + ic, pts[ia], pts[ib], pts[ic], normal);
                }

                m_ring.RemoveAt(0);
            }
        }

        if (m_ring.Count == 3)
        {
            Emit(start + m_ring[0], start + m_ring[1], start + m_ring[2], pts[m_ring[0]], pts[m_ring[1]], pts[m_ring[2]], normal);
        }
    }

    private bool IsEar(int ia, int ib, int ic)
    {
        var a = m_flat[ia];
        var b = m_flat[ib];
        var c = m_flat[ic];
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross <= 1e-9f)
        {
            return false;
        }

        foreach (var j in m_ring)
        {
            if (j == ia || j == ib || j == ic)
            {
                continue;
            }

            var p = m_flat[j];
            if (p == a || p == b || p == c)
            {
                continue;
            }

            if (Side(a, b, p) > 1e-9f && Side(b, c, p) > 1e-9f && Side(c, a, p) > 1e-9f)
            {
                return false;
            }
        }

        return true;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private void Emit(int a, int b, int c, Vector3 pa, Vector3 pb, Vector3 pc, Vector3 normal)
    {
        if (Vector3.Dot(Mesh.FrontCross(pa, pb, pc), normal) < 0f)
        {
            (b, c) = (c, b);
        }

        m_triangles.Add(a);
        m_triangles.Add(b);
        m_triangles.Add(c);
    }

    /// <summary>A repeatable pseudo-random number in [0, 1) from a seed and an index.</summary>
    public static float Hash01(int seed, int index)
    {
        unchecked
        {
            var h = (uint)(seed * 374761393 + index * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    private static (Vector3[] Verts, (int, int, int)[] Faces)? s_ico;
    private static (Vector3[] Verts, (int, int, int)[] Faces)? s_icoSmooth;

    private static (Vector3[] Verts, (int, int, int)[] Faces) Icosahedron(bool subdivided)
    {
        if (subdivided)
        {
            return s_icoSmooth ??= Subdivide(Icosahedron(false));
        }

        if (s_ico is { } done)
        {
            return done;
        }

        var t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Normalize(v[i]);
        }

        (int, int, int)[] f =
        [
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        ];
        s_ico = (v, f);
        return (v, f);
    }

    private static (Vector3[], (int, int, int)[]) Subdivide((Vector3[] Verts, (int, int, int)[] Faces) mesh)
    {
        var verts = new List<Vector3>(mesh.Verts);
        var mid = new Dictionary<(int, int), int>();
        int Mid(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (!mid.TryGetValue(key, out var i))
            {
                i = verts.Count;
                verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
                mid[key] = i;
            }

            return i;
        }

        var faces = new List<(int, int, int)>();
        foreach (var (a, b, c) in mesh.Faces)
        {
            var ab = Mid(a, b);
            var bc = Mid(b, c);
            var ca = Mid(c, a);
            faces.Add((a, ab, ca));
            faces.Add((b, bc, ab));
            faces.Add((c, ca, bc));
            faces.Add((ab, bc, ca));
        }

        return (verts.ToArray(), faces.ToArray());
    }
}
