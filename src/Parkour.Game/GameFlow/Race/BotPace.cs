using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.GameFlow.Race;

/// <summary>
/// A race's own bot pace: the top speed both bots run at on the ground and in the air, set before the first
/// physics step so the countdown starts them at it. A race without one keeps the bot template's speed.
/// </summary>
public sealed class BotPace : Component
{
    public float m_TopSpeed = 17f;

    private bool m_Applied;

    protected override void FixedUpdate()
    {
        if (m_Applied) return;
        m_Applied = true;
        foreach (CharacterInputReader reader in Runtime.FindObjectsOfType<CharacterInputReader>())
        {
            if (!reader.isBot || reader.GetComponent<GroundedCharacterController>() is not { } bot) continue;
            bot.m_WalkForceApplyLimit = m_TopSpeed;
            bot.m_AirForceApplyLimit = m_TopSpeed;
        }
    }
}
