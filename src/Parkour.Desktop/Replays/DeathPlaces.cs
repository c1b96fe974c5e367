using Parkour.Desktop.Input;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.Replays;

namespace Parkour.Desktop.Replays;

/// <summary>
/// Where the player died in the kept replays of a level: each replay that still matches the content is played
/// again, unseen, on a worker thread (a runtime of its own shares nothing), and the human runner's place at each
/// death is taken. The crosses go into the level once the places are known.
/// </summary>
internal static class DeathPlaces
{
    /// <summary>The kept replays of a level: its best and those of the last attempts that were of it, each once.</summary>
    public static List<Replay> KeptFor(ReplayStore store, string level)
    {
        var found = new List<Replay>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(Replay? r)
        {
            if (r == null || r.Level != level) return;
            if (seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(ReplayFile.Write(r))))) found.Add(r);
        }
        Add(store.Best(level));
        for (int n = 1; n <= ReplayStore.KeptAttempts; n++) Add(store.Last(n));
        return found;
    }

    public static List<Vec3> Of(IEnumerable<Replay> replays, string? contentRoot, InputBindings bindings)
    {
        var places = new List<Vec3>();
        foreach (Replay replay in replays)
        {
            if (!MatchesContent(replay, contentRoot)) continue;
            ReplayRun run = ReplayRun.Start(replay, contentRoot, bindings);
            run.Runtime.Reports.Raised += e =>
            {
                if (e.Kind != RunEventKind.Death) return;
                GameObject? runner = PlayerLookup.FindHumanRunner(run.Runtime);
                if (runner != null && runner.Name == e.Detail) places.Add(runner.Transform.Position);
            };
            run.PlayTo(replay.Tape.Count);
        }
        return places;
    }

    private static bool MatchesContent(Replay replay, string? contentRoot)
    {
        if (replay.GameVersion != Replay.CurrentGameVersion()) return false;
        if (contentRoot == null) return true;
        foreach ((string file, string hash) in replay.Files)
            if (ContentLibrary.HashOfFile(contentRoot, file) != hash) return false;
        return true;
    }

    /// <summary>
    /// Marks the deaths of a level's kept replays in the runtime when that level is practised or finished: found on a
    /// worker, put in the level on the main thread at the end of a frame.
    /// </summary>
    public static void MarkIn(Runtime runtime, ReplayStore store, string? contentRoot, InputBindings bindings)
    {
        Task<List<Vec3>>? finding = null;
        string level = "";
        void Find(string scene)
        {
            level = scene;
            List<Replay> kept = KeptFor(store, scene);
            finding = kept.Count == 0 ? null : Task.Run(() => Of(kept, contentRoot, bindings));
        }
        runtime.Scenes.SceneLoaded += scene =>
        {
            finding = null;
            if (PracticeRun.IsOn(runtime) && SceneNames.IsPlayable(runtime, scene)) Find(scene);
        };
        runtime.Reports.Raised += e =>
        {
            if (e.Kind == RunEventKind.Finish && finding == null && !PracticeRun.IsOn(runtime)) Find(runtime.Scenes.ActiveSceneName);
        };
        runtime.FrameEnded += () =>
        {
            if (finding is not { IsCompleted: true } done || runtime.Scenes.ActiveSceneName != level) return;
            finding = null;
            if (done.IsCompletedSuccessfully && done.Result.Count > 0)
                runtime.CreateObject("Death Markers").AddComponent<DeathMarkers>().Show(done.Result);
        };
    }
}
