using System.Globalization;
using Parkour.Engine;

namespace Parkour.Game.GameFlow;

/// <summary>The in-level corner display: stars taken in this attempt and the lives left.</summary>
public sealed class AttemptDisplay : Component
{
    public UIText? stars;
    public UIText? lives;

    private int m_ShownStars = -1;
    private int m_ShownLives = -1;

    protected override void Update()
    {
        GameController? game = GameController.instance;
        if (game == null) return;
        // Texts change only when the numbers do, so a quiet frame builds no strings.
        if (stars != null && game.CurrentScore != m_ShownStars)
        {
            m_ShownStars = game.CurrentScore;
            stars.Text = m_ShownStars.ToString(CultureInfo.InvariantCulture);
        }
        if (lives != null && game.lifes != m_ShownLives)
        {
            m_ShownLives = game.lifes;
            lives.Text = m_ShownLives.ToString(CultureInfo.InvariantCulture);
        }
    }
}
