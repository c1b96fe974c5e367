using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.UI;

/// <summary>Something drawn in a UI rectangle. A raycast target takes pointer presses and hides what is below it.</summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.white;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Laid out and touchable, but not drawn (on-screen controls nobody has touched yet).</summary>
    public bool Hidden { get; set; }
}

/// <summary>A filled rectangle, optionally with rounded corners and an outline.</summary>
public sealed class UIPanel : UIGraphic
{
    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.clear;
    public float OutlineWidth { get; set; }
}

/// <summary>
/// A picture: a texture file under content/ ("Sprites/heart.png"), tinted by the colour. Without a picture,
/// or when the file is missing, it draws as a plain rectangle of its colour.
/// </summary>
public sealed class UIImage : UIGraphic
{
    public string? Sprite { get; set; }
    public bool PreserveAspect { get; set; } = true;
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A line or block of text in the game's font; lines break at "\n" and wrap to the rectangle's width. Text that
/// changes every frame (a clock) can be written into the component's own characters instead, so no string is made.
/// </summary>
public sealed class UIText : UIGraphic
{
    public UIText() { RaycastTarget = false; }

    private string m_Text = "";
    private char[] m_Chars = [];
    private int m_Length;
    private bool m_InChars;

    /// <summary>The text; after <see cref="SetChars"/>, made into a string at its first read.</summary>
    public string Text
    {
        get
        {
            if (m_InChars)
            {
                m_Text = new string(m_Chars, 0, m_Length);
                m_InChars = false;
            }
            return m_Text;
        }
        set
        {
            m_Text = value;
            m_InChars = false;
        }
    }

    /// <summary>The text as it is held: what drawing reads, without making a string.</summary>
    public ReadOnlySpan<char> Chars => m_InChars ? m_Chars.AsSpan(0, m_Length) : m_Text.AsSpan();

    /// <summary>Copies the text into the component's own characters, which grow only when a longer text comes.</summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (m_Chars.Length < text.Length) m_Chars = new char[Math.Max(text.Length, m_Chars.Length * 2)];
        text.CopyTo(m_Chars);
        m_Length = text.Length;
        m_InChars = true;
    }

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>A font file under content/; null uses the game's font.</summary>
    public string? Font { get; set; }
}
