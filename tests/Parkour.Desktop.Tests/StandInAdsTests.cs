/*
 * Drives StandInRewardedAds through load, show, countdown and close on a headless Runtime, where
 * time passes only when a test steps it. Setup fixes a load delay of one second and a countdown of
 * three, and LoadedAd brings an ad to the loaded state. The tests then run to either side of those
 * limits and compare the events a Recorder has gathered, in order.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Engine.UI;

namespace Parkour.Desktop.Tests;

public class StandInAdsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Keeps what the ad reported and when: entry i of Frames is the frame count at which entry i
    /// of Events arrived.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        public readonly List<int> Frames = new();

        /// <summary>
        /// Must subscribe before LoadAd is called, or a load failure could go unnoted.
        /// </summary>
        public Recorder(IRewardedAd ad, Runtime rt)
        {
            ad.OnUserEarnedReward += (_, _) => Note("reward", rt);
            ad.OnAdFailedToLoad += (_, _) => Note("failed", rt);
            ad.OnAdClosed += (_, _) => Note("closed", rt);
        }

        private void Note(string what, Runtime rt)
        {
            Events.Add(what);
            Frames.Add(rt.Clock.FrameCount);
        }
    }

    private static (Runtime rt, StandInRewardedAds sdk) Setup(bool noFill = false)
    {
        var rt = new Runtime();
        var sdk = new StandInRewardedAds(rt) { NoFill = noFill, LoadDelaySeconds = 1f, CountdownSeconds = 3f };
        rt.Ads = sdk;
        return (rt, sdk);
    }

    /// <summary>
    /// Steps 0.5 s and then 0.6 s, so the checks fall on both sides of the one second load delay:
    /// not loaded at 0.5 s, loaded at 1.1 s.
    /// </summary>
    private static IRewardedAd LoadedAd(Runtime rt, StandInRewardedAds sdk, out Recorder rec)
    {
        IRewardedAd ad = sdk.CreateRewardedAd("unit");
        rec = new Recorder(ad, rt);
        ad.LoadAd(sdk.BuildRequest());
        rt.RunFor(0.5f, Frame);
        Assert.False(ad.IsLoaded());
        rt.RunFor(0.6f, Frame);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    [Fact]
    public void Watching_to_the_end_earns_the_reward_then_closing_closes()
    {
        (Runtime rt, StandInRewardedAds sdk) = Setup();
        IRewardedAd ad = LoadedAd(rt, sdk, out Recorder rec);
        ad.Show();
        Assert.False(ad.IsLoaded());
        // 2.5 s is still inside the three second countdown and the next 0.6 s reaches 3.1 s, so
        // the reward has to fall between the two checks.
        rt.RunFor(2.5f, Frame);
        Assert.Empty(rec.Events);
        rt.RunFor(0.6f, Frame);
        Assert.Equal(new[] { "reward" }, rec.Events);

        Assert.True(UIButton.FindClickable(rt, StandInRewardedAds.CloseButtonName)!.Click());
        rt.RunFor(2 * Frame, Frame);
        Assert.Equal(new[] { "reward", "closed" }, rec.Events);
        rt.RunFor(2 * Frame, Frame);
        Assert.Null(rt.Find(StandInRewardedAds.ViewName));
    }

    [Fact]
    public void Closing_before_the_countdown_ran_out_gives_no_reward()
    {
        (Runtime rt, StandInRewardedAds sdk) = Setup();
        IRewardedAd ad = LoadedAd(rt, sdk, out Recorder rec);
        ad.Show();
        rt.RunFor(1f, Frame);
        UIButton.FindClickable(rt, StandInRewardedAds.CloseButtonName)!.Click();
        // Runs well past the three second countdown, so a reward still pending after the close
        // would show up here.
        rt.RunFor(5f, Frame);
        Assert.Equal(new[] { "closed" }, rec.Events);
    }

    [Fact]
    public void The_advertisement_stays_up_across_a_scene_load()
    {
        (Runtime rt, StandInRewardedAds sdk) = Setup();
        rt.Scenes.Register("Other", _ => { });
        IRewardedAd ad = LoadedAd(rt, sdk, out _);
        ad.Show();
        rt.Scenes.LoadSceneNow("Other");
        Assert.NotNull(UIButton.FindClickable(rt, StandInRewardedAds.CloseButtonName));
    }

    [Fact]
    public void Show_before_loaded_does_nothing()
    {
        (Runtime rt, StandInRewardedAds sdk) = Setup();
        IRewardedAd ad = sdk.CreateRewardedAd("unit");
        var rec = new Recorder(ad, rt);
        ad.LoadAd(sdk.BuildRequest());
        ad.Show();
        // 0.2 s is less than the load delay, so neither a view nor an event may have appeared yet.
        rt.RunFor(0.2f, Frame);
        Assert.Null(rt.Find(StandInRewardedAds.ViewName));
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void With_no_fill_every_load_fails_inside_a_frame()
    {
        (Runtime rt, StandInRewardedAds sdk) = Setup(noFill: true);
        IRewardedAd ad = sdk.CreateRewardedAd("unit");
        var rec = new Recorder(ad, rt);
        ad.LoadAd(sdk.BuildRequest());
        rt.RunFor(1.5f, Frame);
        Assert.Equal(new[] { "failed" }, rec.Events);
        Assert.False(ad.IsLoaded());
        // A one second delay at 60 frames per second ends at frame 60; the range leaves two frames
        // for rounding in the summed frame times.
        Assert.InRange(rec.Frames[0], 60, 62);
    }

    [Fact]
    public void Initialise_calls_back_in_the_next_frame()
    {
        (Runtime rt, StandInRewardedAds sdk) = Setup();
        int calls = 0;
        sdk.Initialize(_ => calls++);
        // The callback must not run inside Initialize itself, so a caller can finish its own setup
        // first.
        Assert.Equal(0, calls);
        rt.Frame(Frame);
        rt.Frame(Frame);
        Assert.Equal(1, calls);
    }
}
