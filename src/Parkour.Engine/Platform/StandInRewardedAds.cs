/*
 * Simulates rewarded advertisements with timers and a view built from the engine's own UI. The SDK
 * object hooks the runtime's FrameEnded event and from there runs queued initialise callbacks,
 * advances each ad it created, then forgets the finished ones. An ad moves one way through its
 * states: LoadAd starts the load timer, Show works only once loaded and starts the countdown, and
 * closing or a failed load ends it. Calls from the game and clicks only record state or build the
 * view; events are raised from the tick, through a guard that logs exceptions.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Screens;

namespace Parkour.Engine.Platform;

/// <summary>
/// The rewarded-advertising SDK the game ships with until a real network is wired: a load completes after
/// <see cref="LoadDelaySeconds"/> (or fails, with <see cref="NoFill"/>); showing puts a full-screen
/// advertisement over everything with a countdown and a close button named <see cref="CloseButtonName"/>.
/// The reward is earned when the countdown runs out; closing earlier only closes. Everything is timed on
/// real time at the end of a frame, so all events reach the game on the main thread, headless or not.
/// </summary>
public sealed class StandInRewardedAds : IRewardedAdSdk
{
    public const string CloseButtonName = "AdClose";
    public const string ViewName = "RewardedAd";

    private readonly Runtime m_Runtime;
    private readonly List<StandInRewardedAd> m_Ads = new();
    private readonly List<Action<AdInitStatus>> m_PendingInit = new();

    public StandInRewardedAds(Runtime runtime)
    {
        m_Runtime = runtime;
        runtime.FrameEnded += Tick;
    }

    public float LoadDelaySeconds { get; set; } = 1.5f;
    public float CountdownSeconds { get; set; } = 5f;

    /// <summary>Every load fails, as with no network.</summary>
    public bool NoFill { get; set; }

    internal Runtime Runtime => m_Runtime;

    /// <summary>
    /// Only queues the callback, so it never runs inside this call; the next Tick delivers it.
    /// </summary>
    public void Initialize(Action<AdInitStatus> onComplete) => m_PendingInit.Add(onComplete);

    public IRewardedAd CreateRewardedAd(string unitId)
    {
        var ad = new StandInRewardedAd(this, unitId);
        m_Ads.Add(ad);
        return ad;
    }

    public AdRequest BuildRequest() => AdRequest.Default();

    private void Tick()
    {
        float dt = m_Runtime.Clock.UnscaledDeltaTime;
        if (m_PendingInit.Count > 0)
        {
            // The queue is copied and cleared before the callbacks run, so one that calls
            // Initialize again neither disturbs this loop nor runs twice: its new entry waits for
            // the next Tick.
            Action<AdInitStatus>[] callbacks = m_PendingInit.ToArray();
            m_PendingInit.Clear();
            foreach (Action<AdInitStatus> cb in callbacks) Guard("initialise callback", () => cb(new AdInitStatus()));
        }
        // Indexed on purpose: a handler run from here may create another ad, which appends to the
        // list and would make a foreach throw. The new ad is reached in this same pass.
        for (int i = 0; i < m_Ads.Count; i++) m_Ads[i].Tick(dt);
        // Handles the game dropped once they are done: nothing more can happen to them.
        m_Ads.RemoveAll(a => a.IsFinished);
    }

    /// <summary>
    /// Keeps an exception in game code from stopping the rest of the tick, such as the other ads or
    /// the removal of finished ones. It wraps a whole event raise, so a handler that throws still
    /// keeps later handlers of that event from running.
    /// </summary>
    internal void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            m_Runtime.Log.Error($"Advertisement {what} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}

internal sealed class StandInRewardedAd : IRewardedAd
{
    private enum State { Created, Loading, Loaded, Showing, Closed, Failed }

    private readonly StandInRewardedAds m_Sdk;
    private State m_State;
    /// <summary>
    /// Seconds left in the current phase: first the load delay, later the countdown.
    /// </summary>
    private float m_Timer;
    /// <summary>
    /// Keeps the reward to one per ad, since the timer goes on below zero while the view stays
    /// open.
    /// </summary>
    private bool m_Rewarded;
    private bool m_CloseRequested;
    private GameObject? m_View;
    private UIText? m_CountdownText;
    private UIText? m_CloseLabel;

    public StandInRewardedAd(StandInRewardedAds sdk, string unitId)
    {
        m_Sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public bool IsFinished => m_State is State.Closed or State.Failed;

    public event EventHandler<AdReward>? OnUserEarnedReward;
    public event EventHandler<AdError>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>
    /// Works once per handle: a repeated call, or one after a failure, is ignored, so a retry needs
    /// a new ad. The delay is read here, and later changes to LoadDelaySeconds don't affect this
    /// load.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        if (m_State != State.Created) return;
        m_State = State.Loading;
        m_Timer = m_Sdk.LoadDelaySeconds;
    }

    public bool IsLoaded() => m_State == State.Loaded;

    public void Show()
    {
        if (m_State != State.Loaded) return;
        m_State = State.Showing;
        m_Timer = m_Sdk.CountdownSeconds;
        BuildView();
    }

    public void Tick(float dt)
    {
        switch (m_State)
        {
            case State.Loading:
                m_Timer -= dt;
                // With a delay of 1.5 and frames of 0.5 s, the timer goes 1.0, 0.5, 0 and the load
                // completes on the third tick. A zero delay also waits for a tick.
                if (m_Timer > 0f) break;
                if (m_Sdk.NoFill)
                {
                    // Set before the handler runs, so a handler already sees the ad as finished.
                    m_State = State.Failed;
                    m_Sdk.Guard("failed-to-load handler", () => OnAdFailedToLoad?.Invoke(this, new AdError { Message = "No fill" }));
                }
                else m_State = State.Loaded;
                break;
            case State.Showing:
                m_Timer -= dt;
                // Checked before the close request, so a click in the frame where the countdown
                // runs out still earns the reward, and the reward event comes before the closed
                // one.
                if (m_Timer <= 0f && !m_Rewarded)
                {
                    m_Rewarded = true;
                    m_Sdk.Guard("reward handler", () => OnUserEarnedReward?.Invoke(this, new AdReward()));
                }
                RefreshView();
                if (m_CloseRequested) Close();
                break;
        }
    }

    private void Close()
    {
        m_State = State.Closed;
        // The view may already have been destroyed elsewhere, so it is checked first.
        if (m_View.IsAlive()) m_Sdk.Runtime.Destroy(m_View);
        m_View = null;
        m_Sdk.Guard("closed handler", () => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    private void BuildView()
    {
        Runtime rt = m_Sdk.Runtime;
        using (rt.BeginBatch())
        {
            GameObject root = rt.CreateObject(StandInRewardedAds.ViewName);
            root.AddComponent<UICanvas>().SortOrder = 10000;
            // The ad's state belongs to the SDK, not to a scene, so its view has to outlast a
            // scene change; otherwise the close button would vanish while the ad was still
            // showing.
            rt.DontDestroyOnLoad(root);

            GameObject shade = rt.CreateObject("Backdrop", root.Transform);
            shade.AddComponent<UIPanel>().Color = new Color(0.06f, 0.07f, 0.10f, 0.96f);

            GameObject card = Element(rt, "Card", shade.Transform, new Vec2(0f, 0f), new Vec2(760f, 420f));
            UIPanel cardPanel = card.AddComponent<UIPanel>();
            cardPanel.Color = new Color(0.98f, 0.73f, 0.20f);
            cardPanel.CornerRadius = 24f;

            GameObject title = Element(rt, "Title", card.Transform, new Vec2(0f, -110f), new Vec2(700f, 80f));
            UIText titleText = title.AddComponent<UIText>();
            titleText.Text = "Your advertisement here";
            titleText.FontSize = 52f;
            titleText.Color = new Color(0.12f, 0.10f, 0.08f);

            GameObject count = Element(rt, "Countdown", card.Transform, new Vec2(0f, 10f), new Vec2(700f, 60f));
            m_CountdownText = count.AddComponent<UIText>();
            m_CountdownText.FontSize = 36f;
            m_CountdownText.Color = new Color(0.20f, 0.16f, 0.10f);

            GameObject close = Element(rt, StandInRewardedAds.CloseButtonName, card.Transform, new Vec2(0f, 130f), new Vec2(260f, 72f));
            UIPanel closePanel = close.AddComponent<UIPanel>();
            closePanel.Color = new Color(0.15f, 0.15f, 0.18f);
            closePanel.CornerRadius = 18f;
            UIButton closeButton = close.AddComponent<UIButton>();
            // The click only sets a flag; the next Tick closes the ad, which keeps OnAdClosed on
            // the same path as the other events.
            closeButton.onClick.AddListener(() => m_CloseRequested = true);
            // Keyboard and pad players reach the close button too.
            Screen screen = root.AddComponent<Screen>();
            screen.FirstSelected = closeButton;
            screen.BackButton = closeButton;
            GameObject label = rt.CreateObject("Label", close.Transform);
            m_CloseLabel = label.AddComponent<UIText>();
            m_CloseLabel.FontSize = 32f;
            m_View = root;
        }
        // Fills in both texts at once, rather than leaving them unset until the first tick.
        RefreshView();
    }

    private static GameObject Element(Runtime rt, string name, Transform parent, Vec2 position, Vec2 size)
    {
        GameObject go = rt.CreateObject(name, parent);
        UIRect r = go.AddComponent<UIRect>();
        r.Position = position;
        r.Size = size;
        return go;
    }

    private void RefreshView()
    {
        if (m_CountdownText == null || m_CloseLabel == null) return;
        // Rounds up, so 4.2 s left reads 5 and 0.3 reads 1; the clamp keeps an overrun timer from
        // giving a negative number.
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, m_Timer));
        m_CountdownText.Text = m_Rewarded ? "Reward earned!" : $"Reward in {seconds} s";
        m_CloseLabel.Text = m_Rewarded ? "Close" : "Skip";
    }
}
