/*
 * Turns level outlines and the runner's road from world points into window pixels through a
 * ViewProjection, and lays out two blocks of text directly in pixels. It keeps no state between
 * calls except the font, so MakeMode passes in the current data on each draw. MakeMode draws the
 * world shapes first, so the text panels cover them. DrawHelp has to run before DrawPanel, because
 * the value it returns is the panel's `bottom`.
 */
using System.Numerics;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Game.Making;
using Raylib_cs;

namespace Parkour.Desktop.Making;

/// <summary>Draws make mode over the frame: outlines by kind, the solution's road with its deaths, the check's panel and the help line.</summary>
internal sealed class MakeOverlay(Font font)
{
    private const int TextSize = 18;
    private const int Margin = 14;

    private static readonly Raylib_cs.Color s_Solid = new(40, 235, 255, 230);
    private static readonly Raylib_cs.Color s_Trigger = new(255, 150, 40, 230);
    private static readonly Raylib_cs.Color s_Finish = new(90, 255, 110, 240);
    private static readonly Raylib_cs.Color s_Start = new(255, 255, 255, 240);
    private static readonly Raylib_cs.Color s_Bounds = new(255, 60, 200, 220);
    private static readonly Raylib_cs.Color s_Road = new(255, 230, 40, 235);
    private static readonly Raylib_cs.Color s_Death = new(255, 40, 40, 255);
    private static readonly Raylib_cs.Color s_Panel = new(14, 18, 28, 200);
    private static readonly Raylib_cs.Color s_FailedPanel = new(110, 24, 28, 220);
    private static readonly Raylib_cs.Color s_Text = new(255, 255, 255, 255);

    /// <summary>
    /// Bounds has no case of its own: it takes the fallback colour, as would a kind added without a
    /// case here.
    /// </summary>
    public static Raylib_cs.Color ColourOf(OutlineKind kind) => kind switch
    {
        OutlineKind.Solid => s_Solid,
        OutlineKind.Trigger => s_Trigger,
        OutlineKind.Finish => s_Finish,
        OutlineKind.StartPoint => s_Start,
        _ => s_Bounds,
    };

    public void DrawOutlines(IReadOnlyList<Outline> outlines, ViewProjection view)
    {
        foreach (Outline o in outlines)
        {
            Raylib_cs.Color colour = ColourOf(o.Kind);
            float thick = o.Kind == OutlineKind.Bounds ? 3f : 2f;
            // The modulo closes the shape: with four corners, the last line runs from corner 3
            // back to corner 0.
            for (int i = 0; i < o.Corners.Count; i++)
                Raylib.DrawLineEx(view.ToScreen(o.Corners[i]), view.ToScreen(o.Corners[(i + 1) % o.Corners.Count]), thick, colour);
        }
    }

    public void DrawTrack(RunnerRoad track, ViewProjection view)
    {
        // Pieces are drawn apart, so no line joins the end of one to the start of the next; a
        // piece of one point draws nothing.
        foreach (IReadOnlyList<Vec2> piece in track.Pieces)
            for (int i = 1; i < piece.Count; i++)
                Raylib.DrawLineEx(view.ToScreen(piece[i - 1]), view.ToScreen(piece[i]), 3f, s_Road);
        foreach (Vec2 death in track.Deaths)
        {
            Vector2 c = view.ToScreen(death);
            // Added after the projection, so this is in pixels and the cross keeps its size at any
            // zoom.
            const float r = 9f;
            Raylib.DrawLineEx(c + new Vector2(-r, -r), c + new Vector2(r, r), 4f, s_Death);
            Raylib.DrawLineEx(c + new Vector2(-r, r), c + new Vector2(r, -r), 4f, s_Death);
        }
    }

    /// <summary>The check's lines in a panel at the lower left, above the help; red when the level fails.</summary>
    public void DrawPanel(IReadOnlyList<string> lines, int w, int bottom, bool passed)
    {
        if (lines.Count == 0) return;
        float width = 0f;
        foreach (string line in lines) width = MathF.Max(width, Raylib.MeasureTextEx(font, line, TextSize, 0).X);
        // Keeps the panel inside the window: at w = 1280 the cap is 1224, so the rectangle spans
        // 14 to 1266.
        width = MathF.Min(width, w - 4 * Margin);
        int height = lines.Count * (TextSize + 4) + Margin;
        int top = bottom - Margin - height;
        Raylib.DrawRectangle(Margin, top, (int)width + 2 * Margin, height, passed ? s_Panel : s_FailedPanel);
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawTextEx(font, lines[i], new Vector2(2 * Margin, top + Margin / 2 + i * (TextSize + 4)), TextSize, 0, s_Text);
    }

    /// <summary>The help along the bottom, its parts wrapped to the window's width; returns where its band begins.</summary>
    public int DrawHelp(IReadOnlyList<string> parts, int w, int h)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string part in parts)
        {
            string longer = line.Length == 0 ? part : line + ",  " + part;
            // The length test stops a part wider than the window from pushing out an empty line
            // first; such a part gets a line to itself.
            if (line.Length > 0 && Raylib.MeasureTextEx(font, longer, TextSize, 0).X > w - 2 * Margin)
            {
                lines.Add(line);
                line = part;
            }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        // With h = 720 and two lines, top is 720 - 44 - 14 = 662, and the band starts 6 pixels
        // higher, at 656.
        int top = h - lines.Count * (TextSize + 4) - Margin;
        Raylib.DrawRectangle(0, top - 6, w, h - top + 6, s_Panel);
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawTextEx(font, lines[i], new Vector2(Margin, top + i * (TextSize + 4)), TextSize, 0, s_Text);
        return top - 6;
    }
}
