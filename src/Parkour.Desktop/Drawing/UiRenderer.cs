/*
 * Paints UI elements that have already been laid out, in list order, so later ones cover earlier
 * ones. For each element Draw scales the rectangle to window pixels, lets Tinted adjust the colour
 * for a button's state, and hands panels, images and texts to their own drawing code. Lengths such
 * as corner radius, outline width and font size need the same scale as the rectangle.
 */
using Parkour.Engine.UI;
using Raylib_cs;
using EColor = Parkour.Engine.Numerics.Color;

namespace Parkour.Desktop.Drawing;

/// <summary>Draws the laid-out canvases scaled from the reference size to the window.</summary>
internal sealed class UiRenderer
{
    private readonly Assets m_Assets;

    public UiRenderer(Assets assets) { m_Assets = assets; }

    public void Draw(IReadOnlyList<UIElement> laidOut, int width, int height)
    {
        float scale = UILayout.Scale(width, height);
        foreach (UIElement e in laidOut)
        {
            var r = new Rectangle(e.Rect.x * scale, e.Rect.y * scale, e.Rect.width * scale, e.Rect.height * scale);
            EColor color = Tinted(e.Graphic);
            switch (e.Graphic)
            {
                case UIPanel p: DrawPanel(p, r, color, scale); break;
                case UIImage i: DrawImage(i, r, color, scale); break;
                case UIText t:
                    Font font = m_Assets.Font(t.Font);
                    // One line (most labels, the clock) is drawn from the text's characters, so no string is made for it.
                    if (!TextLayout.TryDrawLine(font, t.Chars, r, t.FontSize * scale, t.Alignment, Palette.ToRaylib(color)))
                        TextLayout.Draw(font, t.Text, r, t.FontSize * scale, t.Alignment, Palette.ToRaylib(color));
                    break;
            }
        }
    }

    // A button shows its state on the graphics of its own object: lighter under the pointer, darker pressed, faded when off.
    private static EColor Tinted(UIGraphic g)
    {
        // Only a button on the graphic's own object counts, so a label on a child object keeps its
        // colour. The order below matters: disabled wins over pressed, and pressed over hovered.
        UIButton? b = g.GetComponent<UIButton>();
        if (b == null) return g.Color;
        if (!b.Interactable) return Palette.Scale(g.Color, 0.75f, 0.55f);
        if (b.IsPressed) return Palette.Scale(g.Color, 0.80f);
        // White takes the graphic's own alpha, so hovering lightens without making it more solid:
        // a channel of 0.5 becomes 0.59.
        if (b.IsHovered) return EColor.Lerp(g.Color, EColor.white.WithAlpha(g.Color.a), 0.18f);
        return g.Color;
    }

    private static void DrawPanel(UIPanel p, Rectangle r, EColor color, float scale)
    {
        float radius = p.CornerRadius * scale;
        // Raylib wants roundness as a share of half the shorter side, from 0 to 1. A radius of 16
        // on a 300 by 70 panel gives 32 / 70, about 0.46; a radius of 42 on an 84 square gives 1,
        // a circle. The inner Max keeps a collapsed rectangle from dividing by zero.
        float roundness = radius <= 0f ? 0f : MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
        if (color.a > 0.003f)
        {
            if (roundness > 0f) Raylib.DrawRectangleRounded(r, roundness, 12, Palette.ToRaylib(color));
            else Raylib.DrawRectangleRec(r, Palette.ToRaylib(color));
        }
        // The outline takes its own colour, not the tinted one, so a button's state does not show
        // on it.
        if (p.OutlineWidth > 0f && p.OutlineColor.a > 0.003f)
        {
            if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, p.OutlineWidth * scale, Palette.ToRaylib(p.OutlineColor));
            else Raylib.DrawRectangleLinesEx(r, p.OutlineWidth * scale, Palette.ToRaylib(p.OutlineColor));
        }
    }

    private void DrawImage(UIImage image, Rectangle r, EColor color, float scale)
    {
        Texture2D? tex = image.Sprite != null ? m_Assets.Texture(image.Sprite) : null;
        // Without a texture a rounded block in the image's colour marks its place.
        if (!tex.HasValue)
        {
            if (color.a > 0.003f) Raylib.DrawRectangleRounded(r, 0.15f, 8, Palette.ToRaylib(color));
            return;
        }
        Texture2D t = tex.Value;
        Rectangle dest = r;
        if (image.PreserveAspect && t.Height > 0)
        {
            float aspect = t.Width / (float)t.Height;
            // Fits the whole texture inside the rectangle and centres it: 200 by 100 in a 100
            // square gives aspect 2, width 100, height 50 and a 25 pixel margin above and below.
            float w = MathF.Min(r.Width, r.Height * aspect), h = w / aspect;
            dest = new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, System.Numerics.Vector2.Zero, 0f, Palette.ToRaylib(color));
    }
}
