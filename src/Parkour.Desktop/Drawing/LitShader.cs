namespace Parkour.Desktop.Drawing;

/// <summary>
/// Soft directional light with a sky/ground fill: shapes read as solid without harsh shadows. Three programs
/// share it: <see cref="Painted"/> also paints a box's face towards the camera (top strip, outline, shade towards
/// its foot, speckle and patterns, measured in world units so big and small blocks match); <see cref="Plain"/>
/// lights textured and soft-edged draws; <see cref="Batched"/> lights many plain shapes sent in one draw, each
/// vertex carrying its colour and whether it is lit. Software GL runs every line of a shader for every pixel,
/// taken branch or not, so the face paint lives only in the programs of the draws that use it, and each of those
/// holds only the paint features its faces use.
/// </summary>
internal static class LitShader
{
    /// <summary>The painted program for one set of paint features (see <see cref="PaintFeatures"/>).</summary>
    public static string Painted(int features) => Fragment(painted: true).Replace("#version 330\n", "#version 330\n" + PaintFeatures.Defines(features), StringComparison.Ordinal);

    public static string Plain => Fragment(painted: false);

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Vertices already in the world: the colour comes with each vertex, unlit in the texture's u.</summary>
    public const string BatchedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragUnlit;
        void main()
        {
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragUnlit = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Batched = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragUnlit;
        uniform vec3 lightDir;
        out vec4 finalColor;
        """ + Light + """

        void main()
        {
            finalColor = vec4(light(fragColor.rgb, normalize(fragNormal), fragUnlit), fragColor.a);
        }
        """;

    // A touch of rim light keeps silhouettes apart from a sky of a similar colour.
    private const string Light = """

        vec3 light(vec3 col, vec3 n, float unlitShare)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = col * (0.40 + 0.20 * sky + 0.52 * diffuse);
            float edge = 1.0 - max(n.z, 0.0);
            float rim = edge * edge * edge * 0.08;
            return mix(lit + rim, col, unlitShare);
        }
        """;

    private const string FragmentHead = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float unlit;
        uniform float softEdge;
        out vec4 finalColor;
        """;

    private const string PaintHead = """

        // Face paint: size of the face in world units, then strip, outline, depth shade, grain, pattern.
        uniform vec2 faceSize;
        uniform vec4 topColor;
        uniform vec4 paint;        // x top strip height, y edge shade, z depth shade, w grain
        uniform vec4 patternColor;
        uniform vec2 pattern;      // x kind (0 none, 1 checker, 2 stripes, 3 bricks), y cell size

        """;

    private const string PaintFunctions = """
        // Arithmetic hash: no trigonometry, it runs on every pixel of the ground.
        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }

        float checker(vec2 q) { return mod(floor(q.x) + floor(q.y), 2.0); }
        float stripes(vec2 q) { return step(0.5, fract((q.x + q.y) * 0.5)); }

        // Bricks twice as wide as tall, every other row half a brick along; the mortar is the pattern colour.
        float bricks(vec2 q)
        {
            float row = floor(q.y);
            vec2 b = vec2(fract(q.x * 0.5 + 0.5 * mod(row, 2.0)) * 2.0, fract(q.y));
            return 1.0 - step(0.08, b.x) * step(b.x, 1.92) * step(0.1, b.y) * step(b.y, 0.9);
        }

        vec3 facePaint(vec3 col)
        {
            vec2 halfSize = faceSize * 0.5;
            vec2 p = fragLocal.xy * faceSize;           // world units from the face's centre
            float fromTop = halfSize.y - p.y;
            float fromEdge = min(halfSize.x - abs(p.x), halfSize.y - abs(p.y));
            float aa = max(fwidth(fromTop), 1e-4);

        #if PATTERN < 0
            if (pattern.x > 0.5)
            {
                vec2 q = (p + halfSize) / max(pattern.y, 0.01);
                float on = pattern.x < 1.5 ? checker(q) : pattern.x < 2.5 ? stripes(q) : bricks(q);
                col = mix(col, patternColor.rgb, on * patternColor.a);
            }
        #elif PATTERN > 0
            vec2 q = (p + halfSize) / max(pattern.y, 0.01);
        #if PATTERN == 1
            float on = checker(q);
        #elif PATTERN == 2
            float on = stripes(q);
        #else
            float on = bricks(q);
        #endif
            col = mix(col, patternColor.rgb, on * patternColor.a);
        #endif
        #if GRAIN
            float n = noise(p * 2.7) * 0.6 + hash(floor(p * 11.0)) * 0.4;
            col *= 1.0 + (n - 0.5) * 0.35 * paint.w;
        #endif

            float strip = paint.x;
        #if DEPTH
            col *= 1.0 - min(paint.z * max(fromTop - strip, 0.0), 0.5);
        #endif

        #if STRIP
            if (strip > 0.0)
            {
                // A wavy lower edge, like turf hanging over the soil, and a thin shadow under it.
                // Thin strips (paint, a plank's edge) stay straight; only turf gets the ragged edge.
                float ragged = clamp(strip / 0.4, 0.0, 1.0);
                float lip = strip + ragged * (0.07 * sin(p.x * 4.1) + 0.05 * sin(p.x * 9.7 + 1.3));
                float shadow = 1.0 - 0.22 * (1.0 - smoothstep(0.0, 0.16, fromTop - lip));
                col *= mix(1.0, shadow, step(lip, fromTop));
                vec3 turf = topColor.rgb * (1.0 + 0.14 * smoothstep(lip, 0.0, fromTop));
        #if GRAIN
                turf *= 1.0 + (hash(floor(p * vec2(9.0, 4.0))) - 0.5) * 0.16 * paint.w;
        #endif
                col = mix(col, turf, (1.0 - smoothstep(lip - aa, lip + aa, fromTop)) * topColor.a);
            }
        #endif

        #if EDGE
            {
                // A dark outline, and a bright bevel just inside the top edge catching the sun.
                float outline = 1.0 - smoothstep(0.0, 0.07 + aa, fromEdge);
                float bevel = (1.0 - smoothstep(0.0, 0.1, fromTop - 0.05)) * step(0.05, fromTop);
                col *= 1.0 - paint.y * outline;
                col += bevel * paint.y * 0.25;
            }
        #endif
            return col;
        }

        """;

    // Painted faces are never textured: their program reads the colour alone (a texture read is a good part of a
    // software-GL pixel), and fades towards the outline only in the programs of soft-edged shapes.
    private static string Fragment(bool painted) => FragmentHead + (painted ? PaintHead + PaintFunctions : "") + Light + (painted ? """

        void main()
        {
            vec4 base = colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 col = base.rgb;
            if (abs(fragLocalNormal.z) > 0.5 && faceSize.x > 0.0) col = facePaint(col);
            float alpha = base.a;
        #if SOFT_EDGE
            if (softEdge > 0.5) alpha *= pow(max(n.z, 0.0), 1.6);
        #endif
            finalColor = vec4(light(col, n, unlit), alpha);
        }
        """ : """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 col = base.rgb;
            float alpha = base.a;
            if (softEdge > 0.5) alpha *= pow(max(n.z, 0.0), 1.6);
            finalColor = vec4(light(col, n, unlit), alpha);
        }
        """);
}
