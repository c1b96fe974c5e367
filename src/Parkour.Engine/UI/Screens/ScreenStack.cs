using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Engine.UI.Screens;

/// <summary>
/// The open screens of a runtime, the latest opened on top. A screen opens by becoming active and closes by
/// being hidden or destroyed, so whatever shows or hides a panel keeps the stack true. Closing a screen closes
/// the ones opened over it; screens hidden by one that takes their place come back when it closes. The stack
/// knows no screen by name: a new panel only needs its <see cref="Screen"/> component.
/// </summary>
public sealed class ScreenStack
{
    private readonly List<Screen> m_Open = new();
    private readonly GameClock m_Clock;
    private bool m_Arranging;

    private ScreenStack(GameClock clock) => m_Clock = clock;

    /// <summary>The runtime's stack, made at its first use.</summary>
    public static ScreenStack Of(Runtime runtime)
    {
        ScreenStack? stack = runtime.Singletons.Get<ScreenStack>();
        if (stack != null) return stack;
        stack = new ScreenStack(runtime.Clock);
        runtime.Singletons.Set(stack);
        return stack;
    }

    /// <summary>The open screens, the bottom one first.</summary>
    public IReadOnlyList<Screen> Screens => m_Open;

    public int Count => m_Open.Count;

    public Screen? Top => m_Open.Count > 0 ? m_Open[^1] : null;

    public bool Contains(Screen screen) => m_Open.Contains(screen);

    /// <summary>The frame a screen last closed: the press that closed it must not also act behind it.</summary>
    public long LastClosedFrame { get; private set; } = -1;

    /// <summary>Opens a screen on top; one already open comes back to the top, closing those over it.</summary>
    public void Open(Screen screen)
    {
        if (!screen.IsAlive()) return;
        if (m_Open.Contains(screen))
        {
            CloseAbove(screen);
            return;
        }
        if (screen.GameObject.ActiveSelf && screen.IsActiveAndEnabled) Opened(screen);
        else screen.GameObject.SetActive(true);
    }

    /// <summary>Closes a screen and the ones opened over it; true when it was open.</summary>
    public bool Close(Screen screen)
    {
        if (!m_Open.Contains(screen)) return false;
        CloseAbove(screen);
        screen.IsCovered = false;
        if (screen.GameObject.ActiveSelf && !screen.IsDestroyed) screen.GameObject.SetActive(false);
        else Closed(screen);
        return true;
    }

    /// <summary>Closes every screen over this one, which stays open (and is opened when it was not).</summary>
    public void ReturnTo(Screen screen)
    {
        if (m_Open.Contains(screen)) CloseAbove(screen);
        else
        {
            // Not open: it takes the place of everything above the bottom screen.
            if (m_Open.Count > 0) CloseAbove(m_Open[0]);
            Open(screen);
        }
    }

    /// <summary>Going back: the top screen's back button, when it has one that can be pressed.</summary>
    public bool Back()
    {
        UIButton? back = Top?.BackButton;
        return back != null && back.IsClickable && back.Click();
    }

    private void CloseAbove(Screen screen)
    {
        while (m_Open.Count > 0 && m_Open[^1] != screen) Close(m_Open[^1]);
    }

    internal void Opened(Screen screen)
    {
        if (m_Arranging || m_Open.Contains(screen)) return;
        DropDead();
        screen.LastFocused = null;
        m_Open.Add(screen);
        Arrange();
    }

    internal void Closed(Screen screen)
    {
        if (m_Arranging) return;
        int at = m_Open.IndexOf(screen);
        if (at < 0) return;
        // What was opened over a closing screen goes with it.
        for (int i = m_Open.Count - 1; i > at; i--)
        {
            Screen above = m_Open[i];
            m_Open.RemoveAt(i);
            Hide(above);
        }
        m_Open.RemoveAt(at);
        screen.IsCovered = false;
        LastClosedFrame = m_Clock.FrameCount;
        DropDead();
        Arrange();
    }

    private void Hide(Screen screen)
    {
        screen.IsCovered = false;
        if (!screen.IsAlive() || !screen.GameObject.ActiveSelf) return;
        m_Arranging = true;
        try { screen.GameObject.SetActive(false); }
        finally { m_Arranging = false; }
    }

    // Screens of an unloaded scene leave without a word.
    private void DropDead()
    {
        for (int i = m_Open.Count - 1; i >= 0; i--)
            if (!m_Open[i].IsAlive()) m_Open.RemoveAt(i);
    }

    // From the top down every screen shows until one that hides what is below it; the rest wait covered.
    private void Arrange()
    {
        m_Arranging = true;
        try
        {
            bool shown = true;
            for (int i = m_Open.Count - 1; i >= 0; i--)
            {
                Screen s = m_Open[i];
                if (!s.IsAlive()) continue;
                s.IsCovered = !shown;
                if (s.GameObject.ActiveSelf != shown) s.GameObject.SetActive(shown);
                if (s.HidesBelow) shown = false;
            }
        }
        finally { m_Arranging = false; }
    }
}
