/*
 * Tests AdsManager and the interstitial time gate against a fake ad network on a headless engine.
 * The constructor registers FakeAds as the mediation service before a test builds a manager;
 * CompleteInit and some frames then start the loads. From there a test raises network events by
 * hand and reads the call names and load times the fake recorded. Time is simulated: it advances
 * as the host runs frames, or when a test sets the clock.
 */
using TressRun.Kit.Ads;
using TressRun.Platform;

namespace TressRun.Kit.Tests;

public sealed class AdsTests : IDisposable
{
    readonly HeadlessHost host = new(tempDataDir: true);
    readonly FakeAds ads;

    public AdsTests()
    {
        ads = new FakeAds(host.Engine);
        host.Engine.Services.Set<IAdMediation>(ads);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The ids "is", "rv" and "bn" are the ones the raised events carry. Calling this twice in one
    /// test is allowed: the second manager then destroys itself and the first stays the shared
    /// instance.
    /// </summary>
    AdsManager Manager(float delay = 3f, AdLoadingOrder order = AdLoadingOrder.Banner_Inter_Reward)
    {
        var units = new AdUnitID { AOS_IS_AdUnitID = "is", AOS_RV_AdUnitID = "rv", AOS_BN_AdUnitID = "bn" };
        return host.Engine.Build(() =>
        {
            var go = new GameObject("Ads");
            var m = go.AddComponent<AdsManager>();
            m.adUnitIDs = units;
            m.delayPerAdType = delay;
            m.adLoadingOrder = order;
            go.AddComponent<EventsManager>();
            return m;
        });
    }

    [Theory]
    [InlineData(AdLoadingOrder.Inter_Reward_Banner, 1, 2, 0)]
    [InlineData(AdLoadingOrder.Inter_Banner_Reward, 1, 0, 2)]
    [InlineData(AdLoadingOrder.Reward_Inter_Banner, 2, 1, 0)]
    [InlineData(AdLoadingOrder.Reward_Banner_Inter, 2, 0, 1)]
    [InlineData(AdLoadingOrder.Banner_Inter_Reward, 0, 1, 2)]
    [InlineData(AdLoadingOrder.Banner_Reward_Inter, 0, 2, 1)]
    public void Loading_order_unpacks_two_bits_per_format(AdLoadingOrder order, int first, int second, int third)
    {
        // The enum value holds the formats in pairs of bits, lowest first, with 0 for banner, 1
        // for interstitial and 2 for rewarded. Inter_Reward_Banner is 9, binary 00 10 01, which
        // reads as 1, 2, 0.
        Assert.Equal(new[] { first, second, third }, new[] { order.FormatAt(0), order.FormatAt(1), order.FormatAt(2) });
    }

    [Fact]
    public void Order_9_sets_up_interstitial_then_rewarded_then_banner_three_seconds_apart()
    {
        Manager(3f, AdLoadingOrder.Inter_Reward_Banner);
        ads.CompleteInit();
        // The first format has no delay before it, so a single frame after the start-up is enough.
        host.RunFrames(1);
        Assert.Equal(["loadIS"], ads.Calls.Where(c => c.StartsWith("load") || c == "createBanner"));
        // The extra 0.05 s gets past the 3 s delay even when it ends between two frames; the
        // banner is due only after a second delay.
        host.RunSeconds(3.05f);
        Assert.Contains("loadRV", ads.Calls);
        Assert.DoesNotContain("createBanner", ads.Calls);
        host.RunSeconds(3.05f);
        Assert.Contains("createBanner", ads.Calls);
    }

    [Fact]
    public void Failed_loads_back_off_2_4_8_and_a_success_resets_the_counter()
    {
        Manager(0f);
        ads.CompleteInit();
        host.RunFrames(5);
        var fail = new AdError(204, "No fill");
        var gaps = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            // Count and time are taken before the failure is raised, so the gap runs from the
            // failure to the load that answers it.
            int before = ads.InterstitialLoads.Count;
            double at = host.Engine.Time.TimeAsDouble;
            ads.Events.Interstitial.RaiseLoadFailed("is", fail);
            Assert.True(host.RunUntil(() => ads.InterstitialLoads.Count > before, 20));
            gaps.Add(ads.InterstitialLoads[^1] - at);
        }
        // Without this success the next wait would go on doubling to 16 s; with it the fourth gap
        // is 2 s again.
        ads.Events.Interstitial.RaiseLoaded("is", FakeAds.Ad);
        int count = ads.InterstitialLoads.Count;
        double t0 = host.Engine.Time.TimeAsDouble;
        ads.Events.Interstitial.RaiseLoadFailed("is", fail);
        Assert.True(host.RunUntil(() => ads.InterstitialLoads.Count > count, 20));
        gaps.Add(ads.InterstitialLoads[^1] - t0);

        double[] expected = [2, 4, 8, 2];
        // A retry may not come early, and may be late by 0.05 s at most, since it has to wait for
        // a frame.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i], expected[i] + 0.05);
    }

