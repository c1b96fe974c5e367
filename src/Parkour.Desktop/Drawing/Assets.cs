using Parkour.Desktop.Hosting;
using Parkour.Engine.Logging;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// Fonts and textures loaded once by content path. A file that is missing or unreadable is reported once
/// and replaced: the built-in font, or no texture (callers draw a plain rectangle).
/// </summary>
internal sealed class Assets : IDisposable
{
    /// <summary>The pixel size fonts are rasterised at; text of any size is drawn from it.</summary>
    public const int FontPixelSize = 96;

    /// <summary>The glyphs every font is made with: ASCII and what menus and scores are likely to use beyond it.</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    private readonly string? m_ContentRoot;
    private readonly Logger m_Log;
    private readonly PreparedFonts? m_Prepared;
    private readonly Dictionary<string, Font> m_Fonts = new();
    private readonly Dictionary<string, Texture2D?> m_Textures = new();
    private readonly HashSet<string> m_Reported = new();

    /// <param name="prepared">Fonts rasterised ahead on workers; taken over (and disposed) by these assets.</param>
    public Assets(string? contentRoot, Logger log, PreparedFonts? prepared = null)
    {
        m_ContentRoot = contentRoot;
        m_Log = log;
        m_Prepared = prepared;
    }

    public Font Font(string? path)
    {
        string key = path ?? GameContent.DefaultFont;
        if (m_Fonts.TryGetValue(key, out Font f)) return f;
        string? file = GameContent.Resolve(m_ContentRoot, key);
        Font loaded = default;
        // Glyphs rasterised ahead only need their upload here.
        FontPixels? pixels = m_Prepared?.Take(key);
        if (pixels != null) loaded = pixels.Upload();
        else if (file != null && File.Exists(file)) loaded = Raylib.LoadFontEx(file, FontPixelSize, Codepoints, Codepoints.Length);
        if (Raylib.IsFontValid(loaded)) Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        if (!Raylib.IsFontValid(loaded))
        {
            ReportOnce(key, $"Font '{key}' not found; using the built-in font");
            loaded = key == GameContent.DefaultFont ? Raylib.GetFontDefault() : Font(null);
        }
        m_Fonts[key] = loaded;
        return loaded;
    }

    public Texture2D? Texture(string path)
    {
        if (m_Textures.TryGetValue(path, out Texture2D? t)) return t;
        string? file = GameContent.Resolve(m_ContentRoot, path);
        Texture2D? loaded = null;
        if (file != null && File.Exists(file))
        {
            Texture2D tex = Raylib.LoadTexture(file);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                // Filtering at an edge must not reach round to the far side (stripes over a sprite's head).
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                loaded = tex;
            }
        }
        if (loaded == null) ReportOnce(path, $"Texture '{path}' not found; drawing a plain shape instead");
        m_Textures[path] = loaded;
        return loaded;
    }

    private void ReportOnce(string key, string line)
    {
        if (m_Reported.Add(key)) m_Log.Error(line);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[] { 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x266A, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x25B2, 0x25BC, 0x23F8 });
        return list.ToArray();
    }

    public void Dispose()
    {
        m_Prepared?.Dispose();
        foreach (Font f in m_Fonts.Values.Distinct())
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        foreach (Texture2D? t in m_Textures.Values)
            if (t.HasValue) Raylib.UnloadTexture(t.Value);
        m_Fonts.Clear();
        m_Textures.Clear();
    }
}
