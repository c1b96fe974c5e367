namespace Parkour.Game;

/// <summary>
/// Where the game's components run within each physics step: input is read first, then the controllers move
/// the runners, then the moving level objects, then the solver that carries and pushes runners.
/// </summary>
public static class ExecutionOrders
{
    public const int Input = -200;
    public const int Controller = -100;
    public const int LevelObject = 0;
    public const int Solver = 100;
    public const int Late = 200;
    /// <summary>The camera's framing: after every drawn pose of the frame is known.</summary>
    public const int Camera = 300;
}
