/*
 * Ties one listener to the level switcher's start event and remembers both, so Unsubscribe removes
 * exactly what Subscribe added. Being a mutable struct, it must live in a writable field.
 */
using Parkour.Engine.Core;
using Parkour.Game.GameFlow;

namespace Parkour.Game.LevelObjects;

/// <summary>Subscribes a reset to the level's start event while a component is enabled.</summary>
internal struct LevelStartHook
{
    private InSceneLevelSwitcher? m_Switcher;
    private Action? m_Listener;

    public void Subscribe(Runtime runtime, Action listener)
    {
        // Dropping the earlier pair first keeps a repeated Subscribe from leaving two listeners
        // behind.
        Unsubscribe();
        m_Switcher = InSceneLevelSwitcher.Get(runtime);
        m_Listener = listener;
        m_Switcher?.OnLevelStart.AddListener(listener);
    }

    public void Unsubscribe()
    {
        if (m_Switcher != null && m_Listener != null) m_Switcher.OnLevelStart.RemoveListener(m_Listener);
        m_Switcher = null;
        m_Listener = null;
    }
}
