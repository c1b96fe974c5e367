using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.Race;
using Parkour.Game.Input;
using Parkour.Game.Tests.GameFlow;

namespace Parkour.Game.Tests.Levels;

public class RaceTests
{
    // Races with hammers on the track, which the bots must time through the hammers' bot stops.
    private static readonly Dictionary<string, int> s_Hammers = new() { ["W3L2"] = 1 };

    private const float CountdownSeconds = Countdown.FirstWait + 3f * Countdown.StepWait;

    public static TheoryData<string, int> RaceLevelsAtFrameRates()
    {
        var data = new TheoryData<string, int>();
        foreach (string scene in RaceLevels())
            foreach (int fps in new[] { 60, 15 }) data.Add(scene, fps);
        return data;
    }

    public static TheoryData<string> RaceLevels()
    {
        var data = new TheoryData<string>();
        foreach (string scene in ShippedContent.SceneNames())
            if (scene.StartsWith("W3", StringComparison.Ordinal)) data.Add(scene);
        return data;
    }

    private static CharacterInputReader[] Bots(Runtime rt) => rt.FindObjectsOfType<CharacterInputReader>().Where(r => r.isBot).ToArray();

    private static TriggerLevel RaceUnderWay()
    {
        var level = new TriggerLevel(scene: "W3L9");
        level.Run.RunSeconds(CountdownSeconds + 0.3f);
        Assert.True(level.Runtime.FindObjectOfType<MatchController>()!.started);
        return level;
    }

    [Theory]
    [InlineData("", "#1", 7)]          // alone over the line
    [InlineData("A", "#2", 3)]         // one bot ahead
    [InlineData("AA", "#2", 3)]        // it crosses again after a respawn: still one runner ahead
    [InlineData("ABAB", "#3", -1)]     // both ahead, each crossing twice
    public void The_place_counts_each_runner_ahead_once(string botsAhead, string place, int shownScore)
    {
        TriggerLevel level = RaceUnderWay();
        CharacterInputReader[] bots = Bots(level.Runtime);
        Assert.Equal(2, bots.Length);
        level.Game.CurrentScore = 6;
        foreach (char bot in botsAhead)
        {
            GameObject runner = bots[bot - 'A'].GameObject;
            level.PutDown(runner, TriggerLevel.Finish);
            level.PutDown(runner, TriggerLevel.Clear);
        }
        level.PutDown(level.Player, TriggerLevel.Finish);
        // A bot behind does not move the player's place.
        level.PutDown(bots[1].GameObject, TriggerLevel.Finish);
        level.Run.Run(2);

        EndLevelUI screen = Assert.Single(level.Runtime.FindObjectsOfType<EndLevelUI>());
        Assert.Equal(place, screen.pos!.Text);
        Assert.Equal(shownScore + "/20", screen.score!.Text);
        Assert.Equal(place[1..], level.Runtime.Reports.Events.Single(e => e.Kind == RunEventKind.Place).Detail);
        // The star total and the best keep the whole score of the attempt.
        Assert.Equal(7, level.Prefs.GetInt(PreferenceKeys.Total));
    }

    [Fact]
    public void The_player_crossing_twice_scores_once()
    {
        TriggerLevel level = RaceUnderWay();
        level.PutDown(level.Player, TriggerLevel.Finish);
        level.PutDown(level.Player, TriggerLevel.Clear);
        level.PutDown(level.Player, TriggerLevel.Finish);
        Assert.Single(level.Runtime.FindObjectsOfType<EndLevelUI>());
        Assert.Equal(1, level.Prefs.GetInt(PreferenceKeys.Total));
        Assert.Single(level.Runtime.Reports.Events, e => e.Kind == RunEventKind.Finish);
    }

