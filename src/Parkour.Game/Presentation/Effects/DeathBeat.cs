using System.Collections;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Presentation;

/// <summary>
/// A death the player sees: the body vanishes in a flash and a burst where the runner died; the runner, already
/// back at the respawn point, waits there unseen and still for a short beat of game time, then appears with a
/// smaller burst and plays on.
/// </summary>
public sealed class DeathBeat : Component, IDeathBeat
{
    public CharacterControllerBase? m_CharacterController;
    /// <summary>The drawn body, hidden during the beat.</summary>
    public GameObject? m_Body;
    public ParticleBurst? m_Burst;
    public int m_BurstCount = 36;
    /// <summary>Particles of the burst when the runner appears again.</summary>
    public int m_AppearCount = 12;
    /// <summary>A soft glowing shape that swells and fades over the beat where the runner died.</summary>
    public ShapeRenderer? m_Flash;
    public float m_FlashSize = 3f;
    /// <summary>Game seconds from the death until the runner plays on.</summary>
    public float m_Beat = 0.5f;

    private float m_Started;
    private Color m_FlashColor;
    private bool m_WasLocked;
    private Routine? m_Waiting;

    public bool IsDying { get; private set; }

    // The beat lasts as long for a player who slowed the game down: it is counted in game seconds.
    private float BeatOnGameClock => m_Beat * Clock.GameSpeed;

    protected override void Awake()
    {
        if (m_Flash == null) return;
        m_FlashColor = m_Flash.Color;
        // The flash stays where the runner died while the runner moves on to the respawn point.
        m_Flash.Transform.SetParent(null, worldPositionStays: true);
        m_Flash.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (m_Flash.IsAlive()) Runtime.Destroy(m_Flash!.GameObject);
    }

    public void Begin()
    {
        if (m_Beat <= 0f || !IsActiveAndEnabled) return;
        if (!IsDying) m_WasLocked = m_CharacterController?.IsMovementLocked() ?? false;
        IsDying = true;
        m_Started = Clock.Time;
        m_CharacterController?.LockMovement(true);
        m_Body?.SetActive(false);
        Vec3 at = Transform.Position;
        Burst(at, m_BurstCount);
        if (m_Flash != null)
        {
            m_Flash.Transform.Position = at;
            m_Flash.GameObject.SetActive(true);
            ShowFlash(0f);
        }
        StopCoroutine(m_Waiting);
        m_Waiting = StartCoroutine(PlayOn());
    }

    private void Burst(Vec3 at, int count)
    {
        if (m_Burst == null) return;
        m_Burst.Transform.Position = at;
        m_Burst.Emit(count);
    }

    private IEnumerator PlayOn()
    {
        yield return new WaitForSeconds(BeatOnGameClock);
        m_Flash?.GameObject.SetActive(false);
        m_CharacterController?.LockMovement(m_WasLocked);
        m_Body?.SetActive(true);
        Burst(Transform.Position, m_AppearCount);
        IsDying = false;
        m_Waiting = null;
    }

    protected override void Update()
    {
        if (IsDying && m_Flash != null) ShowFlash(GameMath.Clamp01((Clock.Time - m_Started) / BeatOnGameClock));
    }

    private void ShowFlash(float f)
    {
        float size = m_FlashSize * (0.3f + 0.7f * MathF.Sqrt(f));
        m_Flash!.Transform.LocalScale = new Vec3(size, size, size);
        m_Flash.Color = m_FlashColor.WithAlpha(m_FlashColor.a * (1f - f));
    }
}
