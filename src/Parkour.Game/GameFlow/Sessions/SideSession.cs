using Parkour.Game.GameFlow.Replays;

namespace Parkour.Game.GameFlow.Sessions;

/// <summary>
/// Something the game asks its host to run beside it, in a runtime of its own: the game's runtime waits untouched
/// meanwhile and goes on exactly where it was when the session ends.
/// </summary>
public abstract record SideSession(string Level)
{
    /// <summary>What the player sees the session called, for a refusal's log line.</summary>
    public abstract string What { get; }
}

/// <summary>Watching a kept run in the viewer, from which the player may take over.</summary>
public sealed record WatchSession(Replay Replay) : SideSession(Replay.Level)
{
    public override string What => $"watching a run of {Level}";
}

/// <summary>Practising a level from one of its start points (0: the level's start), with the player's skin.</summary>
public sealed record PracticeSession(string Level, int StartPoint, string Skin) : SideSession(Level)
{
    public override string What => $"practising {Level}";
}

/// <summary>Making a level of the player's own: the level with a free camera and its outlines.</summary>
public sealed record MakeSession(string Level) : SideSession(Level)
{
    public override string What => $"making {Level}";
}

/// <summary>The host that runs side sessions: a window shows them in place of the game, a headless run plays them to their end or refuses.</summary>
public interface ISideSessionHost
{
    /// <summary>Whether this session can be run here (a replay of other content cannot, nor a kind the host lacks).</summary>
    bool CanRun(SideSession session);

    /// <summary>How many start points a level has (at least 1), for choosing where a practice starts.</summary>
    int StartPoints(string level);
}
