using Parkour.Engine.Numerics;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Presentation;

/// <summary>
/// Tints the whole screen for a moment when the player's runner dies (not a bot's), fading out on game time,
/// so a death reads even when the camera has already moved on to the respawn point.
/// </summary>
public sealed class DeathScreenFlash : RunEventListener
{
    public UIPanel? m_Panel;
    public Color m_Color = new(1f, 0.25f, 0.2f, 0.45f);
    public float m_Duration = 0.45f;

    private float m_Started = float.NegativeInfinity;

    protected override void Start() => Show(1f);

    protected override void OnRunEvent(RunEvent e)
    {
        if (e.Kind != RunEventKind.Death) return;
        GameObject? player = PlayerLookup.FindHumanRunner(Runtime);
        if (player != null && player.Name == e.Detail) m_Started = Clock.Time;
    }

    // Counted in game seconds, as long for a player who slowed the game down.
    protected override void Update() => Show(m_Duration <= 0f ? 1f : (Clock.Time - m_Started) / (m_Duration * Clock.GameSpeed));

    private void Show(float f)
    {
        if (m_Panel == null) return;
        float a = f >= 1f ? 0f : m_Color.a * (1f - GameMath.Clamp01(f));
        if (m_Panel.Color.a != a || a > 0f) m_Panel.Color = m_Color.WithAlpha(a);
        // A clear panel over the whole screen still costs a full-screen fill: switch it off between deaths.
        bool shown = a > 0f;
        if (m_Panel.GameObject.ActiveSelf != shown) m_Panel.GameObject.SetActive(shown);
    }

    /// <summary>How strongly the screen is tinted now, 0…1 of the flash's colour.</summary>
    public float Strength => m_Panel == null || m_Color.a <= 0f ? 0f : m_Panel.Color.a / m_Color.a;
}
