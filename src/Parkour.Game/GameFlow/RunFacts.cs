using Parkour.Engine;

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

    public static void Declare(Runtime runtime)
    {
        RunReport report = runtime.Reports;
        report.SetFact(Player, () => PlayerPosition(runtime));
        report.SetFact(Score, () => Controller(runtime)?.CurrentScore);
        report.SetFact(TotalStars, () => Controller(runtime)?.totalStars);
        report.SetFact(Lifes, () => Controller(runtime)?.lifes);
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
