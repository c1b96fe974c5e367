using System.Globalization;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Game.Input;

namespace Parkour.Game.GameFlow.Race;

/// <summary>
/// The race controller that comes with the countdown: its presence makes the scene a race. It runs the race
/// clock and ranks the runners in the order they first reach the finish line after "Go!".
/// </summary>
public sealed class MatchController : Component, IRaceFinishCounter
{
    public bool started;
    public bool playerFinished;

    /// <summary>Runners that reached the finish line since the start, each counted once.</summary>
    public int finished;

    /// <summary>Race clock in seconds: runs from "Go!" until the player finishes.</summary>
    public float time;

    public UIText? timer;

    private readonly HashSet<CharacterInputReader> m_Finishers = new();
    private int m_ShownTenths = -1;
    // Game time of "Go!": every runner's race time, bots' too, counts from it.
    private float m_GoTime;

    public int PlayerPlace { get; private set; }

    /// <summary>What a race report calls either bot.</summary>
    public const string BotName = "Bot";

    public void startGame()
    {
        finished = 0;
        m_Finishers.Clear();
        PlayerPlace = 0;
        started = true;
        m_GoTime = Clock.Time;
        timer?.GameObject.SetActive(true);
        Runtime.Reports.Raise(RunEventKind.Go);
    }

    public void finishGame(bool isPlayer)
    {
        if (isPlayer) playerFinished = true;
    }

    public int CountFinisher(CharacterInputReader runner)
    {
        // A bot that falls back over the line after a respawn, or crosses twice, keeps its first place.
        if (!m_Finishers.Add(runner)) return 0;
        finished++;
        float raceTime = Clock.Time - m_GoTime;
        Runtime.Reports.Raise(RunEventKind.RaceFinish,
            (runner.isBot ? BotName : runner.GameObject.Name) + " " + raceTime.ToString("0.00", CultureInfo.InvariantCulture));
        if (!runner.isBot)
        {
            PlayerPlace = finished;
            finishGame(true);
            Runtime.Reports.Raise(RunEventKind.Place, finished.ToString(CultureInfo.InvariantCulture));
        }
        return finished;
    }

    protected override void Update()
    {
        if (!started || playerFinished) return;
        time += Clock.DeltaTime;
        if (timer == null) return;
        int tenths = (int)(time * 10f);
        if (tenths == m_ShownTenths) return;
        m_ShownTenths = tenths;
        timer.Text = (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";
    }
}
