namespace Parkour.Game.Control;

/// <summary>Abilities to lock or unlock by module name, applied in order.</summary>
public sealed class AbilityUnlockList
{
    public AbilityUnlockItem[] m_List = [];
}

public sealed class AbilityUnlockItem
{
    public string m_AbilityName = "";
    /// <summary>True locks the ability, false unlocks it.</summary>
    public bool m_Lock;
}
