/*
 * Loads a shader, sets its light direction once, and remembers the last value sent for each switch
 * so that Prepare uploads only changes. When loading fails, Valid is false and both Prepare and
 * Dispose do nothing.
 */
using System.Numerics;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>One compiled lit program with its light set and its per-draw switches sent only when they change.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly int m_UnlitLoc, m_SoftEdgeLoc;
    /// <summary>
    /// Starts at -1, a value Prepare never passes, so the first 0 or 1 is sent.
    /// </summary>
    private float m_Unlit = -1f, m_SoftEdge = -1f;

    public LitProgram(string vertex, string fragment, Vector3 lightDir)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Valid = Raylib.IsShaderValid(Shader);
        if (!Valid) return;
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDir"), &lightDir, ShaderUniformDataType.Vec3);
        m_UnlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        m_SoftEdgeLoc = Raylib.GetShaderLocation(Shader, "softEdge");
    }

    public Shader Shader { get; }
    public bool Valid { get; }

    public void Prepare(bool unlit, bool softEdge)
    {
        Put(m_UnlitLoc, ref m_Unlit, unlit ? 1f : 0f);
        Put(m_SoftEdgeLoc, ref m_SoftEdge, softEdge ? 1f : 0f);
    }

    private void Put(int location, ref float last, float value)
    {
        // A negative location means the program has no such uniform, as with the batched one,
        // which takes unlit from its vertices.
        if (!Valid || location < 0 || value == last) return;
        last = value;
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
