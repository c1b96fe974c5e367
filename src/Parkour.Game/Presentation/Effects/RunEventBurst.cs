using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Engine.Rendering;

namespace Parkour.Game.Presentation;

/// <summary>
/// Bursts particles each time a run event of one kind is raised: its own emitter, or every emitter in the
/// scene whose object's name starts with <see cref="m_BurstsNamed"/> (the finish arch's confetti).
/// </summary>
public sealed class RunEventBurst : RunEventListener
{
    public string m_Event = "";
    public ParticleBurst? m_Burst;
    public string m_BurstsNamed = "";
    public int m_Count = 30;

    private readonly List<ParticleBurst> m_Found = new();

    protected override void OnRunEvent(RunEvent e)
    {
        if (e.Kind != m_Event) return;
        m_Burst?.Emit(m_Count);
        if (m_BurstsNamed.Length == 0) return;
        Runtime.FindObjectsOfType(m_Found);
        foreach (ParticleBurst b in m_Found)
            if (b.GameObject.Name.StartsWith(m_BurstsNamed, StringComparison.Ordinal)) b.Emit(m_Count);
    }
}
