namespace Mirovel.Desktop.Rendering;

/// <summary>GLSL 330 programs of the renderer. Attribute names are raylib's defaults, so raylib binds them.</summary>
internal static class Shaders
{
    /// <summary>
    /// Instanced meshes: world transform per instance, material colour × vertex colour, one sun, ambient light,
    /// linear fog. Everything but the texture is worked out per vertex: meshes are flat-shaded (a normal per
    /// face), so per-vertex light equals per-pixel light, and a software rasteriser pays for every value
    /// passed on to the pixels. Without a texture one colour is passed on; with one, the picture is
    /// A × texture + fog colour × f (A the lit colour less the fog, f the fog's share) and the coordinates. The headlight
    /// variant also passes the world position, the normal and the unlit colour on, for the night only.
    /// </summary>
    public static string MeshVertex(bool textured, bool headlight) => Header(textured, headlight) + MeshVertexBody;

    public static string MeshFragment(bool textured, bool headlight) => Header(textured, headlight) + MeshFragmentBody;

    private static string Header(bool textured, bool headlight) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (headlight ? "#define HEADLIGHT\n" : "");

    private const string MeshVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 u_viewProj;
        uniform vec4 u_tint;
        uniform float u_lit;
        uniform float u_emission;
        uniform vec3 u_sunDirection;
        uniform vec3 u_sunColor;
        uniform vec3 u_ambient;
        uniform vec3 u_cameraPosition;
        uniform vec3 u_fogColor;
        uniform vec3 u_fog; // start, end, on (0 or 1)

        #ifdef TEXTURED
        out vec2 fragUv;
        out vec4 fragScale;
        out float fragFog;
        #else
        out vec4 fragColor;
        #endif
        #ifdef HEADLIGHT
        // The headlight's cone and reach are worked out per pixel: they must be round on the road's few large
        // triangles. The way a face turns to the lamp changes slowly, so that is per vertex, in the colour.
        uniform vec3 u_spotPosition;
        out vec3 fragToPixel;
        out vec3 fragAlbedo;
        #endif

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Normals go through the inverse transpose; for rotation times scale that is the matrix
            // divided by the squared scale of each axis.
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(scale2, vec3(1e-8))));
            float facing = max(dot(n, -u_sunDirection), 0.0);
            // The ambient colour is the strength of the daylight as a whole; the sun shapes the faces.
            vec3 light = mix(vec3(1.0), u_ambient * (vec3(0.5) + 0.62 * facing * u_sunColor), u_lit) + vec3(u_emission);
            vec4 color = u_tint * vertexColor;
            vec3 lit = min(color.rgb * light, vec3(1.0));
            float d = distance(world.xyz, u_cameraPosition);
            float fog = u_fog.z * clamp((d - u_fog.x) / max(u_fog.y - u_fog.x, 1e-3), 0.0, 1.0);
        #ifdef TEXTURED
            fragScale = vec4(lit * (1.0 - fog), color.a);
            fragFog = fog;
            fragUv = vertexTexCoord;
        #else
            fragColor = vec4(mix(lit, u_fogColor, fog), color.a);
        #endif
        #ifdef HEADLIGHT
            vec3 toVertex = world.xyz - u_spotPosition;
            // Wrapped: the road meets the beam at a grazing angle, and should still show its pool of light.
            float lambert = clamp(dot(n, -normalize(toVertex)) * 8.0, 0.0, 1.0);
            fragToPixel = toVertex;
            fragAlbedo = color.rgb * ((1.0 - fog) * u_lit * lambert);
        #endif
            gl_Position = u_viewProj * world;
        }
        """;

    /// <summary>
    /// Textured: A × texture + fog colour × f. Opaque textures may carry a glow mask in their alpha (1 − alpha is how much
    /// the texel shines by itself), used at night for lit windows; opaque pixels are then written opaque.
    /// The headlight: a cone with a soft edge, fading as 1 − (distance / range)².
    /// </summary>
    private const string MeshFragmentBody = """
        #ifdef TEXTURED
        in vec2 fragUv;
        in vec4 fragScale;
        in float fragFog;
        uniform vec3 u_fogColor;
        uniform sampler2D texture0;
        uniform float u_glowMask; // below 0: alpha is opacity; else opaque, alpha the glow mask scaled by it
        #else
        in vec4 fragColor;
        #endif
        #ifdef HEADLIGHT
        in vec3 fragToPixel;
        in vec3 fragAlbedo;
        uniform vec3 u_spotDirection;
        uniform vec3 u_spotColor;
        uniform vec3 u_spotShape; // cosine of the outer edge, cosine of the inner edge, range
        #endif

        out vec4 finalColor;

        void main()
        {
        #ifdef HEADLIGHT
            float dist = length(fragToPixel);
            float cone = smoothstep(u_spotShape.x, u_spotShape.y, dot(fragToPixel, u_spotDirection) / max(dist, 1e-4));
            float reach = dist / u_spotShape.z;
            float fall = clamp(1.0 - reach * reach, 0.0, 1.0);
            vec3 spot = fragAlbedo * u_spotColor * (cone * fall);
        #else
            vec3 spot = vec3(0.0);
        #endif
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragUv);
            if (u_glowMask >= 0.0)
            {
                vec3 glow = vec3(1.0, 0.82, 0.5) * ((1.0 - t.a) * u_glowMask);
                finalColor = vec4(t.rgb * (fragScale.rgb + spot) + u_fogColor * fragFog + glow, fragScale.a);
            }
            else
            {
                finalColor = vec4(t.rgb * (fragScale.rgb + spot) + u_fogColor * fragFog, t.a * fragScale.a);
            }
        #else
            finalColor = vec4(fragColor.rgb + spot, fragColor.a);
        #endif
        }
        """;

    /// <summary>Camera-facing round sprites; the instance's first column is centre and size, the second colour.</summary>
    public const string SpriteVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;

        uniform mat4 u_viewProj;
        uniform vec3 u_cameraRight;
        uniform vec3 u_cameraUp;

        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragWorld;

        void main()
        {
            vec4 centerSize = instanceTransform[0];
            vec3 world = centerSize.xyz + (u_cameraRight * vertexPosition.x + u_cameraUp * vertexPosition.y) * centerSize.w;
            fragUv = vertexTexCoord;
            fragColor = instanceTransform[1];
            fragWorld = world;
            gl_Position = u_viewProj * vec4(world, 1.0);
        }
        """;

    public const string SpriteFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragWorld;

        uniform vec3 u_cameraPosition;
        uniform vec3 u_fogColor;
        uniform vec3 u_fog;

        out vec4 finalColor;

        void main()
        {
            float r = length(fragUv - vec2(0.5)) * 2.0;
            float soft = 1.0 - smoothstep(0.2, 1.0, r);
            if (soft <= 0.0) discard;
            float d = distance(fragWorld, u_cameraPosition);
            float fog = u_fog.z * clamp((d - u_fog.x) / max(u_fog.y - u_fog.x, 1e-3), 0.0, 1.0);
            // Smoke that drifts right up to the lens fades instead of filling the picture.
            float near = smoothstep(0.4, 2.5, d);
            finalColor = vec4(mix(fragColor.rgb, u_fogColor, fog), fragColor.a * soft * near * (1.0 - fog));
        }
        """;

    /// <summary>Colour correction of the finished picture: 1 keeps the colours, 0 is grey.</summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform float u_saturation;

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float luminance = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(vec3(luminance), c.rgb, u_saturation), c.a);
        }
        """;
}
