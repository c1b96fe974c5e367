/*
 * Turns a string, a box and a pixel size into placed lines of text, for both world text and the
 * UI. Callers try TryDrawLine first and call Draw when it returns false. Both take their positions
 * from FirstLineY and LineX, so either way the text lands on the same pixels; only Draw splits and
 * wraps, through Lines.
 */
using System.Numerics;
using System.Text;
using Parkour.Engine.UI;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>Draws aligned, wrapped text with a font at a pixel size.</summary>
internal static class TextLayout
{
    private const float SpacingFactor = 0.02f;

    // The longest text drawn as one line straight from its characters.
    private const int MaxLineChars = 64;

    public static void Draw(Font font, string text, Rectangle box, float size, TextAlignment align, Raylib_cs.Color color, bool wrap = true)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f) return;
        float spacing = size * SpacingFactor;
        // With wrapping off no width is too great, so only the text's own line breaks split it.
        List<string> lines = Lines(font, text, wrap ? box.Width : float.MaxValue, size, spacing);
        float lineHeight = size * 1.15f;
        float y = FirstLineY(box, size, align, lines.Count);
        foreach (string line in lines)
        {
            float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
            // Whole pixels for each line's start; y itself stays unrounded, so the error does not
            // add up from line to line.
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(LineX(box, align, w)), MathF.Round(y)), size, spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Draws text that is one short line fitting the box (a clock, a label) from its characters, with no string made;
    /// the same picture as <see cref="Draw"/>. False, with nothing drawn, for any other text.
    /// </summary>
    public static unsafe bool TryDrawLine(Font font, ReadOnlySpan<char> text, Rectangle box, float size, TextAlignment align, Raylib_cs.Color color, bool wrap = true)
    {
        // True here means nothing is left to do, which spares the caller a useless call to Draw.
        if (text.IsEmpty || size <= 0.5f) return true;
        if (text.Length > MaxLineChars || text.IndexOfAny('\n', '\r') >= 0) return false;
        // A UTF-16 char takes at most 3 bytes in UTF-8 (a surrogate pair takes 4 for two), so 64
        // chars need at most 192, plus the closing zero that raylib reads up to.
        Span<byte> utf8 = stackalloc byte[MaxLineChars * 3 + 1];
        int length = Encoding.UTF8.GetBytes(text, utf8);
        utf8[length] = 0;
        float spacing = size * SpacingFactor;
        fixed (byte* line = utf8)
        {
            float w = Raylib.MeasureTextEx(font, (sbyte*)line, size, spacing).X;
            // Text too wide must leave before anything is drawn, or Draw would paint over it.
            if (wrap && !(w <= box.Width)) return false;
            float y = FirstLineY(box, size, align, 1);
            Raylib.DrawTextEx(font, (sbyte*)line, new Vector2(MathF.Round(LineX(box, align, w)), MathF.Round(y)), size, spacing, color);
        }
        return true;
    }

    private static float FirstLineY(Rectangle box, float size, TextAlignment align, int lineCount)
    {
        float lineHeight = size * 1.15f;
        // The gap after the last line does not count: two lines at size 20 take 2 * 23 - 3 = 43
        // pixels.
        float total = lineHeight * lineCount - (lineHeight - size);
        return ((int)align / 3) switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) * 0.5f,
            _ => box.Y + box.Height - total,
        };
    }

    private static float LineX(Rectangle box, TextAlignment align, float width) => ((int)align % 3) switch
    {
        0 => box.X,
        1 => box.X + (box.Width - width) * 0.5f,
        _ => box.X + box.Width - width,
    };

    /// <summary>
    /// Breaks greedily at spaces, measuring the line with each next word added. An empty paragraph
    /// stays as a blank line.
    /// </summary>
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
                // A word wider than the box still gets a line of its own and sticks out, since
                // words are not split.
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
