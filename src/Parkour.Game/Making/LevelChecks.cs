using System.Globalization;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;
using Parkour.Game.Presentation;

namespace Parkour.Game.Making;

/// <summary>
/// What a level needs before it can be played, checked on the built level: a camera set-up (it brings the runner),
/// start points, a finish, no more stars than a score of 20 leaves room for, and bounds that hold every solid
/// thing, every start point and the finish.
/// </summary>
public static class LevelChecks
{
    /// <summary>A score is out of 20: the finish gives one, so a level holds at most 19 stars.</summary>
    public const int MaximumStars = 19;

    public static List<string> Problems(Runtime runtime)
    {
        var problems = new List<string>();
        if (runtime.FindObjectOfType<BasicCameraTracker>() == null)
            problems.Add("no camera set-up: a camera with a BasicCameraTracker brings the runner into the level");
        InSceneLevelSwitcher? switcher = InSceneLevelSwitcher.Get(runtime);
        int starts = switcher?.m_Levels.Count(l => l.IsAlive()) ?? 0;
        if (starts == 0) problems.Add("no start points: an InSceneLevelSwitcher lists the level's InSceneLevel start points");
        EndLevelText? finish = runtime.FindObjectOfType<EndLevelText>();
        if (finish == null) problems.Add("no finish: an EndLevelText trigger ends the level");
        int stars = runtime.FindObjectsOfType<ZoomPulseStar>().Length;
        if (stars > MaximumStars) problems.Add($"{stars} stars: a level holds at most {MaximumStars} (the finish is the 20th point)");

        LevelBounds? bounds = runtime.FindObjectOfType<LevelBounds>();
        if (bounds != null && bounds.HasSpace)
        {
            foreach (Collider c in runtime.FindObjectsOfType<Collider>())
            {
                if (c.IsTrigger || !c.Enabled || c.GetComponentInParent<CharacterControllerBase>() != null) continue;
                (Vec3 lo, Vec3 hi) = c.Bounds;
                if (!Inside(bounds, lo) || !Inside(bounds, hi))
                {
                    problems.Add($"'{PathOf(c.GameObject)}' reaches out of the level's bounds {Describe(bounds)}");
                    break;
                }
            }
            if (switcher != null)
                foreach (InSceneLevel start in switcher.m_Levels)
                    if (start.IsAlive() && !Inside(bounds, start.GetSpawnPosition()))
                        problems.Add($"the start point '{PathOf(start.GameObject)}' lies out of the level's bounds {Describe(bounds)}");
            if (finish != null && !Inside(bounds, finish.Transform.Position))
                problems.Add($"the finish '{PathOf(finish.GameObject)}' lies out of the level's bounds {Describe(bounds)}");
        }
        return problems;
    }

    private static bool Inside(LevelBounds b, Vec3 p) => p.x >= b.Min.x && p.x <= b.Max.x && p.y >= b.Min.y && p.y <= b.Max.y;

    private static string Describe(LevelBounds b)
        => string.Create(CultureInfo.InvariantCulture, $"({b.Min.x:0.#}, {b.Min.y:0.#})-({b.Max.x:0.#}, {b.Max.y:0.#})");

    private static string PathOf(GameObject go)
    {
        string path = go.Name;
        for (Transform? t = go.Transform.Parent; t != null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }
}

/// <summary>How a level played by a script went, as one line: finished with its score and time, or where it stopped.</summary>
public sealed class PlayVerdict
{
    private readonly Runtime m_Runtime;
    private int m_Deaths;
    private Vec3 m_LastDeath;
    private float m_LastDeathTime;
    private Vec3 m_FirstDeath;
    private float m_FirstDeathTime;

    public PlayVerdict(Runtime runtime)
    {
        m_Runtime = runtime;
        runtime.Reports.Raised += OnEvent;
    }

    public bool Finished { get; private set; }
    public bool GameOver { get; private set; }
    public int Score { get; private set; }
    public string Time { get; private set; } = "";
    public bool Ended => Finished || GameOver;

    private void OnEvent(RunEvent e)
    {
        switch (e.Kind)
        {
            case RunEventKind.Finish:
                Finished = true;
                Score = GameController.Of(m_Runtime)?.CurrentScore ?? 0;
                break;
            case RunEventKind.Time:
                Time = e.Detail;
                break;
            case RunEventKind.GameOver:
                GameOver = true;
                break;
            case RunEventKind.Death:
                GameObject? runner = PlayerLookup.FindHumanRunner(m_Runtime);
                if (runner == null || runner.Name != e.Detail) return;
                m_Deaths++;
                if (m_Deaths == 1)
                {
                    m_FirstDeath = runner.Transform.Position;
                    m_FirstDeathTime = m_Runtime.Clock.RealTime;
                }
                m_LastDeath = runner.Transform.Position;
                m_LastDeathTime = m_Runtime.Clock.RealTime;
                break;
        }
    }

    /// <summary>The verdict line, e.g. "finished: score 19/20 in 0:09.16, 0 deaths" or "breaks at 4.20 s: death at x 112.5, y -3.0".</summary>
    /// <summary>
    /// The verdict line: "finished: score 19/20 in 0:09.16, 0 deaths"; for a run that did not finish, where it broke
    /// (its first death: "breaks at 4.20 s: death at x 112.5, y -3.0", and how many followed) or where it stopped.
    /// </summary>
    public string Line()
    {
        if (Finished) return $"finished: score {Score}/20 in {Time}, {Plural(m_Deaths, "death")}";
        if (m_Deaths > 0)
        {
            string then = GameOver ? $"; game over after {Plural(m_Deaths, "death")}" : m_Deaths > 1 ? $"; {Plural(m_Deaths, "death")} in all" : "";
            return string.Create(CultureInfo.InvariantCulture, $"breaks at {m_FirstDeathTime:0.00} s: death at x {m_FirstDeath.x:0.0}, y {m_FirstDeath.y:0.0}{then}");
        }
        GameObject? runner = PlayerLookup.FindHumanRunner(m_Runtime);
        Vec3 p = runner?.Transform.Position ?? Vec3.zero;
        return string.Create(CultureInfo.InvariantCulture, $"not finished: at {m_Runtime.Clock.RealTime:0.00} s the runner stands at x {p.x:0.0}, y {p.y:0.0} short of the finish");
    }

    private static string Plural(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
