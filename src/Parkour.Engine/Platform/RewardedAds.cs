namespace Parkour.Engine.Platform;

/// <summary>What the advertising SDK tells the initialise callback; the game ignores it.</summary>
public sealed class AdInitStatus
{
    public bool Ready { get; init; } = true;
}

/// <summary>A request for an advertisement; the default one asks for nothing special.</summary>
public sealed class AdRequest
{
    public static AdRequest Default() => new();
}

public sealed class AdReward : EventArgs
{
    public string Type { get; init; } = "Reward";
    public int Amount { get; init; } = 1;
}

public sealed class AdError : EventArgs
{
    public string Message { get; init; } = "";
}

/// <summary>
/// The rewarded-advertising SDK. Every event reaches its handlers on the main thread, inside a frame.
/// </summary>
public interface IRewardedAdSdk
{
    /// <summary>Starts the SDK; the callback runs once it is ready.</summary>
    void Initialize(Action<AdInitStatus> onComplete);

    /// <summary>A new rewarded advertisement for a unit id; it loads only when asked to.</summary>
    IRewardedAd CreateRewardedAd(string unitId);

    AdRequest BuildRequest();
}

/// <summary>One rewarded advertisement: load it, ask whether it is ready, show it once.</summary>
public interface IRewardedAd
{
    /// <summary>The viewer watched long enough to earn the reward.</summary>
    event EventHandler<AdReward>? OnUserEarnedReward;
    event EventHandler<AdError>? OnAdFailedToLoad;

    /// <summary>The shown advertisement was dismissed (after a reward or not).</summary>
    event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Loads in the background; success shows only in <see cref="IsLoaded"/>.</summary>
    void LoadAd(AdRequest request);
    bool IsLoaded();

    /// <summary>Shows the advertisement full screen when it is loaded; otherwise nothing happens.</summary>
    void Show();
}
