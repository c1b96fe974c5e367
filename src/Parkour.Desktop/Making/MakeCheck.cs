using Parkour.Desktop.Input;

namespace Parkour.Desktop.Making;

/// <summary>
/// The check of the level open in make mode, with its solution played for the runner's road: run on a worker thread
/// (a runtime of its own that shares nothing), so the window never waits. A rerun asked for while one is under way
/// waits for it, drops its result and starts then, so quick saves never pile up checks.
/// </summary>
internal sealed class MakeCheck(MakeTarget target, string contentRoot, InputBindings bindings)
{
    private Task<(TrialResult Trial, string? ScriptNote)>? m_Running;
    private bool m_AskedAgain;

    /// <summary>The last check that ended; null before the first.</summary>
    public TrialResult? Latest { get; private set; }

    /// <summary>Why the solution was not played (no script yet, or a script that does not read).</summary>
    public string? ScriptNote { get; private set; }

    /// <summary>The road to draw: the last one played, kept while the file is broken (the last good level still runs).</summary>
    public Parkour.Game.Making.RunnerRoad? Road { get; private set; }

    public bool Running => m_Running != null;

    /// <summary>Checks taken so far.</summary>
    public int Done { get; private set; }

    public void Rerun()
    {
        if (m_Running != null) m_AskedAgain = true;
        else m_Running = Task.Run(Check);
    }

    /// <summary>Takes a check that has ended (main thread, once a frame); true when a newer result came.</summary>
    public bool Poll()
    {
        if (m_Running is not { IsCompleted: true } task) return false;
        m_Running = null;
        if (m_AskedAgain)
        {
            m_AskedAgain = false;
            m_Running = Task.Run(Check);
            return false;
        }
        if (task.IsFaulted)
        {
            Latest = new TrialResult(target.File, [$"the check failed: {task.Exception!.InnerException?.Message}"], null, false, null);
            ScriptNote = null;
        }
        else (Latest, ScriptNote) = task.Result;
        if (Latest.Track != null || Latest.Problems.Count == 0) Road = Latest.Track;
        Done++;
        return true;
    }

    /// <summary>Waits for the check under way (tests, and a window that is closing).</summary>
    public void Wait()
    {
        while (m_Running != null)
        {
            ((IAsyncResult)m_Running).AsyncWaitHandle.WaitOne();
            Poll();
        }
    }

    /// <summary>What the check says, one finding a line: the level's problems, then how its solution went.</summary>
    public IReadOnlyList<string> Lines()
    {
        if (Latest == null) return [Running ? "checking..." : "not checked yet"];
        var lines = new List<string>(Latest.Problems);
        if (Latest.PlayLine != null) lines.Add($"solution {Path.GetFileName(target.Script)}: {Latest.PlayLine}");
        if (ScriptNote != null) lines.Add(ScriptNote);
        if (lines.Count == 0) lines.Add("the level passes its checks");
        if (Running) lines.Add("checking again...");
        return lines;
    }

    private (TrialResult, string?) Check()
    {
        InputScript? script = null;
        string? note = null;
        if (!File.Exists(target.Script)) note = $"no solution yet: {target.Script} is played as the runner's road once it is there";
        else
        {
            try { script = InputScript.Load(target.Script, bindings); }
            catch (InputScriptException e) { note = $"the solution does not read: {e.Message}"; }
        }
        return (LevelTrial.Run(target.File, contentRoot, bindings, script), note);
    }
}
