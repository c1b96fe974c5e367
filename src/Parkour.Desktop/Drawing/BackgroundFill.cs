using Raylib_cs;

namespace Parkour.Desktop;

/// <summary>
/// The program baked silhouettes (clouds, tree crowns) are stamped with: solid where they are and not drawn at
/// all around them, so they need no blending and keep the hard outline of the shapes they were baked from.
/// Plain-coloured sky and backdrop shapes use raylib's own program. Built the first time it is needed, so a
/// scene without silhouettes never waits for it.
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

    private Shader m_Cutout;
    private bool m_Built, m_Valid;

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

    /// <summary>Back to plain shapes.</summary>
    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (m_Valid) Raylib.UnloadShader(m_Cutout);
    }
}
