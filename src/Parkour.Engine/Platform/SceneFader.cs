using Parkour.Engine.Core;
using Parkour.Engine.Numerics;

namespace Parkour.Engine.Platform;

/// <summary>
/// Loads a scene behind a fade: fades to <see cref="FadeColor"/>, loads the scene by name, fades back in.
/// While a load is under way (from the request until the fade-in ends) every further request is ignored,
/// so a double click on a level button starts one load. Timed on real time, so a paused game still leaves.
/// The host draws a full-screen rectangle of <see cref="FadeColor"/> at <see cref="Alpha"/>.
/// </summary>
public sealed class SceneFader
{
    private enum State { Idle, FadingOut, FadingIn }

    private readonly Runtime m_Runtime;
    private State m_State;
    private string? m_Target;

    internal SceneFader(Runtime runtime)
    {
        m_Runtime = runtime;
        runtime.FrameEnded += Tick;
    }

    public float FadeOutSeconds { get; set; } = 0.35f;
    public float FadeInSeconds { get; set; } = 0.35f;
    public Color FadeColor { get; set; } = Color.black;

    /// <summary>0 = scene fully visible, 1 = fully covered.</summary>
    public float Alpha { get; private set; }

    public bool IsLoading => m_State != State.Idle;

    /// <summary>Starts a faded load; false when a load is already under way and the request is ignored.</summary>
    public bool LoadScene(string name)
    {
        if (IsLoading) return false;
        m_Target = name;
        m_State = State.FadingOut;
        return true;
    }

    private void Tick()
    {
        float dt = m_Runtime.Clock.UnscaledDeltaTime;
        switch (m_State)
        {
            case State.FadingOut:
                Alpha = FadeOutSeconds <= 0f ? 1f : MathF.Min(1f, Alpha + dt / FadeOutSeconds);
                if (Alpha >= 1f)
                {
                    // Applied at the end of this frame; a missing scene is logged and we fade back to the old one.
                    m_Runtime.Scenes.LoadScene(m_Target!);
                    m_State = State.FadingIn;
                }
                break;
            case State.FadingIn:
                // Hold full cover on the frame the load happens, then clear.
                if (m_Runtime.Scenes.LoadPending) break;
                Alpha = FadeInSeconds <= 0f ? 0f : MathF.Max(0f, Alpha - dt / FadeInSeconds);
                if (Alpha <= 0f)
                {
                    m_State = State.Idle;
                    m_Target = null;
                }
                break;
        }
    }
}
