using Parkour.Engine.Scene;

namespace Parkour.Game;

/// <summary>The game's own physics layers, beside the engine's built-in ones.</summary>
public static class GameLayers
{
    /// <summary>Scenery a runner's capsule passes through (ledge markers, decoration with colliders).</summary>
    public const int IgnorePlayer = 8;
    /// <summary>Runners: the human's and the bots'.</summary>
    public const int Player = 9;
    /// <summary>Climbing and riding volumes: triggers that only their abilities look for.</summary>
    public const int Ladder = 10;
    public const int Net = 11;
    public const int Zipline = 12;

    public static void Define(Layers layers)
    {
        layers.Define(IgnorePlayer, "IgnorePlayer");
        layers.Define(Player, "Player");
        layers.Define(Ladder, "Ladder");
        layers.Define(Net, "Net");
        layers.Define(Zipline, "Zipline");
    }
}