    [Fact]
    public void Showing_while_nothing_is_loaded_only_requests_a_load_and_keeps_no_callback()
    {
        AdsManager m = Manager(0f);
        ads.CompleteInit();
        host.RunFrames(5);
        // Drops the calls of the set-up, so the list checked below holds only what the two show
        // attempts caused.
        ads.Calls.Clear();
        EventsManager.instance!.interstitialPlacement = "before";

        m.ShowInterstitial("later");
        bool rewarded = false;
        m.ShowRewardedVideo(() => rewarded = true, "RV");
        // A reward arriving after the refused show must find no callback to run.
        ads.Events.Rewarded.RaiseReceivedReward("rv", new AdReward("coins", 1), FakeAds.Ad);

        Assert.Equal(["loadIS", "loadRV"], ads.Calls);
        Assert.Equal("before", EventsManager.instance.interstitialPlacement);
        Assert.False(rewarded);
    }

    [Fact]
    public void A_reward_runs_the_callback_of_the_last_successful_show_once()
    {
        AdsManager m = Manager(0f);
        ads.CompleteInit();
        host.RunFrames(5);
        int first = 0, second = 0;
        ads.RewardedReady = true;
        m.ShowRewardedVideo(() => first++, "RV");
        // Made ready again so that the second show succeeds as well and replaces the first
        // callback.
        ads.RewardedReady = true;
        m.ShowRewardedVideo(() => second++, "RV2");
        var reward = new AdReward("coins", 1);
        ads.Events.Rewarded.RaiseReceivedReward("rv", reward, FakeAds.Ad);
        // The repeated event checks that the callback is dropped after its first run; otherwise
        // second would be 2.
        ads.Events.Rewarded.RaiseReceivedReward("rv", reward, FakeAds.Ad);

        Assert.Equal((0, 1), (first, second));
        Assert.Equal("RV2", EventsManager.instance!.rewardedPlacement);
    }

    [Fact]
    public void A_banner_shown_before_it_exists_appears_when_created_and_a_second_manager_removes_itself()
    {
        AdsManager m = Manager(1f, AdLoadingOrder.Inter_Reward_Banner);
        m.ShowBanner();
        Assert.True(m.showBannerOnLoad);
        AdsManager second = Manager(1f);
        Assert.True(second.IsDestroyed);
        Assert.Same(m, AdsManager.instance);

        ads.CompleteInit();
        // The banner is third in this order, so with 1 s between formats it is created after about
        // 2 s.
        host.RunSeconds(2.1f);
        int create = ads.Calls.IndexOf("createBanner");
        Assert.True(create >= 0);
        Assert.Equal("showBanner", ads.Calls[create + 1]);
    }

    [Theory]
    [InlineData(5f, 5.0, false)]
    [InlineData(5f, 5.1, true)]
    [InlineData(0f, 0.05, true)]
    public void The_gate_passes_only_strictly_after_the_interval_on_real_time(float interval, double after, bool shows)
    {
        Manager(0f);
        TimeInterstitialShower gate = host.Engine.Build(() =>
        {
            var g = new GameObject("Gate").AddComponent<TimeInterstitialShower>();
            g.interval = interval;
            return g;
        });
        ads.CompleteInit();
        host.RunFrames(1); // Start stamps the clock
        host.Engine.Time.SetTimeScale(0f); // a paused game: the interval still runs out
        // The wait is measured from the gate's own stamp, so the row with 5.0 lands on the
        // interval itself, where the gate must still refuse.
        double start = gate.lastShown;
        host.Clock.Now = start + after;
        host.Engine.RunOnMainThread(() => { });
        // An ad is ready in all rows, so only the gate decides whether it shows.
        ads.InterstitialReady = true;
        ads.Calls.Clear();
        gate.CheckTimeAndShowInterstitial("IS");
        Assert.Equal(shows, ads.Calls.Contains("showIS"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closed_interstitial_or_a_granted_reward_restarts_the_interval(bool byReward)
    {
        Manager(0f);
        TimeInterstitialShower gate = host.Engine.Build(() =>
        {
            var g = new GameObject("Gate").AddComponent<TimeInterstitialShower>();
            g.interval = 10f;
            return g;
        });
        ads.CompleteInit();
        // Runs past the 10 s interval first: without the restart by the event below, the gate
        // would let the next ad through.
        host.RunSeconds(11f);
        if (byReward) ads.Events.Rewarded.RaiseReceivedReward("rv", new AdReward("coins", 1), FakeAds.Ad);
        else ads.Events.Interstitial.RaiseHidden("is", FakeAds.Ad);
        ads.InterstitialReady = true;
        ads.Calls.Clear();
        gate.CheckTimeAndShowInterstitial("IS");
        Assert.DoesNotContain("showIS", ads.Calls);
        host.RunSeconds(10.1f);
        gate.CheckTimeAndShowInterstitial("IS");
        Assert.Contains("showIS", ads.Calls);
        Assert.True(host.Engine.Log.Contains("====Interval  "));
    }
}
