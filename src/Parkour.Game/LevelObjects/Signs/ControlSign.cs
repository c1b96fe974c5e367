using System.Text;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Input;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// A sign by the way that tells the player what to press where a move is first needed. Its text names controls in
/// braces ("{Sprint} + run: sprint") and shows the key bound to each ("Shift + run: sprint"), read from the
/// bindings when the sign appears, so it follows the player's own keys. It only shows text: no collider.
/// </summary>
public sealed class ControlSign : Component
{
    public string m_Text = "";
    public TextMesh? m_Label;
    /// <summary>The board behind the text, made as wide as the text needs.</summary>
    public ShapeRenderer? m_Board;
    /// <summary>Width of a character for one unit of text height, a little over the average of the font.</summary>
    public float m_CharacterWidth = 0.5f;
    public float m_Margin = 0.5f;

    protected override void OnEnable()
    {
        m_Label ??= GetComponentInChildren<TextMesh>();
        if (m_Label == null) return;
        m_Label.Text = Fill(m_Text, ControlBindings.Of(Runtime));
        if (m_Board == null) return;
        float width = m_Label.Text.Length * m_Label.CharacterSize * m_CharacterWidth + 2f * m_Margin;
        Vec3 size = m_Board.Size;
        m_Board.Size = new Vec3(width, size.y, size.z);
    }

    /// <summary>
    /// The text with each "{Control}" replaced by its first key; a control without a key, or any control when
    /// nothing binds them, stays in its braces' place by name.
    /// </summary>
    public static string Fill(string a_Text, IControlBindings? a_Bindings)
    {
        var text = new StringBuilder(a_Text.Length);
        int at = 0;
        while (at < a_Text.Length)
        {
            int open = a_Text.IndexOf('{', at);
            int close = open < 0 ? -1 : a_Text.IndexOf('}', open + 1);
            if (close < 0)
            {
                text.Append(a_Text, at, a_Text.Length - at);
                break;
            }
            text.Append(a_Text, at, open - at);
            string control = a_Text.Substring(open + 1, close - open - 1);
            text.Append(a_Bindings?.FirstKeyShown(control) ?? control);
            at = close + 1;
        }
        return text.ToString();
    }
}
