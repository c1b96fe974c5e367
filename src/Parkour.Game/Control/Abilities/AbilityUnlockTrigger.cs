using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Control;

/// <summary>A level volume that grants or withholds abilities from a character passing through it.</summary>
public sealed class AbilityUnlockTrigger : Component
{
    public AbilityUnlockList m_List = new();
    public bool m_DisableAfterTriggering;

    protected override void OnTriggerEnter(Collider other)
    {
        AbilityModuleManager? manager = other.GetComponent<AbilityModuleManager>();
        if (manager == null) return;
        manager.ApplyAbilityUnlockList(m_List);
        if (m_DisableAfterTriggering) GameObject.SetActive(false);
    }
}
