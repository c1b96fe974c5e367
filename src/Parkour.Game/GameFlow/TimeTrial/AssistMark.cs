using Parkour.Engine.Scene;
using Parkour.Game.Settings;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>The HUD's small mark of an assisted run, shown from the moment an assist is on until the level ends.</summary>
public sealed class AssistMark : Component
{
    public GameObject? mark;

    private LevelTimer? m_Timer;
    private SettingsStore? m_Settings;

    protected override void Start()
    {
        m_Timer = GetComponent<LevelTimer>();
        m_Settings = SettingsStore.Of(Runtime);
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        if (mark == null || m_Settings == null) return;
        bool assisted = m_Timer != null ? m_Timer.Assisted || AssistRules.IsAssisted(m_Settings.Current) : AssistRules.IsAssisted(m_Settings.Current);
        if (mark.ActiveSelf != assisted) mark.SetActive(assisted);
    }
}
