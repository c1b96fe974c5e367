using System.Globalization;
using Parkour.Engine.Platform;
using Parkour.Engine.UI;

namespace Parkour.Game.GameFlow;

/// <summary>The in-level corner display: stars taken in this attempt and the lives left.</summary>
public sealed class AttemptDisplay : RunEventListener
{
    public UIText? stars;
    public UIText? lives;

    private int m_ShownStars = -1;
    private int m_ShownLives = -1;
    private bool m_Finished;

    // The finish adds its bonus point to the score; the corner counts stars, so it leaves that point out.

    protected override void OnRunEvent(RunEvent e)
    {
        if (e.Kind == RunEventKind.Finish) m_Finished = true;
    }

    /// <summary>Stars taken in this attempt: the score without the finish's bonus point.</summary>
    public int StarsTaken(GameController game) => Math.Max(0, game.CurrentScore - (m_Finished ? 1 : 0));

    protected override void Update()
    {
        GameController? game = GameController.Of(Runtime);
        if (game == null) return;
        // Texts change only when the numbers do, so a quiet frame builds no strings.
        int taken = StarsTaken(game);
        if (stars != null && taken != m_ShownStars)
        {
            m_ShownStars = taken;
            stars.Text = m_ShownStars.ToString(CultureInfo.InvariantCulture);
        }
        if (lives != null && game.lifes != m_ShownLives)
        {
            m_ShownLives = game.lifes;
            lives.Text = m_ShownLives.ToString(CultureInfo.InvariantCulture);
        }
    }
}