    [Fact]
    public void Before_go_no_runner_moves_or_jumps_whatever_the_input_then_all_are_released()
    {
        GameFlowRun run = ShippedContent.NewRun();
        run.Boot("W3L1");
        Runtime rt = run.Runtime;
        // The player holds right and presses jump again and again; the bots stand in their run cue.
        HeldControls keys = HeldControls.On(rt);
        keys.HoldKit("Right");
        keys.Axis("Horizontal", 1f);
        CharacterInputReader[] all = rt.FindObjectsOfType<CharacterInputReader>();
        Assert.Equal(3, all.Length);
        run.Run(10); // settled on the start line
        Vec3[] start = all.Select(r => r.Transform.Position).ToArray();
        UIText counter = rt.FindObjectOfType<Countdown>()!.counter!;
        var shown = new List<string>();
        float furthest = 0f;
        for (int i = 10; i < (int)((CountdownSeconds - 0.05f) * 60f); i++)
        {
            run.Run(1);
            if (shown.Count == 0 || shown[^1] != counter.Text) shown.Add(counter.Text);
            keys.HoldKit("Jump", i % 20 < 10);
            for (int r = 0; r < all.Length; r++)
                furthest = MathF.Max(furthest, (all[r].Transform.Position - start[r]).magnitude);
        }
        Assert.Equal(["3", "2", "1"], shown);
        Assert.True(furthest < 0.01f, $"a runner moved {furthest} before Go!");
        Assert.DoesNotContain(rt.Reports.Events, e => e.Kind == RunEventKind.Go);

        run.RunSeconds(0.1f);
        Assert.Equal("Go!", counter.Text);
        Assert.Single(rt.Reports.Events, e => e.Kind == RunEventKind.Go);
        run.RunSeconds(0.15f);
        // The player at once, each bot after its reaction time of at most 0.12 s.
        Assert.All(all, r => Assert.True(r.started));
        Assert.All(all, r => Assert.True(r.Transform.Position.x > 2.3f, r.Name + " did not start"));
        run.RunSeconds(0.7f);
        Assert.False(counter.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pausing_during_the_countdown_freezes_it()
    {
        GameFlowRun run = ShippedContent.NewRun();
        run.Boot("W3L1");
        run.RunSeconds(2f);
        UIText counter = run.Runtime.FindObjectOfType<Countdown>()!.counter!;
        Assert.Equal("2", counter.Text);
        run.Runtime.Clock.TimeScale = 0f;
        run.RunSeconds(5f);
        Assert.Equal("2", counter.Text);
        Assert.False(run.Runtime.FindObjectOfType<MatchController>()!.started);
        run.Runtime.Clock.TimeScale = 1f;
        run.RunSeconds(2f);
        Assert.True(run.Runtime.FindObjectOfType<MatchController>()!.started);
    }

    // Bots read their cues through the per-frame input, so a slow machine makes them jump a little late:
    // the cues leave room for that.
    [Theory]
    [MemberData(nameof(RaceLevelsAtFrameRates))]
    public void Both_bots_finish_the_race_with_no_input_at_all(string scene, int framesPerSecond)
    {
        GameFlowRun run = ShippedContent.NewRun();
        run.Boot(scene);
        MatchController race = run.Runtime.FindObjectOfType<MatchController>()!;
        for (int i = 0; i < 45 * framesPerSecond && race.finished < 2; i++) run.Runtime.Frame(1f / framesPerSecond);
        Assert.Equal(2, race.finished);
        Assert.Equal(0, race.PlayerPlace);
        Assert.Empty(run.Log.Errors);
        // Each crossing is reported once, as "Bot" and its time from "Go!".
        float go = run.Runtime.Reports.Events.Single(e => e.Kind == RunEventKind.Go).Time;
        var crossings = run.Runtime.Reports.Events.Where(e => e.Kind == RunEventKind.RaceFinish).ToList();
        Assert.Equal(2, crossings.Count);
        Assert.All(crossings, e =>
        {
            string[] parts = e.Detail.Split(' ');
            Assert.Equal("Bot", parts[0]);
            Assert.InRange(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) - (e.Time - go), -0.1f, 0.1f);
        });
        // The cues carry the bots over every pit and under every hammer (W3L2's) without a death.
        Assert.DoesNotContain(run.Log.Infos, l => l.StartsWith("Death by", StringComparison.Ordinal));
        if (s_Hammers.TryGetValue(scene, out int hammers))
            Assert.Equal(hammers, run.Runtime.FindObjectsOfType<Parkour.Game.LevelObjects.Hammer>().Length);
    }
}
