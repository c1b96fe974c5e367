using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;
using Parkour.Game.Settings;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The game's facts in a run report, read from the live game controller when the report is written:
/// where the human player stands, the attempt's score, the star total and the lives. Each is null without a controller.
/// </summary>
public static class RunFacts
{
    public const string Player = "player";
    public const string Score = "score";
    public const string TotalStars = "totalStars";
    public const string Lifes = "lifes";
    /// <summary>The assists on in this run, by their settings keys; empty when none.</summary>
    public const string Assists = "assists";
    /// <summary>The player's settings in force.</summary>
    public const string Settings = "settings";

    public static void Declare(Runtime runtime)
    {
        RunReport report = runtime.Reports;
        report.SetFact(Player, () => PlayerPosition(runtime));
        report.SetFact(Score, () => Controller(runtime)?.CurrentScore);
        report.SetFact(TotalStars, () => Controller(runtime)?.totalStars);
        report.SetFact(Lifes, () => Controller(runtime)?.lifes);
        report.SetFact(Assists, () => AssistRules.ActiveNames(SettingsStore.Of(runtime).Current));
        report.SetFact(Settings, () => AssistRules.InForce(SettingsStore.Of(runtime).Current));
    }

    private static GameController? Controller(Runtime runtime) => runtime.Singletons.Get<GameController>();

    private static object? PlayerPosition(Runtime runtime)
    {
        if (Controller(runtime) == null) return null;
        GameObject? player = PlayerLookup.FindHumanRunner(runtime);
        if (player == null) return null;
        Vec3 p = player.Transform.Position;
        return new Vec2(p.x, p.y);
    }
}
