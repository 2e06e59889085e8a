/*
 * Supplies the GLSL text for three kinds of mesh drawing: lit surfaces, depth only, and an outline
 * rim. LitVertex and LitInstancedVertex produce the same four outputs, so LitFragment works behind
 * either; DepthFragment likewise serves both depth vertex shaders, while the outline has one
 * instanced pair. Stages link by variable name and type, so an output renamed in a vertex shader
 * must be renamed in its fragment shader too. NormalMatrix is spliced into the instanced lit and
 * outline sources. The raw strings end without a newline, so a // comment on the last line before
 * a splice would swallow the start of the next piece.
 */
namespace Tessarine.Desktop.Rendering;

/// <summary>GLSL 330 sources of the 3D passes.</summary>
internal static class Shaders
{
    /// <summary>
    /// Positions go through the matrices with w = 1 and normals with w = 0, so translation moves
    /// the surface but never tilts its normal. The texture coordinate is scaled before the offset
    /// is added, which leaves the offset in final texture units: 0.5 with scale 4 and offset 0.25
    /// gives 2.25.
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
        uniform vec2 uvOffset;
        // the same depth as the depth shader's, so a depth-only first pass lets exactly the nearest surface through
        invariant gl_Position;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The instanced shaders take their matrices per instance from attribute slot 8 on, clear of the slots
    // raylib binds its named vertex attributes to: the lit one its model matrix at 8 and its model-view-
    // projection at 12 (worked out on the CPU as the plain draws' is, so depths match them exactly), the depth
    // one only the model-view-projection at 8, the outline only the model matrix at 8.

    // The inverse transpose that turns normals, up to a scale that the normalize removes: the cofactors of the
    // model's 3×3, signed by its determinant so a mirroring transform keeps normals pointing out.
    private const string NormalMatrix = """
        mat3 normalMatrix(mat4 model)
        {
            mat3 m = mat3(model);
            mat3 c = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            return dot(m[0], c[0]) < 0.0 ? -c : c;
        }
        """;

    /// <summary>The lit vertex shader for a batch of one mesh: the matrices come with each instance.</summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in mat4 instanceMvp;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        """ + NormalMatrix + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragColor = vertexColor;
            fragNormal = normalize(normalMatrix(instanceTransform) * vertexNormal);
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Wrapped diffuse reaches zero at ndl = -0.3 and is about 0.23 at ndl = 0. Faces turned from
    /// the sun skip the shadow lookup and keep vis = 1, so that soft wrap survives. Points outside
    /// the shadow map count as lit. The lookup is pushed out by 0.03 facing the sun and 0.09
    /// edge-on. sunDir must have unit length, as it is not normalized here. Fog comes after
    /// exposure, so fogColor is not scaled by it, and unlit surfaces still get fog. The fog curve
    /// is smoothed: a quarter of the way through fogRange gives about 0.16.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;         // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform mat4 lightVP;
        uniform sampler2DShadow shadowMap;
        uniform float shadowStrength;
        uniform float receiveShadows;
        uniform float unlit;
        uniform float shadowTexel;
        uniform float exposure;
        out vec4 finalColor;

        // four lookups, each a filtered comparison of the four texels around it: sixteen texels of soft edge
        const vec2 taps[4] = vec2[](vec2(-0.9, -1.6), vec2(1.6, -0.9), vec2(0.9, 1.6), vec2(-1.6, 0.9));

        float sunVisibility(vec3 pos, vec3 n, float ndl)
        {
            // push the lookup off the surface, more at grazing angles, so lit faces do not shadow themselves
            vec3 p = pos + n * (0.03 + 0.06 * (1.0 - ndl));
            vec4 ls = lightVP * vec4(p, 1.0);
            vec3 c = ls.xyz / ls.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float lit = 0.0;
            for (int i = 0; i < 4; i++) lit += texture(shadowMap, vec3(c.xy + taps[i] * shadowTexel, c.z - 0.0012));
            return lit * 0.25;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 n = normalize(fragNormal);
            // two-sided: light the side the camera sees
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
                vec3 l = -sunDir;
                float ndl = dot(n, l);
                // wrapped diffuse keeps the shaded side soft and toy-like
                float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
                float vis = receiveShadows > 0.5 && ndl > 0.0 ? sunVisibility(fragPosition, n, ndl) : 1.0;
                vis = mix(1.0, vis, shadowStrength);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 h = normalize(l + toEye / dist);
                float highlight = pow(max(dot(n, h), 0.0), 48.0) * 0.18 * vis;
                color = (base.rgb * (ambient + sunColor * diffuse * vis) + sunColor * highlight) * exposure;
            }
            float fog = clamp((dist - fogRange.x) / max(0.001, fogRange.y - fogRange.x), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// The position must stay the same expression as in LitVertex, with invariant on both, because
    /// the two programs have to agree on depth to the last bit. Any vertex movement added to one
    /// has to be added to the other, or surfaces will fail the depth comparison in patches.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// A mat4 attribute fills four consecutive slots, so this matrix takes 8 to 11.
    /// LitInstancedVertex reads its model-view-projection at 12 instead, so the instance attributes
    /// have to be laid out differently for the two programs.
    /// </summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceMvp;
        void main() { gl_Position = instanceMvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Depth comes from the rasterized position, and the constant white is only a colour output. No
    /// texture is sampled and nothing is discarded, so a texel that is fully transparent in the lit
    /// pass still writes depth here.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Inverted hull: the mesh grown along its normals, only its far side kept, so a rim shows around the silhouette.</summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 viewProj;
        uniform float width;
        out vec3 fragPosition;
        out vec3 fragNormal;
        """ + NormalMatrix + """
        void main()
        {
            vec3 n = normalize(normalMatrix(instanceTransform) * vertexNormal);
            vec3 p = vec3(instanceTransform * vec4(vertexPosition, 1.0)) + n * width;
            fragPosition = p;
            fragNormal = n;
            gl_Position = viewProj * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Keeps only the far side of the grown hull by discarding fragments whose normal faces the
    /// eye. The test uses the normal rather than the triangle winding, so it holds for mirrored
    /// instances too, whose normals NormalMatrix keeps pointing out. Only the sign of the dot
    /// product matters, so the interpolated normal needs no normalizing. Fog is linear here,
    /// without the smoothing in LitFragment, and the max keeps an empty fogRange from dividing by
    /// zero.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 toEye = viewPos - fragPosition;
            if (dot(fragNormal, toEye) > 0.0) discard;
            float fog = clamp((length(toEye) - fogRange.x) / max(0.001, fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(colDiffuse.rgb, fogColor, fog), colDiffuse.a);
        }
        """;
}
