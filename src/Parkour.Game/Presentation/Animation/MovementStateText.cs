using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Control;

namespace Parkour.Game.Presentation;

/// <summary>A small label over the runner naming the ability that runs ("Default" when none does).</summary>
public sealed class MovementStateText : Component
{
    public const string NoModule = "Default";

    public AbilityModuleManager? m_AbilityModuleManager;
    public TextMesh? m_TextMesh;

    protected override void FixedUpdate()
    {
        if (m_AbilityModuleManager == null || m_TextMesh == null) return;
        AbilityModule? module = m_AbilityModuleManager.GetCurrentModule();
        m_TextMesh.Text = module != null ? module.GetName() : NoModule;
    }

    // Upright whichever way the runner turns.
    protected override void LateUpdate() => Transform.Rotation = Quat.identity;
}
