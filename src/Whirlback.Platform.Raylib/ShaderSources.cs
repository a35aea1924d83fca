namespace Whirlback.Platform.Raylib;

/// <summary>GLSL of the lit surface, its outline, the shadow depth pass, and their instanced forms.</summary>
/// <remarks>
/// The lit look: base colour × base texture × vertex colour; one sun with a soft two-tone ramp; sky and ground
/// ambient; emission; a faint rim; the shadow map (when on); distance fog. Instanced forms read the model matrix
/// from the per-instance attribute "instanceTransform" and must use it, or the library draws nothing. It sits at
/// one fixed location in every shader: the per-instance layout stays in the mesh's vertex array after a draw, and
/// a location that meant "instance matrix" to one shader and "colour" to the next would mix the two up.
/// </remarks>
internal static class ShaderSources
{
    // The lit surface comes in variants, chosen by defines in front of one source: the software rasteriser pays for
    // every instruction of every fragment, so a surface without a texture reads none, and without a shadow map
    // (blob shadows, or none) the shader carries no shadow code and no light-space position.
    private const string LitVaryings = """
        #ifdef VERTEX_FOG
        out vec4 fragColorFog;
        out vec4 fragNormalRim;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        #else
        out vec3 fragPosition;
        out vec4 fragColor;
        out vec3 fragNormal;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef SHADOW_MAP
        out vec4 fragShadow;
        uniform mat4 lightViewProj;
        #endif
        """;

    private const string LitVertexBody = """

        void main()
        {
            vec4 world = MODEL * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(mat3(NORMAL_MATRIX) * vertexNormal);
        #ifdef VERTEX_FOG
            vec3 toEye = viewPos - world.xyz;
            float dist = length(toEye);
            float facing = 1.0 - max(dot(normal, toEye / max(dist, 1e-4)), 0.0);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0) * fogColor.a;
            fragColorFog = vec4(vertexColor.rgb * TINT.rgb, fog);
            fragNormalRim = vec4(normal, facing * facing * facing * 0.18);
        #else
            fragPosition = world.xyz;
            fragColor = vertexColor * TINT;
            fragNormal = normal;
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef SHADOW_MAP
            fragShadow = lightViewProj * world;
        #endif
            gl_Position = POSITION;
        }
        """;

    private const string LitVertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #define MODEL matModel
        #define NORMAL_MATRIX matNormal
        #define POSITION (mvp * vec4(vertexPosition, 1.0))
        #define TINT vec4(1.0)
        """ + "\n" + LitVaryings + "\n" + LitVertexBody;

    private const string LitVertexInstancedSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        #define MODEL cleanModel()
        #define NORMAL_MATRIX instanceTransform
        #define POSITION (mvp * world)
        #define TINT vec4(tintOf(instanceTransform[0][3]), 1.0)
        """ + "\n" + InstanceTint + "\n" + LitVaryings + "\n" + LitVertexBody;

    private const string LitFragmentSource = """
        #ifdef VERTEX_FOG
        in vec4 fragColorFog;
        in vec4 fragNormalRim;
        #else
        in vec3 fragPosition;
        in vec4 fragColor;
        in vec3 fragNormal;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform vec2 ramp;
        uniform float lighting;
        out vec4 finalColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef SHADOW_MAP
        in vec4 fragShadow;
        uniform sampler2D shadowMap;
        uniform vec3 shadowParams;

        float shadowAt(vec3 n)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0015 + 0.003 * (1.0 - max(dot(n, -lightDir), 0.0));
            float texel = shadowParams.z;
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    sum += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * texel * 1.5).r ? 0.0 : 1.0;
            return mix(1.0, sum / 9.0, shadowParams.y);
        }
        #endif

        void main()
        {
        #ifdef VERTEX_FOG
            // Opaque only: the vertex colour's alpha is not carried.
            vec4 vertexTint = vec4(fragColorFog.rgb, 1.0);
            vec3 n = normalize(fragNormalRim.xyz);
        #else
            vec4 vertexTint = fragColor;
            vec3 n = normalize(fragNormal);
        #endif
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * vertexTint;
        #else
            vec4 base = colDiffuse * vertexTint;
        #endif
            float ndl = dot(n, -lightDir);
            float lit = smoothstep(ramp.x - ramp.y * 0.5, ramp.x + ramp.y * 0.5, ndl);
        #ifdef SHADOW_MAP
            lit *= shadowAt(n);
        #endif
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        #ifdef VERTEX_FOG
            float rim = fragNormalRim.w;
            float fog = fragColorFog.a;
        #else
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            // A cube by hand: pow() costs the rasteriser an exp and a log per fragment.
            float facing = 1.0 - max(dot(n, toEye / max(dist, 1e-4)), 0.0);
            float rim = facing * facing * facing * 0.18;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0) * fogColor.a;
        #endif
            vec3 color = base.rgb * (ambient + lightColor * lit) + rim * lit * lightColor;
            color = mix(base.rgb, color, lighting) + emission;
            finalColor = vec4(mix(color, fogColor.rgb, fog), base.a);
        }
        """;

