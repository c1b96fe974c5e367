using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;

namespace Parkour.Game;

/// <summary>A component that hears the run's events (a death, a star, the finish…) while it is enabled.</summary>
public abstract class RunEventListener : Component
{
    private Runtime? m_Heard;

    protected override void OnEnable()
    {
        m_Heard = Runtime;
        m_Heard.Reports.Raised += OnRunEvent;
    }

    protected override void OnDisable()
    {
        if (m_Heard != null) m_Heard.Reports.Raised -= OnRunEvent;
        m_Heard = null;
    }

    protected abstract void OnRunEvent(RunEvent e);
}
