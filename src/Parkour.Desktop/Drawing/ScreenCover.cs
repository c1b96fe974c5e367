using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using ECamera = Parkour.Engine.Rendering.Camera;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// How much of the screen the world's solid blocks hide, column by column: for each column of
/// <see cref="ColumnWidth"/> pixels, the screen row from which everything down to the bottom edge lies behind
/// solid, square-on blocks. The sky and the backdrop stop there, since software GL pays for every pixel it
/// fills, hidden or not.
/// </summary>
internal sealed class ScreenCover
{
    public const int ColumnWidth = 8;

    // Well inside the depths the world's camera draws (raylib's near and far planes).
    private const float NearestSeen = 0.5f, FarthestSeen = 900f;

    private readonly List<(float left, float right, float top, float bottom)> m_Blocks = new();
    private float[] m_CoveredFrom = [];
    private int m_Height;

    /// <summary>Nothing is hidden (no camera, or a camera turned so that blocks no longer sit square on the screen).</summary>
    public void Clear(int width, int height)
    {
        Resize(width, height);
        Array.Fill(m_CoveredFrom, height);
    }

    /// <summary>Measures the cover of a built render list on a screen of this size.</summary>
    public void Measure(RenderList list, int width, int height)
    {
        Clear(width, height);
        ECamera? camera = list.Camera;
        if (camera == null || !SquareOn(camera.Transform)) return;
        float pixelsPerUnit = height / (2f * MathF.Max(0.01f, camera.OrthographicSize));
        Vec3 eye = list.Eye;

        m_Blocks.Clear();
        IReadOnlyList<RenderItem> solid = list[RenderPass.Opaque];
        for (int i = 0; i < solid.Count; i++)
        {
            if (!BlockRect(solid[i], out float cx, out float cy, out float hx, out float hy, out float front)) continue;
            // A face the camera clips away (behind it, or past its far end) hides nothing.
            if (front - eye.z < NearestSeen || front - eye.z > FarthestSeen) continue;
            // A pixel short on the sides and the top: an edge pixel the block only half covers is still drawn behind it.
            float left = width * 0.5f + (cx - hx - eye.x) * pixelsPerUnit + 1f;
            float right = width * 0.5f + (cx + hx - eye.x) * pixelsPerUnit - 1f;
            float top = height * 0.5f - (cy + hy - eye.y) * pixelsPerUnit + 1f;
            float bottom = height * 0.5f - (cy - hy - eye.y) * pixelsPerUnit;
            if (right > left && bottom > top) m_Blocks.Add((left, right, top, bottom));
        }
        if (m_Blocks.Count == 0) return;

        for (int c = 0; c < m_CoveredFrom.Length; c++)
        {
            float x0 = c * ColumnWidth, x1 = x0 + ColumnWidth;
            // Grow the covered stretch up from the bottom edge through every block that spans the column and
            // reaches it (a block resting on another meets the other's top, set a pixel lower), until no block
            // reaches further.
            float from = height;
            bool grew = true;
            while (grew)
            {
                grew = false;
                foreach ((float left, float right, float top, float bottom) in m_Blocks)
                {
                    float reach = MathF.Max(0f, top);
                    if (left <= x0 && right >= x1 && reach < from && bottom >= from - 1.5f)
                    {
                        from = reach;
                        grew = true;
                    }
                }
            }
            m_CoveredFrom[c] = from;
        }
    }

    /// <summary>The screen row from which the column holding <paramref name="x"/> is hidden (the screen height when it is not).</summary>
    public float At(float x) => m_CoveredFrom.Length == 0 ? m_Height : m_CoveredFrom[Math.Clamp((int)(x / ColumnWidth), 0, m_CoveredFrom.Length - 1)];

    /// <summary>The row from which everything between <paramref name="x0"/> and <paramref name="x1"/> is hidden.</summary>
    public float Below(float x0, float x1)
    {
        if (m_CoveredFrom.Length == 0) return m_Height;
        int first = Math.Clamp((int)MathF.Floor(x0 / ColumnWidth), 0, m_CoveredFrom.Length - 1);
        int last = Math.Clamp((int)MathF.Floor(x1 / ColumnWidth), 0, m_CoveredFrom.Length - 1);
        float lowest = 0f;
        for (int c = first; c <= last; c++) lowest = MathF.Max(lowest, m_CoveredFrom[c]);
        return lowest;
    }

    /// <summary>Columns in runs of the same cover: (first pixel, end pixel, covered from), left to right.</summary>
    public int Runs(Span<(int x0, int x1, float from)> into)
    {
        int n = 0;
        for (int c = 0; c < m_CoveredFrom.Length && n < into.Length; c++)
        {
            if (n > 0 && into[n - 1].from == m_CoveredFrom[c]) into[n - 1].x1 = (c + 1) * ColumnWidth;
            else into[n++] = (c * ColumnWidth, (c + 1) * ColumnWidth, m_CoveredFrom[c]);
        }
        return n;
    }

    public int Columns => m_CoveredFrom.Length;

    private void Resize(int width, int height)
    {
        int columns = Math.Max(1, (width + ColumnWidth - 1) / ColumnWidth);
        if (m_CoveredFrom.Length != columns) m_CoveredFrom = new float[columns];
        m_Height = height;
    }

    // Only a camera looking straight along the depth axis, upright and unscaled, keeps blocks square on the screen.
    private static bool SquareOn(Parkour.Engine.Scene.Transform eye)
    {
        Vec3 forward = eye.Forward, up = eye.Up, scale = eye.LossyScale;
        return MathF.Abs(forward.z - 1f) < 1e-4f && MathF.Abs(up.y - 1f) < 1e-4f
            && MathF.Abs(scale.x - 1f) < 1e-4f && MathF.Abs(scale.y - 1f) < 1e-4f;
    }

    /// <summary>The world rectangle a solid block's face covers, when it faces the camera square on.</summary>
    private static bool BlockRect(in RenderItem item, out float cx, out float cy, out float hx, out float hy, out float front)
    {
        cx = cy = hx = hy = front = 0f;
        if (item.Source is not ShapeRenderer s || s.Shape is not (Shape.Box or Shape.Quad) || s.Sway != 0f) return false;
        System.Numerics.Matrix4x4 m = item.Pose.World;
        // Its own x and y must stay on the screen's x and y, and its depth must not lean into them.
        const float eps = 1e-4f;
        if (MathF.Abs(m.M12) > eps || MathF.Abs(m.M21) > eps || MathF.Abs(m.M31) > eps || MathF.Abs(m.M32) > eps) return false;
        Vec3 off = s.Offset;
        cx = off.x * m.M11 + m.M41;
        cy = off.y * m.M22 + m.M42;
        hx = MathF.Abs(s.Size.x * m.M11) * 0.5f;
        hy = MathF.Abs(s.Size.y * m.M22) * 0.5f;
        float depth = s.Shape == Shape.Quad ? 0.02f : s.Size.z;
        front = off.z * m.M33 + m.M43 - MathF.Abs(depth * m.M33) * 0.5f;
        return true;
    }
}
