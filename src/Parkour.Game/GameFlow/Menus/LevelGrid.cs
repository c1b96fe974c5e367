using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Screens;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>
/// A world's level grid: builds one level button per level scene of the world that exists (W1L1, W1L2, ...
/// up to the first gap), named "1", "2", ..., so adding a level scene adds its button with no menu change.
/// Also tells the world button how many levels it has.
/// </summary>
public sealed class LevelGrid : Component
{
    public World? world;
    public string m_ButtonTemplate = "Menus/LevelButton";
    public int m_Columns = 6;
    public Vec2 m_Spacing = new(190f, 190f);

    /// <summary>The buttons' colour; clear keeps the template's.</summary>
    public Color m_ButtonColor = Color.clear;

    /// <summary>Where the middle of the grid's first row sits in the panel, in reference pixels from its top-left.</summary>
    public Vec2 m_FirstRowCentre = new(640f, 390f);

    private bool m_Built;

    protected override void OnEnable() => Build();

    /// <summary>Makes the buttons once; the menu calls it at its start, while the grid is still hidden.</summary>
    public void Build()
    {
        if (m_Built) return;
        m_Built = true;
        if (world == null)
        {
            Log.Error($"Level grid '{Name}' has no world");
            return;
        }
        int count = SceneNames.LevelCount(Runtime.Scenes, world.WorldId);
        world.NumberOfLevels = count;
        int columns = Math.Max(1, m_Columns);
        for (int i = 0; i < count; i++)
        {
            int row = i / columns, column = i % columns;
            int inRow = Math.Min(columns, count - row * columns);
            GameObject? button = Runtime.Instantiate(m_ButtonTemplate, Vec3.zero, Quat.identity, Transform);
            if (button == null) return;
            button.Name = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            UIRect? rect = button.GetComponent<UIRect>();
            if (rect != null)
            {
                rect.Anchor = Vec2.zero;
                rect.Position = new Vec2(m_FirstRowCentre.x + (column - (inRow - 1) * 0.5f) * m_Spacing.x, m_FirstRowCentre.y + row * m_Spacing.y);
            }
            if (m_ButtonColor.a > 0f && button.GetComponent<UIPanel>() is UIPanel panel) panel.Color = m_ButtonColor;
            Level? level = button.GetComponent<Level>();
            if (level != null) level.world = world;
            // Keys and pad start on the first level.
            Screen? focus = GetComponent<Screen>();
            if (i == 0 && focus != null && focus.FirstSelected == null) focus.FirstSelected = button.GetComponent<UIButton>();
        }
    }
}
