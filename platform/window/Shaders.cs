namespace Rodovia.Platform.Window;

/// <summary>The GLSL of the window's shaders (desktop GL 3.3).</summary>
internal static class Shaders
{
    /// <summary>Lamps that light one draw at most (the shader's arrays).</summary>
    public const int MaxLamps = 8;

    /// <summary>Lamps a frame considers (nearest the camera); each draw gets those of them that reach it.</summary>
    public const int FrameLamps = 32;

    /// <summary>
    /// First of the four attribute locations of the instance matrix, the same in every instanced shader: a
    /// mesh's vertex array keeps the instance attributes set by the last draw, and they must not land on its
    /// colours or normals.
    /// </summary>
    public const int InstanceLocation = 10;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 mainST;   // scale xy, offset zw
        uniform vec4 emisST;
        out vec3 fragPos;
        out vec2 uvMain;
        out vec2 uvEmis;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            uvMain = vertexTexCoord * mainST.xy + mainST.zw;
            uvEmis = vertexTexCoord * emisST.xy + emisST.zw;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit vertex shader for instanced draws: each instance brings its own world matrix.</summary>
    public const string LitVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform; // fixed, so every shader drawing a mesh agrees
        uniform mat4 mvp;      // view and projection only, for instanced draws
        uniform vec4 mainST;
        uniform vec4 emisST;
        out vec3 fragPos;
        out vec2 uvMain;
        out vec2 uvEmis;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            uvMain = vertexTexCoord * mainST.xy + mainST.zw;
            uvEmis = vertexTexCoord * emisST.xy + emisST.zw;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * wp;
        }
        """;

    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform; // fixed, so every shader drawing a mesh agrees
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The lit fragment shader that decides each material's features from uniforms (every kind of surface with
    /// one program): the fallback for a material whose compiled variant is not ready.
    /// </summary>
    public static string LitFragment => LitHeader + LitFromUniforms + LitFragmentBody;

    // Gathers of four depth tests in one lookup come with this extension (core from GL 4), where the GL has it.
    // (The extension's name is defined wherever the GL has it, asked for or not.)
    private static string LitHeader => "#version 330\n#extension GL_ARB_gpu_shader5 : enable\n" + (ShadowGathers ? "#define SHADOW_GATHERS\n" : "");

    /// <summary>
    /// Whether lit shaders compiled from now on filter soft shadows with gathers where the GL has them (otherwise
    /// with the nine lookups they stand for, as on a GL without them).
    /// </summary>
    internal static bool ShadowGathers = true;

    /// <summary>
    /// The lit fragment shader compiled for one kind of surface. The software rasteriser shades a block of pixels at
    /// once and runs both sides of a branch, even on a uniform, so the uniform-driven shader pays for every texture
    /// lookup and all the shadow taps of every kernel on every pixel; a variant holds only what its surface uses.
    /// </summary>
    public static string LitFragmentFor(LitVariant v) => LitHeader + FormattableString.Invariant($"""
        #define MAIN_TEX {Bool(v.MainTex)}
        #define EMISSION_MAP {Bool(v.EmissionMap)}
        #define GLOSSY {Bool(v.Gloss)}
        #define UNLIT {Bool(v.Unlit)}
        #define SHADOW_KERNEL {v.Kernel}
        #define LAMP_SLOTS {v.LampSlots}

        """) + LitFragmentBody;

    private static string Bool(bool b) => b ? "true" : "false";

    private const string LitFromUniforms = """
        #define MAIN_TEX (hasMainTex == 1)
        #define EMISSION_MAP (hasEmissionMap == 1)
        #define GLOSSY (gloss > 0.0)
        #define UNLIT (unlit == 1)
        #define SHADOW_KERNEL shadowKernel
        #define LAMP_SLOTS lampCount

        """;

    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec2 uvMain;
        in vec2 uvEmis;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D emissionMap;
        uniform sampler2DShadow shadowMap; // compares as it samples, with bilinear weights
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;      // the way the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int hasEmissionMap;
        uniform int hasMainTex;   // untextured surfaces skip the lookup: sampling is dear in software
        uniform float gloss;
        uniform int unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;    // start, end
        uniform int lampCount;    // the lamps that reach this object, nearest first
        uniform vec4 lampPos[8];  // xyz, range
        uniform vec4 lampColor[8];
        uniform vec4 lampDir[8];  // a spot's axis and the cosine of its half angle; w below -1 for all round
        uniform int shadowKernel; // 0 off, 1 single tap, 2 filtered
        uniform mat4 lightVP;
        uniform float shadowTexel;
        out vec4 finalColor;

        // Percentage-closer filtering with bilinear weights: each lookup tests the 2 x 2 texels around the point and
        // weights them by how far the point lies into its texel, so an edge fades across a texel instead of stepping
        // from one to the next. Kernel 1 is that one lookup; kernel 2 sums nine of them a texel apart, a 4 x 4
        // footprint weighted 1 - f, 1, 1, f along each axis, for wider penumbrae.
        float sunShadow(vec3 n, vec3 toSun) {
            if (SHADOW_KERNEL == 0) return 1.0;
            // The point in the sun's view, from its place: one input fewer to set up for every triangle and to
            // carry to every pixel, which a software rasteriser does on the CPU.
            vec4 inLight = lightVP * vec4(fragPos, 1.0);
            vec3 p = inLight.xyz / inLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, toSun)), 0.0006);
            float z = p.z - bias;
            if (SHADOW_KERNEL == 1) return texture(shadowMap, vec3(p.xy, z));
        #if defined(GL_ARB_gpu_shader5) && defined(SHADOW_GATHERS)
            // The same sixteen texels and weights from four gathers of 2 x 2 tests each, where the GL has them.
            // b: the texel the middle lookup's weights start from, f: how far into it; a gather at the corner
            // between two texels tests those two (x: left top, y: right top, z: right bottom, w: left bottom).
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 b = floor(t);
            vec2 f = t - b;
            vec2 lo = b * shadowTexel, hi = (b + 2.0) * shadowTexel;
            vec2 g = 1.0 - f;
            float lit = dot(textureGather(shadowMap, lo, z), vec4(g.x, 1.0, g.y, g.x * g.y))
                + dot(textureGather(shadowMap, vec2(hi.x, lo.y), z), vec4(1.0, f.x, f.x * g.y, g.y))
                + dot(textureGather(shadowMap, vec2(lo.x, hi.y), z), vec4(g.x * f.y, f.y, 1.0, g.x))
                + dot(textureGather(shadowMap, hi, z), vec4(f.y, f.x * f.y, f.x, 1.0));
            return lit / 9.0;
        #else
            float lit = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++) lit += texture(shadowMap, vec3(p.xy + vec2(x, y) * shadowTexel, z));
            return lit / 9.0;
        #endif
        }

        void main() {
            vec4 base = colDiffuse * fragColor;
            if (MAIN_TEX) base *= texture(texture0, uvMain);
            vec3 col;
            if (UNLIT) {
                col = base.rgb;
            } else {
                vec3 n = normalize(fragNormal);
                vec3 toSun = -sunDir;
                float ndl = max(dot(n, toSun), 0.0);
                float sh = ndl > 0.0 ? sunShadow(n, toSun) : 1.0;
                vec3 light = ambient + sunColor * ndl * sh;
                // A loop of a fixed count is unrolled and reads its lamps directly, where one of a uniform's count
                // would fetch them by index for every pixel, and run its body once even with no lamps at all.
                for (int i = 0; i < LAMP_SLOTS; i++) {
                    vec3 d = lampPos[i].xyz - fragPos;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / lampPos[i].w, 0.0, 1.0);
                    float cosEdge = lampDir[i].w;
                    // A spot (headlights) reaches far in its cone: its light falls off linearly, a bulb's as the square.
                    if (cosEdge > -1.0) att *= smoothstep(cosEdge, cosEdge + (1.0 - cosEdge) * 0.55, dot(-d / max(dist, 0.001), lampDir[i].xyz));
                    else att *= att;
                    light += lampColor[i].rgb * att * (0.25 + 0.75 * max(dot(n, d / max(dist, 0.001)), 0.0));
                }
                col = base.rgb * light;
                if (GLOSSY) {
                    vec3 v = normalize(viewPos - fragPos);
                    float spec = pow(max(dot(n, normalize(toSun + v)), 0.0), 8.0 + gloss * 120.0);
                    col += sunColor * spec * gloss * sh;
                }
            }
            vec3 em = emission;
            if (EMISSION_MAP) em *= texture(emissionMap, uvEmis).rgb;
            col += em;
            float f = clamp((length(viewPos - fragPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            col = mix(col, fogColor, f * f * (3.0 - 2.0 * f));
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>
    /// The sky: one triangle over the whole view, on the far plane, whose corners carry the way the view looks
    /// through them. Drawn after the scene, it shades only the pixels nothing else covers; a dome would cost the
    /// software rasteriser hundreds of clipped triangles over the same pixels.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;   // the corner on the screen, -1 to 3
        uniform mat4 mvp;         // the view and projection of a model at the eye
        out vec3 dir;
        void main() {
            // The point of the far plane behind the corner, from the eye: a plane square to the view, so the way
            // through each pixel is the corners' ways blended straight across the screen.
            vec4 far = inverse(mvp) * vec4(vertexPosition.xy, 1.0, 1.0);
            dir = far.xyz / far.w;
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    /// <summary>The sky's fragment shader, with the field of stars or without it.</summary>
    public static string SkyFragmentFor(bool stars) => "#version 330\n#define STARS " + Bool(stars) + "\n" + SkyFragmentBody;

    private const string SkyFragmentBody = """
        in vec3 dir;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float stars;      // 0 by day, 1 in the dark of night
        out vec4 finalColor;
        void main() {
            vec3 d = normalize(dir);
            float h = d.y;
            float u = 1.0 - clamp(h, 0.0, 1.0);
            vec3 col = h >= 0.0 ? mix(horizon, zenith, 1.0 - u * u * u) : mix(horizon, ground, clamp(-h * 4.0, 0.0, 1.0));
            float s = dot(d, -sunDir);
            if (s > 0.6) col += sunColor * (pow(s, 600.0) * 3.0 + pow(s, 12.0) * 0.25); // only near the sun
            if (STARS && stars > 0.0 && h > 0.02) {
                // A fixed field of stars: a few of the cells of a grid over the sky's directions hold one, its
                // brightness from a hash of the cell, round and fading out low over the horizon's haze.
                vec3 g = d * 300.0;
                vec3 cellId = floor(g);
                float r = fract(sin(dot(cellId, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                if (r > 0.996) {
                    float core = max(0.0, 1.0 - length(fract(g) - 0.5) * 2.2);
                    col += vec3(0.85, 0.88, 1.0) * stars * core * (0.35 + (r - 0.996) * 160.0) * smoothstep(0.02, 0.25, h);
                }
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>Depth only, for the sun's shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Edge smoothing of the finished scene image (a light FXAA) as it is put on the screen.</summary>
    public const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main() {
            vec3 m = texture(texture0, fragTexCoord).rgb;
            vec3 nw = texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texel).rgb;
            vec3 ne = texture(texture0, fragTexCoord + vec2(1.0, -1.0) * texel).rgb;
            vec3 sw = texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * texel).rgb;
            vec3 se = texture(texture0, fragTexCoord + vec2(1.0, 1.0) * texel).rgb;
            float lm = luma(m), lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            // Flat areas, most of the picture, keep their colour (a software rasteriser still pays the edge taps for them).
            if (lmax - lmin < max(0.04, lmax * 0.125)) { finalColor = vec4(m, 1.0) * fragColor; return; }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lmin || lb > lmax) ? a : b, 1.0) * fragColor;
        }
        """;
}
