using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// A font file's glyphs rasterised and packed into an atlas image on the CPU, as the graphics library loads a font,
/// but without the texture: any thread may make one, and the thread that owns GL turns it into a font once.
/// </summary>
internal sealed unsafe class FontPixels : IDisposable
{
    /// <summary>What the graphics library pads each glyph of a TrueType font with in its atlas; text is drawn from the glyph with its padding.</summary>
    internal const int GlyphPadding = 4;

    private Font m_Font;
    private Image m_Atlas;
    private bool m_Taken;

    private FontPixels(Font font, Image atlas)
    {
        m_Font = font;
        m_Atlas = atlas;
    }

    public int GlyphCount => m_Font.GlyphCount;

    /// <summary>A glyph's codepoint and where its picture lies in the atlas.</summary>
    public (int Codepoint, Rectangle Place, int Width, int Height) Glyph(int index)
        => m_Taken ? throw new InvalidOperationException("the glyphs belong to the font now")
        : (m_Font.Glyphs[index].Value, m_Font.Recs[index], m_Font.Glyphs[index].Image.Width, m_Font.Glyphs[index].Image.Height);

    public (int Width, int Height) AtlasSize => (m_Atlas.Width, m_Atlas.Height);

    /// <summary>The glyphs of a font file at a pixel size; null when the file cannot be read or holds no font.</summary>
    public static FontPixels? Rasterise(string file, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (data.Length == 0 || codepoints.Length == 0) return null;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs };
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, font.GlyphCount, size, GlyphPadding, 0);
            font.Recs = recs;
            // Each glyph keeps its own picture cut from the atlas, as a font loaded in one go does.
            float lowest = 0f;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
                lowest = MathF.Max(lowest, recs[i].Y + recs[i].Height);
            }
            // The atlas is made a power of two tall, and the game's glyphs fill little more than half of it: the empty
            // rows below them would only lengthen the upload on the first frame. A padding's worth of clear rows stays
            // below the glyph drawn lowest, so filtering at its edge reads no other row than before.
            int height = (int)MathF.Ceiling(lowest) + 2 * GlyphPadding;
            if (height < atlas.Height) Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, height));
            return new FontPixels(font, atlas);
        }
    }

    /// <summary>The font with its atlas uploaded as a texture; on the GL thread, once. The font then owns the glyphs.</summary>
    public Font Upload()
    {
        if (m_Taken) throw new InvalidOperationException("the font was uploaded already");
        m_Taken = true;
        m_Font.Texture = Raylib.LoadTextureFromImage(m_Atlas);
        Raylib.UnloadImage(m_Atlas);
        return m_Font;
    }

    /// <summary>Frees the glyphs of a font never uploaded.</summary>
    public void Dispose()
    {
        if (m_Taken) return;
        m_Taken = true;
        Raylib.UnloadImage(m_Atlas);
        Raylib.UnloadFontData(m_Font.Glyphs, m_Font.GlyphCount);
        Raylib.MemFree(m_Font.Recs);
    }
}
