namespace SkiJump.Desktop;

/// <summary>GLSL 330 sources. Attribute and uniform names are raylib's defaults so DrawMesh fills them.</summary>
internal static class Shaders
{
    /// <summary>The lit fragment shaders sample the material's texture only with TEXTURED defined: a material
    /// without one would sample GL's white texel, which a software rasteriser pays for in every pixel.</summary>
    public static string Textured(string source) => Define(source, "TEXTURED");

    /// <summary>The per-vertex lit fragment shader works fog out per pixel only with PIXEL_FOG defined, for the few
    /// meshes too large for fog per vertex: chosen in the shader, every pixel paid for the exponential.</summary>
    public static string PixelFog(string source) => Define(source, "PIXEL_FOG");

    private static string Define(string source, string name) => source.Replace("#version 330\n", $"#version 330\n#define {name}\n");

    /// <summary>
    /// Positions go to the fragment stage in world space because both fog distance and planar
    /// texturing are measured there. The normal is not normalized here: interpolation across a
    /// triangle shortens it anyway, so the fragment stage does that once per pixel. Texture
    /// coordinates pass through unscaled, since LitFragment applies texParams itself.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUv = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float emissive;
        // xy: texture scale, z: 1 = planar world uv (meshes without uvs)
        uniform vec3 texParams;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec2 uv = texParams.z > 0.5 ? fragWorld.xz * texParams.xy : fragUv * texParams.xy;
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            // Emissive surfaces (lamps, signs, a sky dome) are unlit and keep their colour through the fog.
            if (emissive > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            float d = max(dot(n, -lightDir), 0.0);
            // A little less ambient on faces turned down, so slopes keep their shape under a flat sky light.
            vec3 c = base.rgb * (ambient * (0.8 + 0.2 * n.y) + lightColor * d);
            // Soft shoulder above 0.6: sunlit snow keeps its gradations instead of clipping to flat white.
            vec3 over = max(c - 0.6, 0.0);
            c = min(c, 0.6) + 0.4 * (1.0 - exp(-over / 0.4));
            float f = exp(-fogDensity * length(fragWorld - viewPos));
            finalColor = vec4(mix(fogColor, c, clamp(f, 0.0, 1.0)), base.a);
        }
        """;

    /// <summary>The lit shader for a software rasteriser: light and fog per vertex (the meshes are fine enough for
    /// both; a mesh of huge triangles, such as a ground plane, takes the <see cref="PixelFog"/> variant), world uvs per vertex
    /// (they are linear), the snow's soft shoulder as a rational curve of the same slope and ceiling instead of an
    /// exponential.</summary>
    public const string LitVertexPerVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float emissive;
        uniform vec3 texParams;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        out vec3 fragWorld;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragWorld = world;
            fragUv = (texParams.z > 0.5 ? world.xz : vertexTexCoord) * texParams.xy;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float d = max(dot(n, -lightDir), 0.0);
            fragLight = ambient * (0.8 + 0.2 * n.y) + lightColor * d;
            fragFog = clamp(exp(-fogDensity * length(world - viewPos)), 0.0, 1.0);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragmentPerVertex = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float emissive;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            if (emissive > 0.5) { finalColor = base; return; }
            vec3 c = base.rgb * fragLight;
            vec3 over = max(c - 0.6, 0.0);
            c = min(c, 0.6) + over / (1.0 + over * 2.5);
        #ifdef PIXEL_FOG
            float f = exp(-fogDensity * length(fragWorld - viewPos));
        #else
            float f = fragFog;
        #endif
            finalColor = vec4(mix(fogColor, c, f), base.a);
        }
        """;

    /// <summary>The sky dome (unit directions around the eye), pushed onto the far plane: drawn after the opaque
    /// meshes with the depth test, it fills only what they left. Each corner works out the gradient for its
    /// direction's height; a pixel interpolates it.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 horizon;
        uniform vec3 zenith;
        uniform vec3 ground;
        out vec3 skyColor;
        void main()
        {
            float y = vertexPosition.y;
            skyColor = y >= 0.0 ? mix(horizon, zenith, pow(clamp(y, 0.0, 1.0), 0.55))
                                : mix(horizon, ground, clamp(-y * 6.0, 0.0, 1.0));
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;

    /// <summary>Barrel distortion of one eye's half of the stereo image, as a viewer's lens pre-warp.</summary>
    public const string DistortionFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 eyeRect;    // eye region in texture coordinates: x, y, width, height
        uniform vec2 k;          // radial coefficients
        uniform float fitScale;  // keeps the horizontal edge in view
        out vec4 finalColor;
        void main()
        {
            vec2 p = (fragTexCoord - eyeRect.xy) / eyeRect.zw * 2.0 - 1.0;
            float r2 = dot(p, p);
            vec2 d = p * (1.0 + k.x * r2 + k.y * r2 * r2) * fitScale;
            if (abs(d.x) > 1.0 || abs(d.y) > 1.0) { finalColor = vec4(0.0, 0.0, 0.0, 1.0); return; }
            finalColor = texture(texture0, (d * 0.5 + 0.5) * eyeRect.zw + eyeRect.xy);
        }
        """;
}
