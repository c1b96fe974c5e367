namespace Parkour.Game.GameFlow;

/// <summary>
/// Names kept for the states of a run and the difficulties; the flow itself is carried by the loaded scene
/// and the screens that exist, not by these.
/// </summary>
public static class Enums
{
    public enum GAME_STATE { MENU = 0, WAITING_FOR_STARTING = 1, STARTED = 2, GAME_OVER = 3 }

    public enum Dificulty { EASY = 0, NORMAL = 1, HARD = 2 }
}
