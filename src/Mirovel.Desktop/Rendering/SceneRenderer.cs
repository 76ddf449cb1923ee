using System.Diagnostics;
using System.Numerics;
using Mirovel.Engine;
using Raylib_cs;
using Color = Mirovel.Engine.Color;
using EngineMaterial = Mirovel.Engine.Material;
using EngineMesh = Mirovel.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Mirovel.Desktop.Rendering;

/// <summary>Counts of the last drawn frame.</summary>
public readonly record struct RenderStats(int DrawCalls, int Instances, int Batches, int Particles, int Triangles = 0);

/// <summary>
/// Draws the engine's scene from its main camera. Renderers that share a mesh and a material are drawn in one
/// instanced call with our own shader (material colour × vertex colour × texture, one sun, the ambient colour,
/// linear fog); opaque groups first, nearest first, then transparent ones from the back. Particles and light
/// glows are camera-facing sprites, one call each. The camera's pixelation and saturation are applied by
/// drawing the scene into a render texture and copying it to the screen.
/// <para>Texture coordinates: (0, 0) is the first row of an engine texture (its top-left pixel).</para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // rlgl's cull-face modes.
    private const int CullBack = 1;

    /// <summary>Where no sun is given, light comes from above and in front of the scene.</summary>
    private static readonly Vector3 s_defaultSunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.55f));

    private readonly GpuCache m_gpu;
    private readonly RenderBatcher m_batcher = new();
    private readonly ScenePreloader m_preloader = new();
    private readonly SpriteInstances m_sprites = new();
    private readonly EngineMesh m_quad;
    private readonly MeshProgram m_plain;
    private readonly MeshProgram m_textured;
    private readonly MeshProgram m_plainLit;
    private readonly MeshProgram m_texturedLit;
    private bool m_headlightOn;
    private float m_headlightReach;
    private float m_glow;
    private readonly Shader m_spriteShader;
    private readonly Shader m_postShader;
    private RlMaterial m_spriteMaterial;
    private readonly SpriteLocations m_sprite;
    private readonly int m_postSaturation;
    private RenderTexture2D m_target;
    private int m_drawCalls;
    private readonly InstanceBuffer m_instances = new();
    private uint m_boundProgram;
    private uint m_boundTexture;

    /// <summary>One of the mesh shaders (with and without texture, with and without the headlight) and its uniforms.</summary>
    private sealed class MeshProgram
    {
        public readonly Shader Shader;
        public readonly int ViewProj, Tint, Lit, Emission, SunDirection, SunColor, Ambient, CameraPosition, FogColor, Fog;
        public readonly int GlowMask, SpotPosition, SpotDirection, SpotColor, SpotShape;

        /// <summary>First attribute slot of the per-instance matrix (-1: the shader does not read it).</summary>
        public readonly int Instance;

        public MeshProgram(bool textured, bool headlight)
        {
            Shader = LoadInstancedShader(Shaders.MeshVertex(textured, headlight), Shaders.MeshFragment(textured, headlight));
            ViewProj = Raylib.GetShaderLocation(Shader, "u_viewProj");
            Tint = Raylib.GetShaderLocation(Shader, "u_tint");
            Lit = Raylib.GetShaderLocation(Shader, "u_lit");
            Emission = Raylib.GetShaderLocation(Shader, "u_emission");
            SunDirection = Raylib.GetShaderLocation(Shader, "u_sunDirection");
            SunColor = Raylib.GetShaderLocation(Shader, "u_sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "u_ambient");
            CameraPosition = Raylib.GetShaderLocation(Shader, "u_cameraPosition");
            FogColor = Raylib.GetShaderLocation(Shader, "u_fogColor");
            Fog = Raylib.GetShaderLocation(Shader, "u_fog");
            GlowMask = Raylib.GetShaderLocation(Shader, "u_glowMask");
            SpotPosition = Raylib.GetShaderLocation(Shader, "u_spotPosition");
            SpotDirection = Raylib.GetShaderLocation(Shader, "u_spotDirection");
            SpotColor = Raylib.GetShaderLocation(Shader, "u_spotColor");
            SpotShape = Raylib.GetShaderLocation(Shader, "u_spotShape");
            Instance = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        }

        public void SetSpot(in Spot spot)
        {
            Raylib.SetShaderValue(Shader, SpotPosition, spot.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, SpotDirection, spot.Direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, SpotColor, spot.Color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, SpotShape, spot.Shape, ShaderUniformDataType.Vec3);
        }

        public void SetGlobals(in Matrix4x4 glViewProj, Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 cameraPosition, Vector3 fogColor, Vector3 fog)
        {
            Raylib.SetShaderValueMatrix(Shader, ViewProj, glViewProj);
            Raylib.SetShaderValue(Shader, SunDirection, sunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, SunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, CameraPosition, cameraPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, Fog, fog, ShaderUniformDataType.Vec3);
        }

        public void Unload() => Raylib.UnloadShader(Shader);
    }

    private readonly struct SpriteLocations(Shader s)
    {
        public readonly int ViewProj = Raylib.GetShaderLocation(s, "u_viewProj");
        public readonly int CameraRight = Raylib.GetShaderLocation(s, "u_cameraRight");
        public readonly int CameraUp = Raylib.GetShaderLocation(s, "u_cameraUp");
        public readonly int CameraPosition = Raylib.GetShaderLocation(s, "u_cameraPosition");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "u_fogColor");
        public readonly int Fog = Raylib.GetShaderLocation(s, "u_fog");
    }

    public SceneRenderer(GpuCache gpu)
    {
        m_gpu = gpu;
        m_plain = new MeshProgram(textured: false, headlight: false);
        m_textured = new MeshProgram(textured: true, headlight: false);
        m_plainLit = new MeshProgram(textured: false, headlight: true);
        m_texturedLit = new MeshProgram(textured: true, headlight: true);
        m_spriteShader = LoadInstancedShader(Shaders.SpriteVertex, Shaders.SpriteFragment);
        m_postShader = Raylib.LoadShaderFromMemory(null, Shaders.PostFragment);
        m_sprite = new SpriteLocations(m_spriteShader);
        m_postSaturation = Raylib.GetShaderLocation(m_postShader, "u_saturation");
        m_spriteMaterial = Raylib.LoadMaterialDefault();
        m_spriteMaterial.Shader = m_spriteShader;
        m_spriteMaterial.Maps[(int)MaterialMapIndex.Diffuse].Texture = m_gpu.White;
        m_quad = Quad();
    }

    public RenderStats LastFrame { get; private set; }

    /// <summary>Time spent since the last reset: culling and grouping, the opaque draws, the rest of the scene.</summary>
    public (long Cull, long Opaque, long Others) Ticks => (m_ticksCull, m_ticksOpaque, m_ticksRest);

    public void ResetTicks() => m_ticksCull = m_ticksOpaque = m_ticksRest = 0;

    private long m_ticksCull, m_ticksOpaque, m_ticksRest;

    private static Shader LoadInstancedShader(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("A renderer shader did not compile; see the log above.");
        }

        // raylib passes the per-instance matrices to the attribute at the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    private static EngineMesh Quad()
    {
        var mesh = new EngineMesh("sprite quad")
        {
            Vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            UVs = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Draws the scene into the current frame buffer of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        m_drawCalls = 0;
        m_preloader.Update(runtime, m_gpu, m_batcher);
        var camera = runtime.Rendering.MainCamera;
        if (camera == null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(RlColor.Black);
            LastFrame = default;
            return;
        }

        var pixelate = camera.PixelationOn && camera.PixelSize > 1;
        var saturate = MathF.Abs(camera.Saturation - 1f) > 1e-3f;
        if (!pixelate && !saturate)
        {
            DrawScene(runtime, camera, width, height);
        }
        else
        {
            // Whole picture pixels from the top-left corner: the last column and row may reach past the window.
            var size = Math.Max(1, pixelate ? camera.PixelSize : 1);
            var tw = Math.Max(1, (width + size - 1) / size);
            var th = Math.Max(1, (height + size - 1) / size);
            EnsureTarget(tw, th);
            Raylib.BeginTextureMode(m_target);
            DrawScene(runtime, camera, tw, th);
            Raylib.EndTextureMode();

            Raylib.BeginShaderMode(m_postShader);
            Raylib.SetShaderValue(m_postShader, m_postSaturation, Math.Clamp(camera.Saturation, 0f, 2f), ShaderUniformDataType.Float);
            // Render textures are stored bottom-up: a negative source height flips them.
            Raylib.DrawTexturePro(m_target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, tw * size, th * size), Vector2.Zero, 0f, RlColor.White);
            Raylib.EndShaderMode();
            m_drawCalls++;
        }

        // Meshes of renderers out of view stay uploaded: the road brings them back into view soon.
        var all = m_batcher.All;
        var frame = runtime.Time.FrameCount;
        for (var i = 0; i < all.Count; i++)
        {
            m_gpu.KeepAlive(all[i].Mesh, all[i].Material.MainTexture, frame);
        }

        m_gpu.Sweep(frame);
        var sprites = 2 * (m_sprites.ParticleCount + m_sprites.GlowCount);
        LastFrame = new RenderStats(m_drawCalls, m_batcher.VisibleInstances, m_batcher.BatchCount, m_sprites.ParticleCount, m_batcher.VisibleTriangles + sprites);
    }

    private void EnsureTarget(int width, int height)
    {
        if (m_target.Id != 0 && m_target.Texture.Width == width && m_target.Texture.Height == height)
        {
            return;
        }

        if (m_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(m_target);
        }

        m_target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(m_target.Texture, TextureFilter.Point);
    }

    private void DrawScene(Runtime runtime, Camera camera, int width, int height)
    {
        var world = runtime.Rendering;
        Clear(camera.BackgroundColor);

        var node = camera.Node;
        var position = camera.ViewPosition;
        var rotation = node.Rotation;
        var near = Math.Max(camera.Near, 0.01f);
        var far = Math.Max(camera.Far, near + 0.1f);
        var viewProj = ViewMath.View(position, rotation) * ViewMath.Perspective(camera.FieldOfView, width / (float)height, near, far);
        var frustum = Frustum.FromViewProjection(viewProj);
        var maxDistance = world.FogEnabled ? Math.Min(far, world.FogEnd) : far;
        var view = new ViewInfo(position, frustum, maxDistance);
        var frame = runtime.Time.FrameCount;

        var t0 = Stopwatch.GetTimestamp();
        m_batcher.Prepare(world, view);
        m_sprites.Prepare(runtime, view);
        m_instances.Begin();
        AddInstances(m_batcher.Opaque);
        AddInstances(m_batcher.Transparent);
        m_instances.Upload();
        var t1 = Stopwatch.GetTimestamp();
        m_ticksCull += t1 - t0;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);

        var glViewProj = Matrix4x4.Transpose(viewProj);
        var fog = new Vector3(world.FogStart, world.FogEnd, world.FogEnabled ? 1f : 0f);
        var fogColor = Rgb(world.FogColor);
        SetGlobals(world, glViewProj, position, fog, fogColor);

        // Blending costs a read of every pixel in a software rasteriser: opaque groups go without it.
        Rlgl.DisableColorBlend();
        m_boundProgram = m_boundTexture = 0;
        // Index loops: a foreach over the read-only lists would box an enumerator every frame.
        // No flushes between batches: with the rasteriser's few threads (SoftwareRasterizer) handing them
        // part-frames made frames longer, not shorter, on a busy machine.
        var opaque = m_batcher.Opaque;
        for (var i = 0; i < opaque.Count; i++)
        {
            DrawBatch(opaque[i], frame);
        }

        var t2 = Stopwatch.GetTimestamp();
        m_ticksOpaque += t2 - t1;

        Rlgl.EnableColorBlend();
        var transparent = m_batcher.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Count; i++)
            {
                DrawBatch(transparent[i], frame);
            }
        }

        // Hand GL back as raylib left it: its own drawing binds what it needs but assumes these are unbound.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();

        if ((m_sprites.ParticleCount > 0 || m_sprites.GlowCount > 0) && m_gpu.TryGetMesh(m_quad, frame, out var quad))
        {
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Raylib.SetShaderValueMatrix(m_spriteShader, m_sprite.ViewProj, glViewProj);
            Raylib.SetShaderValue(m_spriteShader, m_sprite.CameraRight, node.Right, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(m_spriteShader, m_sprite.CameraUp, node.Up, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(m_spriteShader, m_sprite.CameraPosition, position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(m_spriteShader, m_sprite.FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(m_spriteShader, m_sprite.Fog, fog, ShaderUniformDataType.Vec3);
            if (m_sprites.ParticleCount > 0)
            {
                Raylib.DrawMeshInstanced(quad, m_spriteMaterial, m_sprites.Particles, m_sprites.ParticleCount);
                m_drawCalls++;
            }

            if (m_sprites.GlowCount > 0)
            {
                Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
                Raylib.DrawMeshInstanced(quad, m_spriteMaterial, m_sprites.Glows, m_sprites.GlowCount);
                Raylib.EndBlendMode();
                m_drawCalls++;
            }
        }

        // Back to raylib's state for the 2D drawing that follows.
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        m_ticksRest += Stopwatch.GetTimestamp() - t2;
    }

    /// <summary>
    /// Clears colour, depth and stencil. raylib clears colour and depth only; the window's depth buffer
    /// shares its words with a stencil, so a software rasteriser must then keep the stencil bits of every
    /// pixel, which costs more than the whole scene. Clearing all three lets it clear at full speed.
    /// </summary>
    private static void Clear(Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));
        if (!Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit))
        {
            Rlgl.ClearScreenBuffers();
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void SetGlobals(RenderWorld world, in Matrix4x4 glViewProj, Vector3 cameraPosition, Vector3 fog, Vector3 fogColor)
    {
        var sun = world.Sun;
        var sunDirection = s_defaultSunDirection;
        var sunColor = Vector3.One;
        if (sun != null)
        {
            var forward = sun.Node.Forward;
            sunDirection = forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : s_defaultSunDirection;
            sunColor = Rgb(sun.Color) * sun.Intensity;
        }

        var ambient = Lighting.ShownAmbient(Rgb(world.AmbientColor));
        m_glow = Lighting.WindowGlow(world.AmbientColor);
        var spot = Lighting.FindHeadlight(world);
        m_headlightOn = spot.HasValue;
        m_plain.SetGlobals(glViewProj, sunDirection, sunColor, ambient, cameraPosition, fogColor, fog);
        m_textured.SetGlobals(glViewProj, sunDirection, sunColor, ambient, cameraPosition, fogColor, fog);
        if (spot is { } s)
        {
            // A batch whose nearest instance is farther from the camera than this is out of the beam's reach.
            m_headlightReach = Vector3.Distance(cameraPosition, s.Position) + s.Shape.Z;
            m_plainLit.SetGlobals(glViewProj, sunDirection, sunColor, ambient, cameraPosition, fogColor, fog);
            m_texturedLit.SetGlobals(glViewProj, sunDirection, sunColor, ambient, cameraPosition, fogColor, fog);
            m_plainLit.SetSpot(s);
            m_texturedLit.SetSpot(s);
        }
    }

    private void AddInstances(IReadOnlyList<RenderBatch> batches)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            batches[i].First = m_instances.Add(batches[i]);
        }
    }

    private void DrawBatch(RenderBatch batch, long frame)
    {
        if (!m_gpu.TryGetMesh(batch.Mesh, frame, out var mesh))
        {
            return;
        }

        EngineMaterial material = batch.Material;
        var textured = material.MainTexture != null;
        // Only what the beam can reach pays for the headlight's shader.
        var lit = m_headlightOn && batch.SortDistance < m_headlightReach;
        var program = lit ? textured ? m_texturedLit : m_plainLit : textured ? m_textured : m_plain;
        var c = material.Color;
        var s = program.Shader;
        // Programs and textures are switched only when they change: each switch costs state checks.
        if (s.Id != m_boundProgram)
        {
            Rlgl.EnableShader(s.Id);
            m_boundProgram = s.Id;
        }

        if (textured)
        {
            SetFloat(program.GlowMask, material.Blend == Mirovel.Engine.BlendMode.Transparent ? -1f : m_glow);
            var texture = m_gpu.GetTexture(material.MainTexture, frame);
            if (texture.Id != m_boundTexture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture.Id);
                m_boundTexture = texture.Id;
            }
        }

        var tint = new Vector4(c.R, c.G, c.B, c.A);
        Rlgl.SetUniform(program.Tint, &tint, (int)ShaderUniformDataType.Vec4, 1);
        SetFloat(program.Lit, material.Lit ? 1f : 0f);
        SetFloat(program.Emission, material.Emission);
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (program.Instance >= 0)
        {
            m_instances.Bind(program.Instance, batch.First);
        }

        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, batch.Count);
        }

        m_drawCalls++;
    }

    private static void SetFloat(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Writes the triangles drawn last frame in world space with their colours, and the camera, for the render
    /// benchmark's plain reference program: camera position, target, field of view, near, far (floats); the
    /// vertex count (int); per vertex x, y, z (floats) and r, g, b, a (bytes).
    /// </summary>
    public void ExportVisible(string path, Runtime runtime)
    {
        var camera = runtime.Rendering.MainCamera;
        if (camera == null)
        {
            return;
        }

        WriteBatches(path + ".batches");
        using var file = new BinaryWriter(File.Create(path));
        var node = camera.Node;
        var position = camera.ViewPosition;
        var target = position + node.Forward;
        foreach (var v in new[] { position.X, position.Y, position.Z, target.X, target.Y, target.Z, camera.FieldOfView, camera.Near, camera.Far })
        {
            file.Write(v);
        }

        var count = 0;
        foreach (var batch in m_batcher.Opaque.Concat(m_batcher.Transparent))
        {
            count += batch.Count * batch.Mesh.Triangles.Length;
        }

        file.Write(count);
        var ambient = runtime.Rendering.AmbientColor;
        foreach (var batch in m_batcher.Opaque.Concat(m_batcher.Transparent))
        {
            var mesh = batch.Mesh;
            var tint = batch.Material.Color;
            for (var i = 0; i < batch.Count; i++)
            {
                var world = Matrix4x4.Transpose(batch.Transforms[i]);
                foreach (var index in mesh.Triangles)
                {
                    var p = Vector3.Transform(mesh.Vertices[index], world);
                    var vc = mesh.Colors is { Length: > 0 } colors ? colors[index] : Color.White;
                    file.Write(p.X);
                    file.Write(p.Y);
                    file.Write(p.Z);
                    file.Write(ToByte(tint.R * vc.R * ambient.R));
                    file.Write(ToByte(tint.G * vc.G * ambient.G));
                    file.Write(ToByte(tint.B * vc.B * ambient.B));
                    file.Write((byte)255);
                }
            }
        }
    }

    /// <summary>One line per batch drawn last frame, heaviest first: triangles, instances, nearest distance, mesh, material.</summary>
    private void WriteBatches(string path)
    {
        var lines = m_batcher.Opaque.Concat(m_batcher.Transparent)
            .OrderByDescending(b => b.Count * b.Mesh.Triangles.Length)
            .Select(b => FormattableString.Invariant($"{b.Count * b.Mesh.Triangles.Length / 3,7} {b.Count,4} {b.SortDistance,7:F1} {b.Mesh.Triangles.Length / 3,6}  {b.Mesh.Name} | {b.Material.Name}{(b.Material.Blend == Mirovel.Engine.BlendMode.Transparent ? " (transparent)" : "")}"));
        File.WriteAllLines(path, ["triangles instances nearest mesh-triangles  mesh | material", .. lines]);
    }

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (m_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(m_target);
        }

        m_instances.Dispose();
        m_plain.Unload();
        m_textured.Unload();
        m_plainLit.Unload();
        m_texturedLit.Unload();
        Raylib.MemFree(m_spriteMaterial.Maps);
        Raylib.UnloadShader(m_spriteShader);
        Raylib.UnloadShader(m_postShader);
    }
}

/// <summary>The OpenGL call raylib does not offer as we need it: glClear with the stencil bit.</summary>
internal static unsafe class Gl
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint StencilBufferBit = 0x00000400;
    public const uint ColorBufferBit = 0x00004000;

    private static readonly delegate* unmanaged<uint, void> s_clear = (delegate* unmanaged<uint, void>)Resolve("glClear");

    /// <summary>Clears the given buffers of the current frame buffer; false when OpenGL's library was not found.</summary>
    public static bool Clear(uint mask)
    {
        if (s_clear == null)
        {
            return false;
        }

        s_clear(mask);
        return true;
    }

    private static nint Resolve(string function)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var library) &&
                System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, function, out var address))
            {
                return address;
            }
        }

        return 0;
    }
}
