using System.Collections;
using Parkour.Engine;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Presentation;

/// <summary>
/// A death the player sees: the runner stops where it died, its body vanishes in a flash and a burst, and
/// after a short beat of game time it reappears at the respawn point.
/// </summary>
public sealed class DeathBeat : Component, IDeathBeat
{
    public CharacterControllerBase? m_CharacterController;
    /// <summary>The drawn body, hidden while the flash shows.</summary>
    public GameObject? m_Body;
    public ParticleBurst? m_Burst;
    public int m_BurstCount = 36;
    /// <summary>A soft glowing shape that swells and fades over the beat.</summary>
    public ShapeRenderer? m_Flash;
    public float m_FlashSize = 3f;
    /// <summary>Game seconds from the death to the respawn.</summary>
    public float m_Beat = 0.5f;
    /// <summary>Height above the runner's centre where the flash and burst happen.</summary>
    public Vec3 m_Offset;

    private float m_Started;
    private Color m_FlashColor;
    private bool m_WasLocked;

    public bool IsDying { get; private set; }

    protected override void Awake()
    {
        if (m_Flash != null)
        {
            m_FlashColor = m_Flash.Color;
            m_Flash.GameObject.SetActive(false);
        }
    }

    public bool Begin(Action then)
    {
        if (IsDying || m_Beat <= 0f || !IsActiveAndEnabled) return false;
        IsDying = true;
        m_Started = Clock.Time;
        m_WasLocked = m_CharacterController?.IsMovementLocked() ?? false;
        m_CharacterController?.LockMovement(true);
        m_Body?.SetActive(false);
        Vec3 at = Transform.Position + m_Offset;
        if (m_Burst != null)
        {
            m_Burst.Transform.Position = at;
            m_Burst.Emit(m_BurstCount);
        }
        if (m_Flash != null)
        {
            m_Flash.Transform.Position = at;
            m_Flash.GameObject.SetActive(true);
            ShowFlash(0f);
        }
        StartCoroutine(Reappear(then));
        return true;
    }

    private IEnumerator Reappear(Action then)
    {
        yield return new WaitForSeconds(m_Beat);
        m_Flash?.GameObject.SetActive(false);
        m_CharacterController?.LockMovement(m_WasLocked);
        m_Body?.SetActive(true);
        IsDying = false;
        then();
    }

    protected override void Update()
    {
        if (IsDying && m_Flash != null) ShowFlash(GameMath.Clamp01((Clock.Time - m_Started) / m_Beat));
    }

    private void ShowFlash(float f)
    {
        float size = m_FlashSize * (0.3f + 0.7f * MathF.Sqrt(f));
        m_Flash!.Transform.LocalScale = new Vec3(size, size, size);
        m_Flash.Color = m_FlashColor.WithAlpha(m_FlashColor.a * (1f - f));
    }
}
