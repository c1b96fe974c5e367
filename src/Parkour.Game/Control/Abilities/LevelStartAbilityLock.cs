using Parkour.Engine.Scene;

namespace Parkour.Game.Control;

/// <summary>Sets which abilities a level's character may use from the start.</summary>
public sealed class LevelStartAbilityLock : Component
{
    public AbilityUnlockList m_List = new();
    public CharacterControllerBase? m_Character;

    protected override void Start() => m_Character?.GetAbilityModuleManager()?.ApplyAbilityUnlockList(m_List);
}
