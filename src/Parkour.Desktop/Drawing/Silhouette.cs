using System.Numerics;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// A shape made of many round pieces (a cloud, a tree crown), drawn once into a texture at a reference size and
/// then stamped as one quad wherever it appears, scaled. Software GL pays for every triangle it sets up, and a
/// cloud is five fans of 36.
/// </summary>
internal sealed class Silhouette : IDisposable
{
    /// <summary>Screen pixels of the reference size the shape is baked at.</summary>
    public const float Reference = 64f;

    private readonly Vector2 m_Origin;
    private RenderTexture2D m_Texture;
    // What is stamped: a copy of the baked picture. Software GL finishes every pixel drawn so far before it lets
    // a draw read a texture that was drawn into, so stamping the render texture itself stalls the frame there.
    private Texture2D m_Stamp;
    private bool m_Baked;
    private ulong m_Key;

    /// <param name="size">The baked texture's size in reference units.</param>
    /// <param name="origin">Where the shape's own (0, 0) sits in the texture, in reference units.</param>
    public Silhouette(Vector2 size, Vector2 origin)
    {
        Size = size;
        m_Origin = origin;
    }

    public Vector2 Size { get; }

    /// <summary>Whether the shape is baked for this key (its colours, packed).</summary>
    public bool IsBakedFor(ulong key) => m_Baked && key == m_Key;

    /// <summary>
    /// Bakes the shape for this key (its colours, packed): <paramref name="draw"/>
    /// draws it at the reference size around (0, 0), in the colour the empty texture is cleared to as well, so
    /// the cutout's edge never picks up a foreign colour.
    /// </summary>
    public void Bake(ulong key, Color clear, Action<Vector2, float> draw)
    {
        if (!m_Baked)
        {
            m_Texture = Raylib.LoadRenderTexture((int)MathF.Ceiling(Size.X * Reference), (int)MathF.Ceiling(Size.Y * Reference));
            Raylib.SetTextureFilter(m_Texture.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(m_Texture.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(m_Texture);
        Raylib.ClearBackground(new Color(clear.R, clear.G, clear.B, (byte)0));
        draw(m_Origin * Reference, Reference);
        Raylib.EndTextureMode();
        Image baked = Raylib.LoadImageFromTexture(m_Texture.Texture);
        if (m_Baked) Raylib.UnloadTexture(m_Stamp);
        m_Stamp = Raylib.LoadTextureFromImage(baked);
        Raylib.UnloadImage(baked);
        Raylib.SetTextureFilter(m_Stamp, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(m_Stamp, TextureWrap.Clamp);
        m_Baked = true;
        m_Key = key;
    }

    /// <summary>Stamps the baked shape with its (0, 0) at <paramref name="at"/>, <paramref name="scale"/> pixels per reference unit.</summary>
    public void Draw(Vector2 at, float scale, Color tint)
    {
        if (!m_Baked) return;
        Texture2D t = m_Stamp;
        // Render textures come out upside down, and so does their copy: read it with the rows flipped.
        var source = new Rectangle(0, 0, t.Width, -t.Height);
        float k = scale / Reference;
        var dest = new Rectangle(at.X - m_Origin.X * scale, at.Y - m_Origin.Y * scale, t.Width * k, t.Height * k);
        Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (!m_Baked) return;
        Raylib.UnloadRenderTexture(m_Texture);
        Raylib.UnloadTexture(m_Stamp);
    }
}
