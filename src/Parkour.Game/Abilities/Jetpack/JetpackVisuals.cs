using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>
/// Shows the character's jetpack: the model while the ability is unlocked, the exhaust exactly while it fires, and a
/// fuel bar that floats with the character, coloured by how full the tank is, fading out half a second after the
/// tank is full again. It only reads the module.
/// </summary>
public sealed class JetpackVisuals : Component
{
    private const string ModuleName = "Jetpack";
    private const float FadeSeconds = 0.5f;

    /// <summary>Whose jetpack; when left empty, the character this object belongs to.</summary>
    public CharacterControllerBase? m_Character;
    public Transform? m_JetpackModel;
    public ParticleEmitter? m_JetpackParticles;
    public SpriteRenderer? m_UIBarFill;
    public SpriteRenderer? m_UIBarOutline;
    public Gradient m_UIGradient = new(new Color(0.9f, 0.2f, 0.15f), new Color(0.3f, 0.85f, 0.3f));
    public Transform? m_UIBarScaler;
    public Transform? m_UITransform;
    public Transform? m_UIAnchor;
    public JetpackModule? m_JetpackModule;
    public float m_LastFuelFullTime;
    public bool m_FuelWasFull;

    protected override void Start()
    {
        m_Character ??= GetComponentInParent<CharacterControllerBase>();
        if (m_UIBarFill != null) m_UIBarFill.Color = m_UIBarFill.Color.WithAlpha(0f);
        if (m_UIBarOutline != null) m_UIBarOutline.Color = m_UIBarOutline.Color.WithAlpha(0f);
        // Full and long since: the bar starts hidden.
        m_FuelWasFull = true;
        m_LastFuelFullTime = Clock.Time - 5f;
        m_JetpackModule = m_Character?.GetAbilityModuleManager()?.GetModuleWithName(ModuleName) as JetpackModule;
        UpdateVisibility();
    }

    protected override void Update()
    {
        bool shown = UpdateVisibility();
        JetpackModule? module = m_JetpackModule;
        if (module == null) return;

        if (shown && m_JetpackParticles != null)
            m_JetpackParticles.Emitting = m_Character?.GetAbilityModuleManager()?.GetCurrentModule() is { } running && running.GetName() == ModuleName;

        float now = Clock.Time;
        float fuel = module.GetFuelAs01Factor();
        float alpha = 1f;
        if (fuel != 1f)
        {
            m_FuelWasFull = false;
        }
        else
        {
            if (!m_FuelWasFull)
            {
                m_LastFuelFullTime = now;
                m_FuelWasFull = true;
            }
            alpha = 1f - GameMath.Clamp01((now - m_LastFuelFullTime) / FadeSeconds);
        }
        // A switched-off bar is not drawn: the frame that shows it again sets it up before it is.
        if (!shown && m_UITransform != null) return;

        if (m_UIBarFill != null) m_UIBarFill.Color = m_UIGradient.Evaluate(fuel).WithAlpha(alpha);
        if (m_UIBarOutline != null) m_UIBarOutline.Color = Color.white.WithAlpha(alpha);
        if (m_UIBarScaler != null) m_UIBarScaler.LocalScale = new Vec3(fuel, 1f, 1f);
        if (m_UITransform != null && m_UIAnchor != null) m_UITransform.Position = m_UIAnchor.Position;
    }

    private bool UpdateVisibility()
    {
        bool shown = m_JetpackModule != null && !m_JetpackModule.IsLocked();
        if (m_UITransform != null) m_UITransform.GameObject.SetActive(shown);
        if (m_JetpackModel != null) m_JetpackModel.GameObject.SetActive(shown);
        if (!shown && m_JetpackParticles != null) m_JetpackParticles.Emitting = false;
        return shown;
    }
}
