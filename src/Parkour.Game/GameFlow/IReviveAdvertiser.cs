namespace Parkour.Game.GameFlow;

/// <summary>What the game-over screen needs of the advertising controller to offer a paid revive.</summary>
public interface IReviveAdvertiser
{
    bool isRewardedLoaded();

    /// <summary>Shows the rewarded advertisement when one is loaded; otherwise nothing happens.</summary>
    void ShowRewarded();
}
