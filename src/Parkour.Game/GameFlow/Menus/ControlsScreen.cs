using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Game.Input;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>What a control does, in the player's words, for the help screen.</summary>
public sealed class ControlAction
{
    public string m_Control = "";
    public string m_Text = "";
}

/// <summary>
/// The "Controls" help screen: one row per control of the binding table in force, with what it does, its keys
/// and its pad buttons. The rows are made afresh each time it opens, so the screen always says what is bound.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>Where the rows go: a rectangle whose width the three columns share.</summary>
    public Transform? rows;
    public ControlAction[] m_Actions = [];
    public float m_RowHeight = 34f;
    /// <summary>Where the keys column and the pad column begin, as fractions of the rows' width.</summary>
    public float m_KeysFrom = 0.5f;
    public float m_PadFrom = 0.75f;
    public float m_FontSize = 24f;
    public Color m_ActionColor = Color.white;
    public Color m_KeyColor = Color.white;
    public string m_Unbound = "\u2014";

    /// <summary>Said in place of the rows when the run has no binding table (a test without a host).</summary>
    public string m_NoTable = "No controls are bound in this run.";

    /// <summary>The rows now shown: what the control does, its keys, its pad buttons.</summary>
    public IReadOnlyList<(string Action, string Keys, string Pad)> Shown => m_Shown;

    private readonly List<(string Action, string Keys, string Pad)> m_Shown = new();
    private float m_ShownRowHeight;

    /// <summary>The height the rows are drawn at: <see cref="m_RowHeight"/>, or less when they would not fit.</summary>
    public float ShownRowHeight => m_ShownRowHeight;

    protected override void OnEnable() => Build();

    public void Build()
    {
        if (rows == null) return;
        foreach (Transform child in rows.Children.ToArray()) Runtime.DestroyImmediate(child.GameObject);
        m_Shown.Clear();
        IControlBindings? table = ControlBindings.Of(Runtime);
        m_ShownRowHeight = m_RowHeight;
        if (table == null)
        {
            m_Shown.Add((m_NoTable, "", ""));
            Row(0, m_NoTable, "", "");
            return;
        }
        // Make mode's keys work only there, and its own help line names them.
        IReadOnlyList<string> controls = table.Controls.Where(c => GameControls.Find(c)?.Use != ControlUse.Making).ToArray();
        // Every control fits the card: more controls than it has room for draw in closer, smaller rows.
        float room = rows.GameObject.GetComponent<UIRect>()?.Size.y ?? 0f;
        m_ShownRowHeight = room > 0f && controls.Count * m_RowHeight > room ? room / controls.Count : m_RowHeight;
        for (int i = 0; i < controls.Count; i++)
        {
            string action = ActionOf(controls[i]);
            string keys = table.KeysShown(controls[i]);
            string pad = table.PadButtonsShown(controls[i]);
            if (keys.Length == 0) keys = m_Unbound;
            if (pad.Length == 0) pad = m_Unbound;
            m_Shown.Add((action, keys, pad));
            Row(i, action, keys, pad);
        }
    }

    private string ActionOf(string control)
    {
        foreach (ControlAction a in m_Actions)
            if (a.m_Control == control && a.m_Text.Length > 0) return a.m_Text;
        return control;
    }

    // What it does on the left, then its keys, then its pad buttons.
    private void Row(int index, string action, string keys, string pad)
    {
        GameObject row = Runtime.CreateObject("Row" + index, rows);
        UIRect rect = row.AddComponent<UIRect>();
        rect.AnchorMin = new Vec2(0f, 0f);
        rect.AnchorMax = new Vec2(1f, 0f);
        rect.Pivot = new Vec2(0.5f, 0f);
        rect.Position = new Vec2(0f, index * m_ShownRowHeight);
        rect.Size = new Vec2(0f, m_ShownRowHeight);
        Cell(row, "Action", 0f, m_KeysFrom, action, m_ActionColor);
        Cell(row, "Keys", m_KeysFrom, m_PadFrom, keys, m_KeyColor);
        Cell(row, "Pad", m_PadFrom, 1f, pad, m_KeyColor);
    }

    private void Cell(GameObject row, string name, float from, float to, string text, Color color)
    {
        GameObject cell = Runtime.CreateObject(name, row.Transform);
        UIRect rect = cell.AddComponent<UIRect>();
        rect.AnchorMin = new Vec2(from, 0f);
        rect.AnchorMax = new Vec2(to, 1f);
        rect.Size = Vec2.zero;
        UIText label = cell.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = m_FontSize * MathF.Min(1f, m_ShownRowHeight / m_RowHeight);
        label.Color = color;
        label.Alignment = TextAlignment.MiddleLeft;
    }
}
