using Parkour.Engine.Core;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.GameFlow;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// A platform solid from above that bodies pass from below. Sits on a trigger volume around and under the
/// platform: while a body is inside, the platform ignores it and hides from the runners' probes; the
/// drop-down lets a runner through on purpose.
/// </summary>
public sealed class OneWayPlatform : Component
{
    private const string PassableLayer = "Ignore Raycast";

    public Collider? m_PlatformCollider;
    public List<Collider> m_IgnoredColliders = new();

    // The layer the level designer put the platform on, restored when nobody passes any more.
    private int m_SolidLayer = -1;
    private InSceneLevelSwitcher? m_Switcher;

    protected override void Awake() => RememberSolidLayer();

    protected override void OnEnable() => ListenForLevelStart();

    // The level's switcher may be built after this platform; try again before the first step.
    protected override void Start() => ListenForLevelStart();

    private void ListenForLevelStart()
    {
        if (m_Switcher != null) return;
        m_Switcher = InSceneLevelSwitcher.Get(Runtime);
        m_Switcher?.OnLevelStart.AddListener(ResetStart);
    }

    protected override void OnDisable()
    {
        m_Switcher?.OnLevelStart.RemoveListener(ResetStart);
        m_Switcher = null;
    }

    protected override void OnTriggerEnter(Collider other) => DisableForObject(other);
    protected override void OnTriggerExit(Collider other) => EnableForObject(other);

    public void DisableForObject(Collider? a_Collider)
    {
        if (a_Collider == null || m_PlatformCollider == null || m_IgnoredColliders.Contains(a_Collider)) return;
        RememberSolidLayer();
        int passable = Runtime.Layers.NameToLayer(PassableLayer);
        if (passable >= 0) m_PlatformCollider.GameObject.Layer = passable;
        Physics.IgnoreCollision(m_PlatformCollider, a_Collider, true);
        m_IgnoredColliders.Add(a_Collider);
    }

    public void EnableForObject(Collider? a_Collider)
    {
        if (a_Collider == null || m_PlatformCollider == null || !m_IgnoredColliders.Remove(a_Collider)) return;
        Physics.IgnoreCollision(m_PlatformCollider, a_Collider, false);
        // The layer is shared by every probe: it only turns solid again once the last passing body is out,
        // or a second runner still inside would be blocked mid-platform.
        if (m_IgnoredColliders.Count == 0) RestoreSolidLayer();
    }

    public bool IsIgnoringCollider(Collider? a_Collider) => a_Collider != null && m_IgnoredColliders.Contains(a_Collider);

    /// <summary>Solid for everyone again.</summary>
    public void ResetStart()
    {
        if (m_PlatformCollider == null) return;
        foreach (Collider c in m_IgnoredColliders)
            if (c.IsAlive()) Physics.IgnoreCollision(m_PlatformCollider, c, false);
        m_IgnoredColliders.Clear();
        RestoreSolidLayer();
    }

    private void RememberSolidLayer()
    {
        if (m_SolidLayer < 0 && m_PlatformCollider != null) m_SolidLayer = m_PlatformCollider.GameObject.Layer;
    }

    private void RestoreSolidLayer()
    {
        if (m_PlatformCollider == null) return;
        m_PlatformCollider.GameObject.Layer = m_SolidLayer >= 0 ? m_SolidLayer : Layers.Default;
    }
}
