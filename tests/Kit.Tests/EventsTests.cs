/*
 * Tests what reaches analytics and the stored values behind it: EventsManager's events,
 * Retention's install stamp and Identifier's user ids. ReadyManager registers the fake services,
 * builds the manager and runs frames until a first event has been sent; later calls append to
 * analytics.Events, which the tests read by position. Retention and Identifier are built directly,
 * and a second instance over the same engine stands for a later launch.
 */
using TressRun.Kit.Access;
using TressRun.Kit.Ads;
using TressRun.Platform;

namespace TressRun.Kit.Tests;

public sealed class EventsTests : IDisposable
{
    readonly HeadlessHost host = new(tempDataDir: true);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(7, "Stage 007")]
    [InlineData(12, "Stage 012")]
    [InlineData(1000, "Stage 1000")]
    public void Stage_text_is_zero_padded_to_three_digits(int stage, string expected)
        => Assert.Equal(expected, EventsManager.StageText(stage));

    // Install at 23:59 on 1 March; the stamp is that day's midnight.
    [Theory]
    [InlineData("2025-03-01T23:59:00", "Day 0")]
    [InlineData("2025-03-02T00:00:30", "Day 1")]
    [InlineData("2025-03-02T23:00:00", "Day 1")]
    [InlineData("2025-02-27T12:00:00", "Day -1")]
    public void Retention_day_counts_local_midnights_since_install(string later, string expected)
    {
        var prefs = host.Engine.Prefs;
        DateTime now = DateTime.Parse("2025-03-01T23:59:00");
        // The clock is a lambda over the local variable now, so reassigning that variable moves
        // time for the next Retention. This first instance is made just for its side effect,
        // storing the install midnight.
        _ = new Retention(prefs, null, () => now);
        now = DateTime.Parse(later);
        // The stamp is 1 March 00:00, so 00:00:30 on the next day is already Day 1, though only 90
        // s after the install. For 27 February 12:00 the distance is -1.5 days and the result -1:
        // the fraction is dropped toward zero.
        var again = new Retention(prefs, null, () => now);
        Assert.Equal(expected, EventsManager.DayText(again.Day));
    }

    [Fact]
    public void The_stamp_is_the_local_midnight_as_utc_ticks_with_bit_63_set()
    {
        var midnight = new DateTime(2025, 3, 1, 0, 0, 0, DateTimeKind.Local);
        long utcTicks = midnight.ToUniversalTime().Ticks;
        // The same layout DateTime.ToBinary gives a local time: UTC ticks with the top bit set.
        // long.MinValue is that bit alone, and since it is the sign bit, the stored number starts
        // with a minus. The branch for negative ticks matters only for times near year 1 and is
        // not taken for 2025.
        long expected = (utcTicks < 0 ? utcTicks + (1L << 62) : utcTicks) | long.MinValue;
        _ = new Retention(host.Engine.Prefs, null, () => new DateTime(2025, 3, 1, 15, 30, 0));
        string stored = host.Engine.Prefs.GetString(Retention.RETENTION_TIMESTAMP);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), stored);
        Assert.StartsWith("-", stored);
    }

    EventsManager ReadyManager(FakeAnalytics analytics, IAdMediation? ads = null)
    {
        host.Engine.Services.Set<IAnalytics>(analytics);
        if (ads != null) host.Engine.Services.Set(ads);
        var m = host.Engine.Build(() => new GameObject("Events").AddComponent<EventsManager>());
        // The dependency check completes on a worker thread: give it wall-clock time between frames.
        host.BeforeFrame = _ => Thread.Sleep(1);
        // Waiting for an event as well as the ready flag puts app-open in the list before the test
        // acts, so a test's own events start at index 1.
        Assert.True(host.RunUntil(() => m.isAnalyticsReady && analytics.Events.Count > 0, 5));
        return m;
    }

    [Fact]
    public void TryStage_sends_Try_with_stage_and_day_then_the_level_start()
    {
        var analytics = new FakeAnalytics();
        EventsManager m = ReadyManager(analytics);
        m.TryStage(7);
        var names = analytics.Events.Select(e => e.Name).ToList();
        Assert.Equal([AnalyticsNames.EventAppOpen, "Try", AnalyticsNames.EventLevelStart], names);
        Assert.Equal(["Stage=Stage 007", "Retention=Day 0"], analytics.Events[1].Parameters.Select(p => p.ToString()));
        Assert.Equal("Stage 007", analytics.Events[2].Parameters[0].Text);
    }

    [Fact]
    public void Nothing_is_sent_when_the_analytics_dependencies_are_unavailable()
    {
        var analytics = new FakeAnalytics(available: false);
        host.Engine.Services.Set<IAnalytics>(analytics);
        var m = host.Engine.Build(() => new GameObject("Events").AddComponent<EventsManager>());
        host.BeforeFrame = _ => Thread.Sleep(1);
        host.RunUntil(() => host.Engine.Log.Contains("Could not resolve all analytics dependencies"), 5);
        m.TryStage(1);
        m.ClearStage(1);
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void Impressions_carry_the_placement_except_the_banner_which_has_five_parameters()
    {
        var analytics = new FakeAnalytics();
        var ads = new FakeAds(host.Engine);
        EventsManager m = ReadyManager(analytics, ads);
        ads.Events.Banner.RaiseRevenuePaid("bn", FakeAds.Ad);
        ads.Events.Interstitial.RaiseRevenuePaid("is", FakeAds.Ad);
        var banner = analytics.Events[^2];
        var inter = analytics.Events[^1];
        Assert.Equal("ad_impression", banner.Name);
        Assert.Equal(["ad_platform", "ad_source", "ad_format", "currency", "value"], banner.Parameters.Select(p => p.Name));
        Assert.Equal("Banner", banner.Parameters[2].Text);
        Assert.True(banner.Parameters[4].IsNumber);
        Assert.Equal(0.0125, banner.Parameters[4].Number);
        // The five shared parameters plus the placement, which goes in at index 3, after the
        // format. No interstitial was shown here, so IS is the placement's starting value.
        Assert.Equal(6, inter.Parameters.Length);
        Assert.Equal("IS", inter.Parameters[3].Text);
    }

    [Fact]
    public void A_second_events_manager_warns_and_removes_its_object()
    {
        var analytics = new FakeAnalytics();
        EventsManager first = ReadyManager(analytics);
        var second = host.Engine.Build(() => new GameObject("Events2").AddComponent<EventsManager>());
        // Runs a frame before the checks, so that a removal put off until the end of the frame has
        // taken place.
        host.RunFrames(1);
        Assert.True(host.Engine.Log.Contains("Duplicate EventsManager! Please make sure to keep only one object in the game"));
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, EventsManager.instance);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void HashMd5_gives_the_lower_case_hex_digest(string text, string digest)
        => Assert.Equal(digest, Identifier.HashMd5(text));

    [Fact]
    public void Identity_tracking_reads_true_when_missing_and_the_custom_user_id_is_made_once()
    {
        var id = new Identifier(null, host.Engine);
        Assert.True(id.TrackingEnabled);
        string cuid = id.CustomUser;
        Assert.Matches("^[0-9a-f]{32}$", cuid);
        // A new Identifier on the same engine gives the same id, so the value has to be kept
        // outside the object.
        Assert.Equal(cuid, new Identifier(null, host.Engine).CustomUser);

        bool ready = false;
        var noAdId = new Identifier(() => ready = true, host.Engine);
        noAdId.initialize();
        // No frame runs in between, so the ready callback has to be invoked within initialize
        // itself.
        Assert.True(ready);
        Assert.Equal("", noAdId.ForAdvertising);
        Assert.False(noAdId.TrackingEnabled);
    }
}
