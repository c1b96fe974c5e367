using Parkour.Desktop.Drawing;
using Parkour.Desktop.Hosting;

namespace Parkour.Desktop.Tests.Drawing;

/// <summary>Fonts rasterised off the GL thread: every glyph asked for, in order, placed inside the atlas; a font made once.</summary>
public sealed class FontPixelsTests
{
    /// <summary>
    /// Found once for the class; with no content folder the tests here fail instead of passing on
    /// nothing.
    /// </summary>
    private static readonly string s_Content = ContentFolder.Find(null) ?? throw new InvalidOperationException("no content folder");

    [Fact]
    public void The_game_font_gives_every_glyph_asked_for_inside_its_atlas()
    {
        using FontPixels pixels = FontPixels.Rasterise(GameContent.Resolve(s_Content, GameContent.DefaultFont)!, Assets.FontPixelSize, Assets.Codepoints)!;
        Assert.NotNull(pixels);
        Assert.Equal(Assets.Codepoints.Length, pixels.GlyphCount);
        (int atlasWidth, int atlasHeight) = pixels.AtlasSize;
        float lowest = 0f;
        for (int i = 0; i < pixels.GlyphCount; i++)
        {
            var (codepoint, place, width, height) = pixels.Glyph(i);
            Assert.Equal(Assets.Codepoints[i], codepoint);
            Assert.True(place.X >= 0 && place.Y >= 0 && place.X + place.Width <= atlasWidth && place.Y + place.Height <= atlasHeight,
                $"glyph {codepoint:X} at {place.X},{place.Y} {place.Width}x{place.Height} outside the {atlasWidth}x{atlasHeight} atlas");
            Assert.Equal(((int)place.Width, (int)place.Height), (width, height));
            lowest = MathF.Max(lowest, place.Y + place.Height);
        }
        // Cut to the glyphs, but with the padding that text is drawn with, and a clear margin below it, still inside.
        Assert.InRange(atlasHeight, lowest + 2 * FontPixels.GlyphPadding, lowest + 2 * FontPixels.GlyphPadding + 1);
        // A capital at 96 px is most of the size tall.
        Assert.InRange(pixels.Glyph(Array.IndexOf(Assets.Codepoints, 'W')).Height, 60, 96);
    }

    [Fact]
    public void A_prepared_font_is_taken_once_and_a_missing_one_is_left_to_the_ordinary_load()
    {
        using PreparedFonts fonts = PreparedFonts.Start(s_Content, [GameContent.BoldFont, "fonts/Missing.ttf"]);
        using (FontPixels? bold = fonts.Take(GameContent.BoldFont))
            Assert.NotNull(bold);
        // The first Take handed the pixels over to the caller, who disposes them, so a second
        // finds nothing.
        Assert.Null(fonts.Take(GameContent.BoldFont));
        Assert.Null(fonts.Take("fonts/Missing.ttf"));
        // DefaultFont exists in the content folder but was not in the list given to Start.
        Assert.Null(fonts.Take(GameContent.DefaultFont));
        Assert.Null(PreparedFonts.Start(null, [GameContent.DefaultFont]).Take(GameContent.DefaultFont));
    }
}
