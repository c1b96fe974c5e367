using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// The programs of the flat 2D fills. Plain-coloured shapes (sky bands, hills, the sun, panels) use a program
/// that only passes the vertex colour on: raylib's own also samples its white texture for every pixel, which
/// under software GL costs as much again as the fill itself, for the same colour. Baked silhouettes (clouds,
/// tree crowns) are stamped with a cutout program: solid where they are and not drawn at all around them, so
/// they need no blending and keep the hard outline of the shapes they were baked from. Each is built the first
/// time it is needed; where one did not build, raylib's own program draws instead.
/// </summary>
internal sealed class BackgroundFill : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string CutoutFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a < 0.5) discard;
            finalColor = vec4(texel.rgb * fragColor.rgb, 1.0);
        }
        """;

    private Shader m_Cutout, m_Flat;
    private bool m_Built, m_Valid, m_FlatBuilt, m_FlatValid;

    /// <summary>
    /// Plain-coloured shapes from here on (they must not be textured: only their colour is drawn); false when the
    /// program did not build and raylib's own draws them.
    /// </summary>
    public bool Flat()
    {
        if (!m_FlatBuilt)
        {
            m_Flat = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
            m_FlatValid = Raylib.IsShaderValid(m_Flat);
            m_FlatBuilt = true;
        }
        if (!m_FlatValid) return false;
        Raylib.BeginShaderMode(m_Flat);
        return true;
    }

    /// <summary>Silhouettes from here on; false when the cutout program did not build (draw the shapes instead).</summary>
    public bool Cutout()
    {
        if (!m_Built)
        {
            m_Cutout = Raylib.LoadShaderFromMemory(Vertex, CutoutFragment);
            m_Valid = Raylib.IsShaderValid(m_Cutout);
            m_Built = true;
        }
        if (!m_Valid) return false;
        Raylib.BeginShaderMode(m_Cutout);
        return true;
    }

    /// <summary>Back to raylib's own program.</summary>
    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (m_Valid) Raylib.UnloadShader(m_Cutout);
        if (m_FlatValid) Raylib.UnloadShader(m_Flat);
    }
}
