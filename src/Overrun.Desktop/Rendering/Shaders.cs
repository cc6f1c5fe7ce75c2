/*
 * Holds GLSL 3.30 sources as strings, split into vertex and fragment stages that are linked by
 * matching names. Both lit vertex stages write the world position, normal and colour that the one
 * lit fragment stage reads, so a renamed or retyped output must change in all three. The depth
 * stages pass nothing between them and exist for the depth they leave behind. That depth is what
 * the lit stage compares against through `shadowMap`, so a map has to be drawn before the lit pass
 * samples it, with the same light matrix that is given as `lightVP`.
 */
namespace Overrun.Desktop.Rendering;

/// <summary>
/// The lighting shaders: vertex colours lit by one directional light and a sky-to-ground ambient
/// light, with linear distance fog and an optional shadow map read through a filtered lookup (soft
/// edges), faded out toward the end of the shadowed distance. Attribute and uniform names are the ones the
/// drawing library binds by itself. The instanced variant takes the model matrix per instance
/// from a fixed attribute slot, so it can never land on the colour slot of a mesh also drawn alone.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// `mvp` is applied to the raw vertex position, so here it must already contain the model
    /// matrix; `matModel` only supplies the world position used for fog and shadow lookup. The
    /// normal goes in with w = 0, which drops any translation in `matNormal`.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlike in the plain variant, `mvp` multiplies a position already moved by the instance
    /// transform, so a model matrix included in it would act on top of that, and `fragPosition`
    /// would not show it. The mat4 attribute fills four consecutive slots, 10 to 13. Cofactor
    /// example: a scale of (2, 1, 1) gives factors (1, 2, 2), so normal (1, 1, 0) turns toward (1,
    /// 2, 0), away from the stretched axis as it should.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // The normal matrix by cofactors (the inverse transpose scaled by the determinant, whose
            // sign is undone), cheaper per vertex than an inverse: the mirrored axes make it negative.
            mat3 m = mat3(instanceTransform);
            vec3 cx = cross(m[1], m[2]);
            vec3 n = mat3(cx, cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal;
            fragNormal = normalize(dot(m[0], cx) < 0.0 ? -n : n);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// `shadowTexel` must be one over the map's side: with 1/1024, p.x = 0.5 gives t = 511.5, so
    /// base 511 and f 0.5. Each weight vector sums to 3 (f = 0.25 gives 0.75, 1, 1, 0.25), hence
    /// the division by 9. Points outside the map count as lit. `sunDirection` points the way the
    /// light travels and must have unit length, as it is not normalised here. `fogRange` holds
    /// start, end and greatest strength; a strength below 1 keeps distant surfaces lit. With
    /// `shadowFade` (40, 50), a full shadow at distance 45 is half faded, shade 0.5. Fog leaves
    /// alpha alone.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform mat4 lightVP;
        uniform float shadowOffset;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform vec3 viewPosition;
        uniform float unlit;
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform vec2 shadowFade;
        uniform sampler2D shadowMap;
        out vec4 finalColor;

        // One texel, read at its level without the derivatives a plain lookup would work out first.
        float Lit(vec2 texel, float depth)
        {
            return depth > textureLod(shadowMap, (texel + 0.5) * shadowTexel, 0.0).r ? 0.0 : 1.0;
        }

        // A row of four texels from (-1, j) to (2, j) round base, its two outer ones already read.
        vec4 Row(vec2 base, float j, float outerLeft, float outerRight, float depth)
        {
            return vec4(outerLeft, Lit(base + vec2(0.0, j), depth), Lit(base + vec2(1.0, j), depth), outerRight);
        }

        // A tent filter over 4 x 4 texels (3 x 3 bilinear taps): edges fade over about three texels
        // instead of stepping. The four outer texels are read first; where they agree, as they do
        // everywhere but near an edge, that is the answer.
        float Shadow(vec3 normal)
        {
            // Looked up a texel or so off the surface (normal offset) so lit faces do not shadow themselves;
            // worked out here rather than passed from each vertex, which costs a software rasteriser more.
            vec4 light = lightVP * vec4(fragPosition + normal * shadowOffset, 1.0);
            vec3 p = light.xyz / light.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // The normal offset keeps lit faces clear of themselves; the depth bias stays small (a few
            // centimetres over the light's depth range) so thin casters such as window sills still shade.
            float depth = p.z - 0.0002;
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 base = floor(t);
            vec2 f = t - base;
            float c00 = Lit(base + vec2(-1.0, -1.0), depth);
            float c30 = Lit(base + vec2(2.0, -1.0), depth);
            float c03 = Lit(base + vec2(-1.0, 2.0), depth);
            float c33 = Lit(base + vec2(2.0, 2.0), depth);
            float corners = c00 + c30 + c03 + c33;
            if (corners == 0.0 || corners == 4.0) return corners * 0.25;
            vec4 wx = vec4(1.0 - f.x, 1.0, 1.0, f.x);
            vec4 wy = vec4(1.0 - f.y, 1.0, 1.0, f.y);
            // The twelve texels not read yet; the corners are not read twice.
            float sum = 0.0;
            sum += dot(Row(base, -1.0, c00, c30, depth), wx) * wy[0];
            sum += dot(Row(base, 0.0, Lit(base + vec2(-1.0, 0.0), depth), Lit(base + vec2(2.0, 0.0), depth), depth), wx) * wy[1];
            sum += dot(Row(base, 1.0, Lit(base + vec2(-1.0, 1.0), depth), Lit(base + vec2(2.0, 1.0), depth), depth), wx) * wy[2];
            sum += dot(Row(base, 2.0, c03, c33, depth), wx) * wy[3];
            return sum / 9.0;
        }

        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 color = base.rgb;
            float distance = length(viewPosition - fragPosition);
            float fog = fogRange.z * clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Past the end of the fog nothing but the fog's colour shows: no light to work out.
            if (unlit < 0.5 && fog < 1.0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float facing = max(dot(n, -sunDirection), 0.0);
                float shade = 1.0;
                if (shadowOn > 0.5 && facing > 0.0 && distance < shadowFade.y)
                    shade = mix(Shadow(n), 1.0, clamp((distance - shadowFade.x) / max(shadowFade.y - shadowFade.x, 0.001), 0.0, 1.0));
                vec3 sky = mix(groundAmbient, ambient, n.y * 0.5 + 0.5);
                color = base.rgb * (sky + sunColor * facing * shade);
            }
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// Only position matters for depth, so normals and colours are not read. `mvp` must include the
    /// model matrix and use the light's view and projection.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Takes the transform from the same slot as the lit instanced stage, so one instance attribute
    /// layout serves both passes. `mvp` must leave the instance's own transform out, since it is
    /// multiplied in here.
    /// </summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Writes the static shadow map's depth into the same texel of the map being drawn.</summary>
    public const string DepthCopyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// `gl_FragCoord` sits at pixel centres, so (12.5, 7.5) truncates to texel (12, 7) and is
    /// fetched unfiltered. That matches texel for texel only if both maps have the same size and
    /// the viewport starts at the origin. Writing `gl_FragDepth` replaces the depth of the drawn
    /// geometry, but the value still goes through the depth test, and OpenGL writes no depth while
    /// that test is disabled.
    /// </summary>
    public const string DepthCopyFragment = """
        #version 330
        uniform sampler2D staticDepth;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texelFetch(staticDepth, ivec2(gl_FragCoord.xy), 0).r;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Depth comes from the rasterised position, so the colour is just a constant. Nothing is
    /// discarded by alpha, so a see-through surface drawn with this casts a solid shadow.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
