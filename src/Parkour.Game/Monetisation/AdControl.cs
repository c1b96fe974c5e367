using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Monetisation;

/// <summary>
/// Keeps one rewarded advertisement loaded for the game-over screen's revive. After the advertisement has
/// been shown and closed, or a load failed, a fresh one is asked for a little later. Only an advertisement
/// watched to its end (the SDK's earned-reward event) revives the runner.
/// </summary>
public sealed class AdControl : Component, IReviveAdvertiser
{
    public const float RetrySeconds = 10f;

    /// <summary>The rewarded unit of the publisher's account; a setting of the build.</summary>
    public string m_RewardedUnitId = "";

    public IRewardedAd? rew;

    protected override void Start()
    {
        Runtime.Ads.Initialize(HandleAction);
        RequestRewarded();
    }

    public void HandleAction(AdInitStatus status) { }

    public void RequestRewarded()
    {
        Unsubscribe();
        rew = Runtime.Ads.CreateRewardedAd(m_RewardedUnitId);
        AdRequest request = Runtime.Ads.BuildRequest();
        rew.OnUserEarnedReward += Rew_OnUserEarnedReward;
        rew.OnAdFailedToLoad += Rew_OnAdFailedToLoad1;
        rew.OnAdClosed += Rew_OnAdClosed;
        rew.LoadAd(request);
    }

    public bool isRewardedLoaded() => rew != null && rew.IsLoaded();

    public void ShowRewarded()
    {
        if (isRewardedLoaded()) rew!.Show();
    }

    public void Rew_OnUserEarnedReward(object? sender, AdReward reward)
    {
        if (sender != rew) return;
        Runtime.FindObjectOfType<GameOverCanvas>()?.DoRevive();
    }

    public void Rew_OnAdFailedToLoad1(object? sender, AdError error)
    {
        if (sender != rew) return;
        Log.Info("Rewarded advertisement failed to load: " + error.Message);
        ScheduleReload();
    }

    public void Rew_OnAdClosed(object? sender, EventArgs args)
    {
        if (sender != rew) return;
        ScheduleReload();
    }

    private void ScheduleReload()
    {
        // One reload at a time, however many events arrive.
        if (!IsInvoking(nameof(RequestRewarded))) Invoke(RequestRewarded, RetrySeconds);
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (rew == null) return;
        rew.OnUserEarnedReward -= Rew_OnUserEarnedReward;
        rew.OnAdFailedToLoad -= Rew_OnAdFailedToLoad1;
        rew.OnAdClosed -= Rew_OnAdClosed;
    }
}
