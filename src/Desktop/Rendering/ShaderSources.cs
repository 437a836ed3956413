/*
 * Holds GLSL text as constants, to be compiled in vertex and fragment pairs whose out and in
 * variables match by name. Uniform names are a contract too: raylib fills mvp, matModel and
 * texture0 itself, while LitShader looks up its own by string, so a rename must be made on both
 * sides. ColorHelpers is spliced into the lit and sky fragments, so both end in the same curve: a
 * linear 1.0 becomes 0.8 + 0.2 * (1 - 1/e), about 0.926, before gamma. The full-window fragments
 * read a finished picture and add no encoding.
 */
namespace Sideways.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer's own shaders. Colours arrive linear; output is gamma encoded.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// LitFragment repeats this number as a literal in its three light arrays and its loop bound,
    /// so all of them must change together. Each light takes one slot in each array: position with
    /// range in w, colour with type in w, and direction with the cosine of the outer cone angle in
    /// w. The loop stops at lightCount, so stale data in later slots is not read, and a count above
    /// 8 adds no lights.
    /// </summary>
    public const int MaxLights = 8;

    // Shared colour helpers: a soft knee keeps bright highlights and emission from clipping hard, while colours
    // below 0.8 pass unchanged so that fog, sky and unlit colours match what the scene asked for.
    private const string ColorHelpers = """
        vec3 kneeCurve(vec3 c)
        {
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
        }
        vec3 encodeOutput(vec3 linear) { return pow(kneeCurve(max(linear, 0.0)), vec3(1.0 / 2.2)); }
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        vec3 skyGradient(vec3 d)
        {
            if (d.y >= 0.0) return mix(horizonColor, skyColor, sqrt(d.y));
            return mix(horizonColor, groundColor, sqrt(min(-d.y * 4.0, 1.0)));
        }
        """;

    /// <summary>
    /// Works out the world position once and reuses it for lighting, fog and the shadow lookup,
    /// while gl_Position goes straight from model space through mvp. Normals use matNormal rather
    /// than matModel so that they stay perpendicular to the surface under uneven scaling; their
    /// length is not kept, so the fragment stage normalises them. fragShadowPos is passed on before
    /// the divide by w, which the fragment stage does after interpolation. A uvScale of 2 runs the
    /// texture coordinates over twice their range, which repeats the picture only if the texture
    /// wraps.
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
        uniform mat4 lightVP;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadowPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvScale;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            fragShadowPos = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Texture times vertex colour is decoded to linear before albedo, and light is summed in
    /// linear space, then fogged and encoded last. Unlit surfaces leave early but still get
    /// emission and fog. Points outside the shadow map count as lit. Smoothness 0 to 1 gives a
    /// specular exponent from 2 to 2048. Point light falloff reaches zero exactly at the range, so
    /// the skip there leaves no seam; at half range it is 0.9375² / 3.5, about 0.25. Spot lights
    /// (type above 1.5) reach full strength halfway from the outer cosine to 1: for 0.8, at 0.9.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 albedo;
        uniform vec3 emission;
        uniform float unlit;
        uniform float metallic;
        uniform float smoothness;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float ambientIntensity;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int lightCount;
        uniform vec4 lightPosRange[8];
        uniform vec4 lightColorType[8];
        uniform vec4 lightDirCos[8];
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform int shadowRadius;
        out vec4 finalColor;
        """ + ColorHelpers + """

        float sunShadow(vec3 n, float ndl)
        {
            if (shadowStrength <= 0.0) return 1.0;
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = shadowTexel * (0.6 + 1.5 * sqrt(1.0 - ndl * ndl) / max(ndl, 0.2));
            float lit = 0.0;
            // (2r + 1)² taps: a wider kernel gives softer shadow edges.
            int r = clamp(shadowRadius, 0, 3);
            for (int x = -r; x <= r; x++)
                for (int y = -r; y <= r; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
            lit /= float((2 * r + 1) * (2 * r + 1));
            // Fade out towards the edge of the shadowed area instead of ending in a hard line.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit, shadowStrength * fade);
        }

        vec3 applyFog(vec3 c)
        {
            float f = 1.0 - exp(-fogDensity * length(viewPos - fragPosition));
            return mix(c, fogColor, f);
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 vc = fragColor * tex;
            vec3 base = pow(vc.rgb, vec3(2.2)) * albedo.rgb;
            float alpha = vc.a * albedo.a;
            if (unlit > 0.5)
            {
                finalColor = vec4(encodeOutput(applyFog(base + emission)), alpha);
                return;
            }
            vec3 n = normalize(fragNormal);
            // Our front faces wind clockwise on screen, which OpenGL calls back faces: flip on its "front".
            if (gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 specColor = mix(vec3(0.04), base, metallic);
            vec3 diffColor = base * (1.0 - 0.9 * metallic);
            float shininess = exp2(10.0 * smoothness + 1.0);
            float norm = (shininess + 8.0) / 25.13;

            vec3 color = diffColor * (mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambientIntensity + ambientColor);

            vec3 l = -sunDir;
            float ndl = dot(n, l);
            if (ndl > 0.0)
            {
                vec3 h = normalize(l + v);
                float spec = pow(max(dot(n, h), 0.0), shininess) * norm;
                color += (diffColor + specColor * spec) * sunColor * ndl * sunShadow(n, ndl);
            }

            for (int i = 0; i < 8; i++)
            {
                if (i >= lightCount) break;
                vec3 toLight = lightPosRange[i].xyz - fragPosition;
                float d = length(toLight);
                float range = lightPosRange[i].w;
                if (d >= range) continue;
                vec3 li = toLight / max(d, 1e-4);
                float ndli = dot(n, li);
                if (ndli <= 0.0) continue;
                float x = d / range;
                float window = clamp(1.0 - x * x * x * x, 0.0, 1.0);
                float att = window * window / (1.0 + 10.0 * x * x);
                if (lightColorType[i].w > 1.5)
                {
                    float outer = lightDirCos[i].w;
                    att *= smoothstep(outer, mix(outer, 1.0, 0.5), dot(-li, lightDirCos[i].xyz));
                }
                vec3 h = normalize(li + v);
                float spec = pow(max(dot(n, h), 0.0), shininess) * norm;
                color += (diffColor + specColor * spec) * lightColorType[i].rgb * ndli * att;
            }

            // A cheap sky reflection makes paint and metal read as shiny.
            float ndv = max(dot(n, v), 0.0);
            vec3 fresnel = specColor + (1.0 - specColor) * pow(1.0 - ndv, 5.0);
            color += skyGradient(reflect(-v, n)) * fresnel * smoothness * smoothness;

            color += emission;
            finalColor = vec4(encodeOutput(applyFog(color)), alpha);
        }
        """;

    /// <summary>
    /// Passes no variables on, because SkyFragment finds its view direction from the pixel
    /// position. The geometry only decides which pixels are covered, so its shape and texture
    /// coordinates do not affect the colours.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Rebuilds each pixel's view ray: x = 960 in a 1280-wide target gives ndc.x = 0.5. For the
    /// rays to match the camera, camRight and camUp must already be scaled to half the view's width
    /// and height at distance one, and resolution must be the size of the target drawn to. The
    /// sun's disc is full within about 1.1 degrees of its centre and gone by 1.7, with two wider
    /// glows around it. Stars come from hashing the direction in cells of 1/320, so they stay fixed
    /// in the sky; roughly one cell in 400 passes the 0.9975 threshold.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunDisc;
        uniform float stars;
        uniform vec3 fogColor;
        uniform float horizonFog;
        out vec4 finalColor;
        """ + ColorHelpers + """

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 d = normalize(camForward + camRight * ndc.x + camUp * ndc.y);
            vec3 c = skyGradient(d);
            float s = max(dot(d, -sunDir), 0.0);
            c += sunColor * sunDisc * (smoothstep(0.99955, 0.9998, s) * 6.0 + pow(s, 400.0) * 0.8 + pow(s, 12.0) * 0.08);
            if (stars > 0.0 && d.y > 0.0)
            {
                vec3 q = floor(d * 320.0);
                float h = fract(sin(dot(q, vec3(12.9898, 78.233, 45.164))) * 43758.5453);
                float twinkle = fract(h * 71.3);
                c += vec3(step(0.9975, h) * stars * (0.4 + 0.6 * twinkle) * smoothstep(0.02, 0.3, d.y));
            }
            // Distant fogged ground blends into the sky near the horizon.
            c = mix(c, fogColor, horizonFog * (1.0 - smoothstep(0.0, 0.18, abs(d.y))));
            finalColor = vec4(encodeOutput(c), 1.0);
        }
        """;

    /// <summary>
    /// Only the position matters here, since the pass is about depth. Where the result is sampled
    /// as the lit shader's shadowMap, mvp must combine the model matrix with the same light matrix
    /// given there as lightVP; otherwise the depths compared in sunShadow belong to different
    /// points.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant; the useful result is the depth that rasterisation writes by
    /// itself, as gl_FragDepth is left alone. No texture is read and nothing is discarded, so
    /// transparent parts of a texture write depth like solid ones.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Full-window pass over the world's own target (raylib's sprite attributes and uniforms).
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The world stretched over the window as it is; opaque, whatever alpha the effects left in the target.
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
        """;

    // Edge smoothing from the picture alone: where the brightness changes sharply, blend along the edge's direction.
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const float SpanMax = 8.0;
        const float ReduceMul = 1.0 / 8.0;
        const float ReduceMin = 1.0 / 128.0;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 p) { return texture(texture0, p).rgb; }
        void main()
        {
            vec2 p = fragTexCoord;
            float nw = luma(at(p + vec2(-1.0, -1.0) * texel));
            float ne = luma(at(p + vec2(1.0, -1.0) * texel));
            float sw = luma(at(p + vec2(-1.0, 1.0) * texel));
            float se = luma(at(p + vec2(1.0, 1.0) * texel));
            vec3 centre = at(p);
            float m = luma(centre);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(centre, 1.0); return; }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.25 * ReduceMul, ReduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax)) * texel;
            vec3 a = 0.5 * (at(p + dir * (1.0 / 3.0 - 0.5)) + at(p + dir * (2.0 / 3.0 - 0.5)));
            vec3 b = a * 0.5 + 0.25 * (at(p - dir * 0.5) + at(p + dir * 0.5));
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;
}
