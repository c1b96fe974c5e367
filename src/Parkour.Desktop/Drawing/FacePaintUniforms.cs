/*
 * Looks up the uniform locations once at construction; Set then packs the paint into vectors and
 * uploads those that differ from the last ones sent. A program keeps its uniforms between draws,
 * so each instance serves one shader and its remembered values hold only while nothing else writes
 * these uniforms. DrawContext calls Set before drawing the mesh.
 */
using System.Numerics;
using Parkour.Engine.Rendering;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// A painted program's face-paint values. Most draws in a row share them, so each value goes to the shader
/// only when it changes.
/// </summary>
internal sealed unsafe class FacePaintUniforms
{
    private readonly Shader m_Shader;
    private readonly bool m_Valid;
    private readonly int m_FaceSizeLoc, m_TopColorLoc, m_PaintLoc, m_PatternColorLoc, m_PatternLoc;

    /// <summary>
    /// Ordinary sizes and colours are never -1, so the first Set finds a difference and uploads.
    /// </summary>
    private Vector2 m_FaceSize = new(-1f), m_Pattern = new(-1f);
    private Vector4 m_TopColor = new(-1f), m_PaintValues = new(-1f), m_PatternColor = new(-1f);

    public FacePaintUniforms(Shader shader, bool valid)
    {
        m_Shader = shader;
        m_Valid = valid;
        // The locations then stay 0, which can be a real uniform's location, so uploads check
        // m_Valid.
        if (!valid) return;
        m_FaceSizeLoc = Raylib.GetShaderLocation(shader, "faceSize");
        m_TopColorLoc = Raylib.GetShaderLocation(shader, "topColor");
        m_PaintLoc = Raylib.GetShaderLocation(shader, "paint");
        m_PatternColorLoc = Raylib.GetShaderLocation(shader, "patternColor");
        m_PatternLoc = Raylib.GetShaderLocation(shader, "pattern");
    }

    /// <summary>The shape's paint on a face of the given size in world units.</summary>
    public void Set(SurfacePaint s, Vector2 faceSize)
    {
        // The same paint on a 2×1 face, then a 3×1 face, sends only the size the second time.
        SetFaceSize(faceSize);
        Put(m_TopColorLoc, ref m_TopColor, ToVector(s.TopColor));
        Put(m_PaintLoc, ref m_PaintValues, new Vector4(s.TopThickness, s.EdgeShade, s.DepthShade, s.Grain));
        Put(m_PatternColorLoc, ref m_PatternColor, ToVector(s.PatternColor));
        Vector2 pattern = new((float)s.Pattern, s.PatternScale);
        if (pattern != m_Pattern && m_Valid)
        {
            m_Pattern = pattern;
            Raylib.SetShaderValue(m_Shader, m_PatternLoc, &pattern, ShaderUniformDataType.Vec2);
        }
    }

    private void SetFaceSize(Vector2 size)
    {
        if (size == m_FaceSize || !m_Valid) return;
        m_FaceSize = size;
        Raylib.SetShaderValue(m_Shader, m_FaceSizeLoc, &size, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// The ref must be the field paired with this location, or a stale comparison would suppress a
    /// needed upload.
    /// </summary>
    private void Put(int location, ref Vector4 last, Vector4 value)
    {
        if (value == last || !m_Valid) return;
        last = value;
        Raylib.SetShaderValue(m_Shader, location, &value, ShaderUniformDataType.Vec4);
    }

    private static Vector4 ToVector(Parkour.Engine.Numerics.Color c) => new(c.r, c.g, c.b, c.a);
}
