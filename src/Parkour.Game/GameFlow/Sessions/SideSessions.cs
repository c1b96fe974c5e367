using Parkour.Engine.Core;
using Parkour.Engine.Logging;

namespace Parkour.Game.GameFlow.Sessions;

/// <summary>
/// The game's side of the seam to its host: a button asks for a session, the host takes it after the frame and runs
/// it. Without a host (or for a session the host cannot run) the request is refused with one log line.
/// </summary>
public sealed class SideSessions
{
    public ISideSessionHost? Host { get; set; }

    /// <summary>The session asked for and not yet taken by the host.</summary>
    public SideSession? Pending { get; private set; }

    public static SideSessions Of(Runtime runtime)
    {
        SideSessions? desk = runtime.Singletons.Get<SideSessions>();
        if (desk != null) return desk;
        desk = new SideSessions();
        runtime.Singletons.Set(desk);
        return desk;
    }

    public bool CanRun(SideSession session) => Host?.CanRun(session) == true;

    /// <summary>Asks for a session; false (logged) when it cannot be run here. A second ask before the host took the first replaces it.</summary>
    public bool Ask(SideSession session, Logger log)
    {
        if (!CanRun(session))
        {
            log.Info($"Not available here: {session.What}");
            return false;
        }
        Pending = session;
        return true;
    }

    /// <summary>The host takes the pending session, which is then no longer pending.</summary>
    public SideSession? Take()
    {
        SideSession? s = Pending;
        Pending = null;
        return s;
    }

    /// <summary>Start points of a level as the host counts them; 1 without a host.</summary>
    public int StartPoints(string level) => Math.Max(1, Host?.StartPoints(level) ?? 1);
}
