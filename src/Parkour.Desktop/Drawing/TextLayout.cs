using System.Numerics;
using Parkour.Engine;
using Raylib_cs;

namespace Parkour.Desktop;

/// <summary>Draws aligned, wrapped text with a font at a pixel size.</summary>
internal static class TextLayout
{
    private const float SpacingFactor = 0.02f;

    public static void Draw(Font font, string text, Rectangle box, float size, TextAlignment align, Raylib_cs.Color color, bool wrap = true)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f) return;
        float spacing = size * SpacingFactor;
        List<string> lines = Lines(font, text, wrap ? box.Width : float.MaxValue, size, spacing);
        float lineHeight = size * 1.15f;
        float total = lineHeight * lines.Count - (lineHeight - size);
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) * 0.5f,
            _ => box.Y + box.Height - total,
        };
        foreach (string line in lines)
        {
            float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
            float x = col switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) * 0.5f,
                _ => box.X + box.Width - w,
            };
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            y += lineHeight;
        }
    }

    private static List<string> Lines(Font font, string text, float maxWidth, float size, float spacing)
    {
        var result = new List<string>();
        foreach (string paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (Raylib.MeasureTextEx(font, paragraph, size, spacing).X <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }
            string current = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > maxWidth)
                {
                    result.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            result.Add(current);
        }
        return result;
    }
}
