/*
 * Holds the GLSL 330 source for three passes: the lit surface, its screen-space outline and the
 * depth-only shadow pass. Each pass pairs one fragment shader with a plain and an instanced vertex
 * shader that write the same outputs, so either can be linked with it. The passes depend on one
 * another through data: what the depth pass leaves in the shadow map is compared in the lit
 * fragment shader, and lit and outline fragments apply the same fog formula. Uniform names here
 * are the contract with the code that sets them by string.
 */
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
    /// <summary>
    /// Shared outputs that LitFragment declares as inputs; names and types must match on both sides
    /// or linking fails. Raw literals end without a newline, so this text continues on the line of
    /// the preceding semicolon, while the blank line opening the next piece separates it from main.
    /// A piece that ended in a line comment would swallow the start of its neighbour.
    /// </summary>
    private const string LitVaryings = """
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragShadow;
        """;

    /// <summary>
    /// Here mvp already contains the model matrix, so it takes the raw vertex position, while the
    /// world position is computed separately for fog, rim and shadow lookup. The explicit newline
    /// after the version directive is needed because GLSL wants that directive alone on its line.
    /// </summary>
    public const string LitVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        """ + LitVaryings + """

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragShadow = lightViewProj * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The model matrix comes from the instance, so mvp must hold only what follows it: it is
    /// applied to the world position, not to the raw vertex. Normals go through the instance matrix
    /// itself rather than a separate normal matrix, which gives true directions when the instance's
    /// scale is uniform.
    /// </summary>
    public const string LitVertexInstanced = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProj;
        """ + LitVaryings + """

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragShadow = lightViewProj * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the negations, and must be unit length.
    /// ramp holds centre and width: (0.2, 0.1) blends from 0.15 to 0.25, and the width must be
    /// above zero for smoothstep to be defined. shadowParams holds switch, strength and texel size.
    /// With 3 of 9 taps blocked and strength 0.6, shadowAt gives mix(1, 0.667, 0.6) = 0.8; points
    /// outside the map count as lit. The bias grows from 0.0015 to 0.0045 as the surface turns from
    /// the sun. lighting at 0 leaves plain base colour, still with emission and fog.
    /// </summary>
    public const string LitFragment = "#version 330\n" + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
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
        uniform vec3 shadowParams;
        uniform float lighting;
        out vec4 finalColor;

        float shadowAt(vec3 n)
        {
            if (shadowParams.x < 0.5) return 1.0;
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

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float ndl = dot(n, -lightDir);
            float lit = smoothstep(ramp.x - ramp.y * 0.5, ramp.x + ramp.y * 0.5, ndl);
            lit *= shadowAt(n);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            float rim = pow(1.0 - max(dot(n, toEye / max(dist, 1e-4)), 0.0), 3.0) * 0.18;
            vec3 color = base.rgb * (ambient + lightColor * lit) + rim * lit * lightColor;
            color = mix(base.rgb, color, lighting) + emission;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(color, fogColor.rgb, fog), base.a);
        }
        """;

    // The outline: the hull pushed out along the smooth normal (kept in the tangent slot) by a width in pixels.
    private const string OutlineBody = """
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec2 outlineScreen;
        out vec3 fragPosition;

        vec4 outline(vec4 world, vec3 worldNormal)
        {
            vec4 clip = matProjection * (matView * world);
            vec3 viewNormal = mat3(matView) * worldNormal;
            vec2 dir = vec2(viewNormal.x * matProjection[0][0], viewNormal.y * matProjection[1][1]);
            float len = length(dir);
            if (len > 1e-5) clip.xy += dir / len * outlineScreen * clip.w;
            fragPosition = world.xyz;
            return clip;
        }
        """;

    /// <summary>
    /// The push is multiplied by clip.w so that the perspective divide cancels it: at w = 10 the
    /// offset is ten times larger, then divided by ten, and the line keeps its width at any
    /// distance. outlineScreen is therefore in normalised device units, where the screen spans 2;
    /// two pixels on a 1920-wide target are 4 / 1920, about 0.0021. Scaling the view normal by the
    /// projection's diagonal gives its on-screen direction. A normal pointing straight along the
    /// view has no such direction, so its vertex stays put.
    /// </summary>
    public const string OutlineVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        uniform mat4 matModel;
        """ + OutlineBody + """

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = outline(world, normalize(mat3(matModel) * vertexTangent.xyz));
        }
        """;

    /// <summary>
    /// Same push as OutlineVertex through the shared body, with the instance matrix in place of
    /// matModel for both position and normal. The body multiplies by view and projection itself, so
    /// no mvp is declared.
    /// </summary>
    public const string OutlineVertexInstanced = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        layout(location = 8) in mat4 instanceTransform;
        """ + OutlineBody + """

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            gl_Position = outline(world, normalize(mat3(instanceTransform) * vertexTangent.xyz));
        }
        """;

    /// <summary>
    /// Fog is worked out as in LitFragment, from the same uniforms, so an outline fades together
    /// with the surface it surrounds; change both formulas together. With fogRange (10, 30) and
    /// full fog alpha, a point 20 away is half fog.
    /// </summary>
    public const string OutlineFragment = "#version 330\n" + """
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        void main()
        {
            float dist = length(viewPos - fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(colDiffuse.rgb, fogColor.rgb, fog), colDiffuse.a);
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