    /// <summary>The lit surface's vertex and fragment source for one variant.</summary>
    public static (string Vertex, string Fragment) Lit(LitVariant variant)
    {
        var header = "#version 330\n"
            + ((variant & LitVariant.Textured) != 0 ? "#define TEXTURED\n" : "")
            + ((variant & LitVariant.ShadowMap) != 0 ? "#define SHADOW_MAP\n" : "")
            + ((variant & LitVariant.VertexFog) != 0 ? "#define VERTEX_FOG\n" : "");
        var vertex = (variant & LitVariant.Instanced) != 0 ? LitVertexInstancedSource : LitVertexSource;
        return (header + vertex, header + LitFragmentSource);
    }

    // The outline: the hull pushed out along the smooth normal (kept in the tangent slot) by a width in pixels.
    // Its colour, fog included, is made per vertex: the hull's triangles are small, and the software rasteriser
    // pays for every value carried from the vertex to the fragment stage, per triangle.
    private const string OutlineBody = """
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec2 outlineScreen;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 outlineColor;

        // A merged mesh carries each part's outline colour packed in the tangent's w (0: the draw's own colour); a
        // tinted placement its own in its matrix.
        vec4 outline(vec4 world, vec3 worldNormal, float code, float placementCode)
        {
            vec4 clip = matProjection * (matView * world);
            vec3 viewNormal = mat3(matView) * worldNormal;
            vec2 dir = vec2(viewNormal.x * matProjection[0][0], viewNormal.y * matProjection[1][1]);
            float len = length(dir);
            if (len > 1e-5) clip.xy += dir / len * outlineScreen * clip.w;
            float dist = length(viewPos - world.xyz);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0) * fogColor.a;
            outlineColor = vec4(mix(colDiffuse.rgb * tintOf(code) * tintOf(placementCode), fogColor.rgb, fog), colDiffuse.a);
            return clip;
        }
        """;

    public const string OutlineVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        uniform mat4 matModel;
        """ + TintOf + OutlineBody + """

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = outline(world, normalize(mat3(matModel) * vertexTangent.xyz), vertexTangent.w, 0.0);
        }
        """;

    public const string OutlineVertexInstanced = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        layout(location = 8) in mat4 instanceTransform;
        """ + InstanceTint + OutlineBody + """

        void main()
        {
            vec4 world = cleanModel() * vec4(vertexPosition, 1.0);
            gl_Position = outline(world, normalize(mat3(instanceTransform) * vertexTangent.xyz), vertexTangent.w, instanceTransform[1][3]);
        }
        """;

    // A colour packed in one float (1 + r * 65536 + g * 256 + b; 0 is white), as RaylibConvert.ToColorCode packs it.
    private const string TintOf = """

        vec3 tintOf(float code)
        {
            if (code < 0.5) return vec3(1.0);
            float c = code - 1.0;
            float r = floor(c / 65536.0);
            float g = floor((c - r * 65536.0) / 256.0);
            return vec3(r, g, c - r * 65536.0 - g * 256.0) / 255.0;
        }

        """;

    // A placement's matrix carries its colours in its bottom row (base, then outline); the transform is the rest.
    private const string InstanceTint = TintOf + """
        mat4 cleanModel()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            return m;
        }

        """;

    public const string OutlineFragment = "#version 330\n" + """
        in vec4 outlineColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = outlineColor;
        }
        """;

    // A blob shadow: the batch's quad with its texture coordinates across it; the disc's soft edge as the blob
    // texture has it (smoothstep of the distance in from the rim), black, at the vertex colour's alpha.
    public const string BlobVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * 2.0 - 1.0;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlobFragment = "#version 330\n" + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(fragTexCoord), 0.0, 1.0);
            a = a * a * (3.0 - 2.0 * a);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    /// <summary>
    /// Only the position matters here. For the result to agree with the lookup in LitFragment, mvp
    /// must be the light's view-projection combined with the model matrix, the same transform that
    /// produces fragShadow.
    /// </summary>
    public const string DepthVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The instance matrix is applied first and mvp second, so mvp must not carry the instance's
    /// own placement or it would be applied twice.
    /// </summary>
    public const string DepthVertexInstanced = "#version 330\n" + """
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The depth value is written by the rasteriser, not by this code; the constant colour carries
    /// no information.
    /// </summary>
    public const string DepthFragment = "#version 330\n" + """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
