using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Screens;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>
/// "My levels": one tile per level in the levels folder of the data folder, loose files first, then each pack under
/// a heading of its name. What does not fit the panel is counted below it; with no levels the panel says where they go.
/// </summary>
public sealed class CustomLevelGrid : Component
{
    public string m_TileTemplate = "Menus/CustomLevelTile";
    public int m_Columns = 2;
    public Vec2 m_Spacing = new(580f, 120f);
    /// <summary>Where the middle of the first row sits, in reference pixels from the panel's top-left.</summary>
    public Vec2 m_FirstRowCentre = new(640f, 340f);
    /// <summary>The lowest a row may sit before the rest are only counted.</summary>
    public float m_LastRowY = 570f;
    public float m_HeadingHeight = 44f;
    /// <summary>Says where levels go (no levels) or how many did not fit.</summary>
    public UIText? note;

    private bool m_Built;

    protected override void OnEnable() => Build();

    public void Build()
    {
        if (m_Built) return;
        m_Built = true;
        CustomLevels? levels = CustomLevels.Of(Runtime);
        if (levels == null || levels.Levels.Count == 0)
        {
            if (note != null) note.Text = "No levels of your own yet: put level files in " + (levels?.Folder ?? "the levels folder of the game's data folder");
            return;
        }
        float y = m_FirstRowCentre.y;
        int column = 0, shown = 0;
        string? pack = null;
        Screen? screen = GetComponent<Screen>();
        foreach (CustomLevel level in levels.Levels)
        {
            if (level.Pack != pack)
            {
                pack = level.Pack;
                if (column > 0) y += m_Spacing.y;
                column = 0;
                if (y > m_LastRowY) break;
                AddHeading("Pack: " + pack, y - m_Spacing.y * 0.5f + m_HeadingHeight * 0.5f);
                y += m_HeadingHeight;
            }
            if (y > m_LastRowY) break;
            GameObject? tile = Runtime.Instantiate(m_TileTemplate, Vec3.zero, Quat.identity, Transform);
            if (tile == null) return;
            tile.Name = level.Name;
            if (tile.GetComponent<UIRect>() is UIRect rect)
            {
                rect.Anchor = Vec2.zero;
                rect.Position = new Vec2(m_FirstRowCentre.x + (column - (m_Columns - 1) * 0.5f) * m_Spacing.x, y);
            }
            tile.GetComponent<CustomLevelTile>()?.Show(level);
            if (level.Playable && screen != null && screen.FirstSelected == null) screen.FirstSelected = tile.GetComponent<UIButton>();
            shown++;
            if (++column >= m_Columns)
            {
                column = 0;
                y += m_Spacing.y;
            }
        }
        int left = levels.Levels.Count - shown;
        if (note != null) note.Text = left > 0 ? $"and {left} more in {levels.Folder}" : "";
        // The note's panel shows only with something to say.
        note?.GameObject.SetActive(note.Text.Length > 0);
    }

    private void AddHeading(string text, float y)
    {
        GameObject heading = Runtime.CreateObject("Pack");
        heading.Transform.SetParent(Transform, false);
        UIRect rect = heading.AddComponent<UIRect>();
        rect.Anchor = Vec2.zero;
        rect.Position = new Vec2(m_FirstRowCentre.x, y);
        rect.Size = new Vec2(m_Spacing.x * m_Columns, m_HeadingHeight);
        UIText label = heading.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = 28f;
        label.Color = new Color(0.11f, 0.15f, 0.21f, 1f);
    }
}
