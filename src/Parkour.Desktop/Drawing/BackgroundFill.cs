using Raylib_cs;

namespace Parkour.Desktop;

/// <summary>
/// The programs the sky and the backdrop are drawn with. Flat: plain-coloured shapes without raylib's read of a
/// white texture for every pixel. Cutout: baked silhouettes (clouds, tree crowns) drawn solid where they are and
/// not at all around them, so they need no blending and keep the hard outline of the shapes they were baked from.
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

    private const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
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

    private readonly Shader m_Flat, m_Cutout;
    private readonly bool m_FlatValid, m_CutoutValid;

    public BackgroundFill()
    {
        m_Flat = Raylib.LoadShaderFromMemory(Vertex, FlatFragment);
        m_FlatValid = Raylib.IsShaderValid(m_Flat);
        m_Cutout = Raylib.LoadShaderFromMemory(Vertex, CutoutFragment);
        m_CutoutValid = Raylib.IsShaderValid(m_Cutout);
    }

    /// <summary>Plain-coloured shapes from here on (raylib's own program when the flat one did not build).</summary>
    public void Flat()
    {
        if (m_FlatValid) Raylib.BeginShaderMode(m_Flat);
        else Raylib.EndShaderMode();
    }

    /// <summary>Silhouettes from here on; false when the cutout program did not build (draw the shapes instead).</summary>
    public bool Cutout()
    {
        if (!m_CutoutValid) return false;
        Raylib.BeginShaderMode(m_Cutout);
        return true;
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (m_FlatValid) Raylib.UnloadShader(m_Flat);
        if (m_CutoutValid) Raylib.UnloadShader(m_Cutout);
    }
}
