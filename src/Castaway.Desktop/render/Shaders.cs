namespace Castaway.Desktop;

/// <summary>GLSL sources. Software GL draws these fine; without them spheres read as flat discs.</summary>
public static class Shaders
{
    public const int MaxPointLights = 4;

    /// <summary>
    /// The lit surface's vertex program; with <paramref name="vertexFog"/> it also works out the fog at each
    /// corner, for meshes whose triangles are small enough that the fog does not bend across one.
    /// </summary>
    public static string LitVertex(bool vertexFog) => $"#version 330\n#define VERTEX_FOG {(vertexFog ? 1 : 0)}\n" + LitVertexBody;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        #if VERTEX_FOG
        uniform vec3 viewPos;
        uniform float fogDensity;
        out float fragFog;
        #endif
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
        #if VERTEX_FOG
            float haze = fogDensity * length(viewPos - fragPos);
            fragFog = clamp(exp(-haze * haze), 0.0, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// How far the fog may climb across one triangle (density times the triangle's longest side) for it to be
    /// worked out at the corners: the straight blend between them then misses by under a thousandth.
    /// </summary>
    public const float VertexFogSpan = 0.06f;

    /// <summary>
    /// The lit surface shader made for one surface pattern and one number of point lights. Software GL runs
    /// every branch of a shader for every pixel whatever a uniform picks, so each pattern and light count gets
    /// its own program with only its own work in it.
    /// </summary>
    /// <remarks>
    /// <paramref name="still"/> is for the merged scenery and the ground: wound for the mirror, never glowing,
    /// unlit or filled, so those terms are left out; <paramref name="vertexFog"/> takes the fog from the corners.
    /// </remarks>
    public static string LitFragment(int pattern, int points, int dirs = 2, bool still = false, bool vertexFog = false) =>
        $"#version 330\n#define PATTERN {pattern}\n#define POINTS {Math.Clamp(points, 0, MaxPointLights)}\n#define DIRS {Math.Clamp(dirs, 1, 2)}\n"
        + $"#define HASH_SIZE {HashSize}.0\n#define STILL {(still ? 1 : 0)}\n#define VERTEX_FOG {(vertexFog ? 1 : 0)}\n" + LitFragmentBody;

    /// <summary>Side of the hash texture: whole points from -HashSize/2 to HashSize/2 - 1 each way, repeating beyond.</summary>
    public const int HashSize = 2048;

    /// <summary>
    /// Fills the hash texture: each texel holds the surface patterns' hash of its whole point, worked out by the
    /// same expression on the same renderer as a pattern once did per pixel, four times a noise.
    /// </summary>
    public const string HashFragment = """
        #version 330
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        void main() {
            vec2 t = floor(gl_FragCoord.xy);
            vec2 p = t - step(vec2(2048.0 / 2.0), t) * 2048.0;
            finalColor = vec4(vec3(hash(p)), 1.0);
        }
        """;

    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        // Toward each sun or moon (normalised), and its colour; a second one only where the scene has it.
        uniform vec3 lightTo[DIRS];
        uniform vec3 lightColor[DIRS];
        #if POINTS > 0
        uniform vec3 pointPos[POINTS];
        uniform vec3 pointColor[POINTS];
        uniform float pointRange[POINTS];
        #endif
        uniform vec3 fogColor;
        #if VERTEX_FOG
        in float fragFog;
        #else
        uniform float fogDensity;
        #endif
        #if !STILL
        uniform float emission;
        uniform int unlit;
        uniform int wound;
        uniform vec3 fill;
        #endif
        uniform vec2 patternOffset;
        uniform float time;
        // The hash of every whole point, made once (HashFragment): one smooth lookup is the noise.
        uniform sampler2D texture0;
        out vec4 finalColor;
        float noise(vec2 p) {
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            // Between the hashes of the four whole points around p, eased: the filter does the mixing.
            return texture(texture0, (floor(p) + u + 0.5) * (1.0 / HASH_SIZE)).r;
        }
        void main() {
            vec4 base = colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // Through the view's mirror a counter-clockwise mesh shows its outside as a back face;
            // the merged batches and the terrain are wound the other way for it (wound == 1).
            // Whichever side is seen is lit as that side.
        #if STILL
            if (!gl_FrontFacing) n = -n;
        #else
            if (gl_FrontFacing == (wound == 0)) n = -n;
        #endif
        #if !STILL || !VERTEX_FOG || PATTERN == 1
            vec3 eyeVec = viewPos - fragPos;
            float dist = length(eyeVec);
            vec3 toEye = eyeVec / max(dist, 1e-6);
        #endif
        #if PATTERN == 1
            // Water: slow crossing swells and bright crests that scroll with the offset.
            vec2 p = fragPos.xz * 0.18 + patternOffset * 6.0;
            float w = sin(p.x * 2.1 + p.y * 0.7 + time * 0.8) * sin(p.y * 1.7 - p.x * 0.4 - time * 0.6);
            float crest = smoothstep(0.55, 0.95, w);
            base.rgb = mix(base.rgb * 0.9, base.rgb * 1.25 + vec3(0.08), crest);
            n = normalize(n + vec3(0.12 * cos(p.x * 2.1), 0.0, 0.12 * sin(p.y * 1.7)));
        #elif PATTERN == 2
            // Sand: wind ripples and a fine grain.
            vec2 p = fragPos.xz;
            float ripple = sin(p.x * 1.6 + sin(p.y * 0.35) * 2.0) * 0.035;
            base.rgb *= 0.95 + ripple + (noise(p * 5.0) - 0.5) * 0.07;
        #elif PATTERN == 3
            // Ground: broad patches so wide fields do not read as flat paint, and grain up close.
            vec2 p = fragPos.xz;
            float patches = noise(p * 0.08) * 0.6 + noise(p * 0.31) * 0.4;
            float sandy = smoothstep(0.1, 0.25, base.r - base.g * 0.75);
            float grain = noise(p * 2.3) * 0.6 + noise(p * 6.1) * 0.4;
            base.rgb *= 0.9 + patches * 0.16 + (grain - 0.5) * mix(0.06, 0.1, sandy);
        #elif PATTERN == 4
            // Bark: streaks running up the trunk.
            base.rgb *= 0.86 + 0.2 * noise(vec2((fragPos.x + fragPos.z) * 7.0, fragPos.y * 0.9));
        #endif
            vec3 light = ambient;
            float shine = 0.0;
            for (int i = 0; i < DIRS; i++) {
                vec3 l = lightTo[i];
                // Wrapped diffuse keeps the shadow side soft, as a sunny cartoon look wants.
                float d = max(dot(n, l) * 0.8 + 0.2, 0.0);
                light += lightColor[i] * d;
        #if PATTERN == 1
                shine += pow(max(dot(reflect(-l, n), toEye), 0.0), 48.0) * length(lightColor[i]);
        #endif
            }
        #if !STILL
            // Zero but on the player: a soft light from the eye, so he reads against a dark night.
            light += fill * max(dot(n, toEye) * 0.7 + 0.3, 0.0);
        #endif
        #if POINTS > 0
            for (int i = 0; i < POINTS; i++) {
                vec3 d = pointPos[i] - fragPos;
                float dl = length(d);
                float fall = clamp(1.0 - dl / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dl, 0.001)), 0.0) * fall * fall;
            }
        #endif
        #if STILL
            vec3 rgb = base.rgb * light + vec3(shine * 0.6);
        #else
            vec3 rgb = unlit == 1 ? base.rgb : base.rgb * light + vec3(shine * 0.6);
            rgb = mix(rgb, base.rgb * 1.2, clamp(emission, 0.0, 1.0));
        #endif
        #if VERTEX_FOG
            rgb = mix(fogColor, rgb, fragFog);
        #else
            float haze = fogDensity * dist;
            float fog = exp(-haze * haze);
            rgb = mix(fogColor, rgb, clamp(fog, 0.0, 1.0));
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>Eats a 2D picture with noise-shaped holes as <c>amount</c> goes from 0 to 1.</summary>
    public const string DissolveFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float amount;
        uniform float cell;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p) {
            vec2 i = floor(p); vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 p = gl_FragCoord.xy / cell;
            float n = noise(p) * 0.65 + noise(p * 2.3) * 0.35;
            if (n < amount) discard;
            // A warm rim glows at the edge of each hole.
            float rim = smoothstep(amount + 0.08, amount, n) * step(0.001, amount);
            finalColor = vec4(mix(c.rgb, vec3(1.0, 0.85, 0.4), rim), c.a);
        }
        """;
}
