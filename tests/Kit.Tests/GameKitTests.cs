/*
 * Plays the whole game with its ad, analytics and promotion kit in a headless host and checks how
 * they act together. GameWithKit loads the shipped settings, overrides what a test needs, installs
 * the scenes and opens the first one; tests then tap buttons by name and let frames run. Results
 * are read from the scene, the stored preferences, the log and the analytics file in the temporary
 * data folder. GameKitTests covers the kit within the game's flow, HouseAdTests the content and
 * timing of the ads themselves.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TressRun.Game.Flow;
using TressRun.Kit.Ads;
using TressRun.Kit.CrossPromo;
using TressRun.Platform;
using TressRun.Platform.StandIns;
using TressRun.Scenes;
using TressRun.Scenes.Game;
using TressRun.Scenes.Kit;

namespace TressRun.Kit.Tests;

/// <summary>
/// The whole game with its kit in a headless host: the shipped settings, the desktop stand-ins, a
/// fresh data folder. Buttons are pressed through the input layer, as a player's finger would.
/// </summary>
sealed class GameWithKit : IDisposable
{
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    public GameWithKit(string firstScene = GameScene.Name, params (string Key, string Value)[] sets)
    {
        var settings = new Settings();
        settings.LoadFile(Path.Combine(Resources.DefaultContentRoot, "settings.json"), new DebugLog { ConsoleEnabled = false });
        // Nothing listens on port 1: the access report fails at once instead of reaching a real server.
        settings.Set("access.testUrl", "http://127.0.0.1:1/client/access");
        // Filling each request after a short, fixed latency lets tests wait for an ad with a small
        // time limit.
        settings.Set("ads.fillRate", "1");
        settings.Set("ads.latencySeconds", "0.2");
        // Applied after the defaults above, so a test's own pairs win over them, and before the
        // host is built from the settings.
        foreach (var (key, value) in sets) settings.Set(key, value);
        Host = new HeadlessHost(seed: 3, tempDataDir: true, settings: settings);
        SceneCatalog.Install(Engine, new LaunchOptions { Headless = true });
        Engine.Scenes.LoadNow(firstScene);
    }

    /// <summary>
    /// Reports failure through its result, so callers have to assert it.
    /// </summary>
    public bool RunUntilScene(string name, float maxSeconds = 8f) => Host.RunUntil(() => Engine.ActiveScene.Name == name, maxSeconds);

    /// <summary>
    /// Throws with the button's name when it is not live, so a tap on a hidden screen fails where
    /// it happens.
    /// </summary>
    public Button ButtonNamed(string name) => Engine.UI.FindButton(name) ?? throw new InvalidOperationException("no live button " + name);

    /// <summary>A press and a release at the button's centre, one frame each.</summary>
    public void Tap(string buttonName)
    {
        // Looked up once before the press, because the press itself may hide or rebuild the screen
        // that holds the button.
        Vector2 at = UISystem.CenterOf(ButtonNamed(buttonName));
        Engine.Input.FeedPointerDown(at);
        Host.Frame();
        Engine.Input.FeedPointerUp(at);
        Host.Frame();
    }

    /// <summary>The analytics events of this run, from analytics.jsonl.</summary>
    public List<JsonNode> Events(string name)
    {
        var found = new List<JsonNode>();
        string path = Path.Combine(Engine.DataDir!, AnalyticsFile.FileName);
        // Without a file no event has been written yet, which counts as an empty list and not as
        // an error.
        if (!File.Exists(path)) return found;
        foreach (string line in File.ReadAllLines(path))
        {
            // The file holds one JSON object per line. It is read afresh on each call, so the
            // result covers the run so far.
            JsonNode node = JsonNode.Parse(line)!;
            if ((string?)node["name"] == name) found.Add(node);
        }
        return found;
    }

    /// <summary>
    /// Inactive objects count too, so a hidden duplicate would be found.
    /// </summary>
    public int Count<T>() where T : class => Engine.FindObjectsOfType<T>(includeInactive: true).Count;

    public void Dispose() => Host.Dispose();
}

public sealed class GameKitTests
{
    [Theory]
    [InlineData(GameScene.Name)]
    [InlineData("CartRun")]
    [InlineData("Splash")]
    public void One_set_of_kit_objects_exists_whatever_the_first_scene(string first)
    {
        using var game = new GameWithKit(first);
        // The splash moves on to the game scene by itself, so that row waits for the change; in
        // the other rows the first scene stays.
        if (first == "Splash") Assert.True(game.RunUntilScene(GameScene.Name));
        else game.Host.RunFrames(5);
        // The splash made them, or the first scene load did: exactly one of each, and no duplicate removed itself.
        Assert.Equal(1, game.Count<AdsManager>());
        Assert.Equal(1, game.Count<EventsManager>());
        Assert.Equal(1, game.Count<TimeInterstitialShower>());
        Assert.Equal(1, game.Count<AdTestPanelKey>());
        Assert.NotNull(AdsManager.instance);
        Assert.False(game.Engine.Log.Contains("Duplicate EventsManager"));
        Assert.Equal(1, game.Engine.Log.Count("[OSTREL] Did Access Today?"));
        // The persistent kit canvas carries no cross-promotion panel: the game's screens do.
        Assert.Null(game.Engine.Find("KitCanvas")!.Transform.Find("CrossPromo"));
        // A second pass of the bootstrap (the splash loaded again) makes nothing.
        Assert.False(KitScenes.EnsureKitObjects(game.Engine));
    }

    [Fact]
    public void The_start_tap_logs_try_with_stage_001_and_day_0_and_the_panel_on_the_kit_test_key_shows()
    {
        using var game = new GameWithKit(GameScene.Name, ("dev.tools", "true"));
        // The tap waits for analytics to be ready, so that its events can be recorded.
        Assert.True(game.Host.RunUntil(() => EventsManager.instance!.isAnalyticsReady, 3));
        game.Host.RunFrames(10); // the player arms the start button 0.05 s after it is enabled
        game.Tap("StartButton");

        JsonNode tried = Assert.Single(game.Events("Try"));
        // The stored counter of 0 is reported as a level number from 1, padded to three digits.
        // The retention is day 0 because the data folder is new.
        Assert.Equal("Stage 001", (string?)tried["parameters"]!["Stage"]);
        Assert.Equal("Day 0", (string?)tried["parameters"]!["Retention"]);
        JsonNode start = Assert.Single(game.Events(AnalyticsNames.EventLevelStart));
        Assert.Equal("Stage 001", (string?)start["parameters"]![AnalyticsNames.ParameterLevelName]);
        Assert.Single(game.Events(AnalyticsNames.EventAppOpen));

        game.Engine.Input.FeedKeyDown(Key.F2);
        game.Host.Frame();
        // A missing panel yields null, which Assert.True rejects just like false.
        Assert.True(game.Engine.Find("AdTestPanel")?.ActiveInHierarchy);
    }

    [Fact]
    public void Once_the_interval_has_passed_the_third_next_press_shows_an_interstitial_and_the_first_two_do_not()
    {
        using var game = new GameWithKit(GameScene.Name, ("ads.interstitialInterval", "1"));
        var network = (DesktopAdNetwork)game.Engine.Services.Get<IAdMediation>()!;
        // Set-up: the SDK starts, the banner at once, the interstitial loads 3 s later; the gate's interval runs out.
        Assert.True(game.Host.RunUntil(() => AdsManager.instance!.IsInterstitialReady(), 6));
        GameObject endScreen = StagerManger.instance!.falseUI.First(o => o.Name == "ClearPanel");

        for (int press = 1; press <= 3; press++)
        {
            game.Host.RunFrames(10);
            game.Tap("StartButton"); // the run starts, the start screen goes
            // The level is not really played; opening the end screen by hand is enough to make its
            // next button live.
            endScreen.SetActive(true); // as the end screen opens after a cleared level
            game.Tap("NextButton");
            // The level advances in the same press whether or not an ad comes up.
            Assert.Equal(press, game.Engine.Prefs.GetInt(StageRules.CurrentStageKey, -1));
            // A missing overlay counts as no ad shown.
            bool shown = network.Overlay?.IsShowing == true;
            Assert.Equal(press == 3, shown);
        }
        Assert.True(game.Engine.Log.Contains("====Interval  "));
        Assert.False(game.Engine.App.HasFocus);
        // The rebuilt start screen came up behind the ad: its promotion clip waits for the focus.
        VideoPlayer startClip = game.ButtonNamed("StartButton").GameObject.Transform.Find("CrossPromo")!.GameObject.GetComponent<VideoPlayer>()!;
        Assert.False(startClip.isPlaying);
        JsonNode impression = Assert.Single(game.Events("ad_impression"), e => (string?)e["parameters"]!["ad_format"] == "Interstitial");
        Assert.Equal("IS", (string?)impression["parameters"]!["ad_placement"]);

        // The headless ad closes itself; the close restarts the gate, so a fourth press at once shows nothing.
        Assert.True(game.Host.RunUntil(() => network.Overlay!.IsShowing == false, 4));
        Assert.True(startClip.isPlaying);
        // Waiting for the reload rules out a missing ad as the reason why the fourth press shows
        // nothing.
        Assert.True(game.Host.RunUntil(() => AdsManager.instance!.IsInterstitialReady(), 2));
        endScreen.SetActive(true);
        game.Tap("NextButton");
        Assert.False(network.Overlay!.IsShowing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the pause menu was open (the developer panel's button is pressed over it)
    public void A_full_screen_ad_holds_the_run_still_under_an_opaque_backdrop_and_the_close_gives_back_the_game_as_it_was(bool pausedBefore)
    {
        // With no interval the gate opens at once, and 600 s before the automatic close keep the
        // ad up until the test taps it away.
        using var game = new GameWithKit(GameScene.Name, ("ads.interstitialInterval", "0"), ("ads.autoCloseSeconds", "600"));
        var network = (DesktopAdNetwork)game.Engine.Services.Get<IAdMediation>()!;
        Assert.True(game.Host.RunUntil(() => AdsManager.instance!.IsInterstitialReady(), 6));
        var runner = game.Engine.FindObjectOfType<TressRun.Game.Player.TestScript>()!;
        var menu = game.Engine.FindObjectOfType<PauseMenu>()!;
        game.Host.RunFrames(10);
        game.Tap("StartButton");
        game.Host.RunFrames(30);
        if (pausedBefore) game.Tap("PauseButton");
        Assert.Equal(pausedBefore, menu.IsOpen);

        // Asks the gate directly, because the ad must come up in the middle of a run and, in one
        // row, over the open pause menu.
        TimeInterstitialShower.instance!.CheckTimeAndShowInterstitial("IS");
        Assert.True(network.Overlay!.IsShowing);
        Assert.Equal(1f, network.Overlay.FullScreen!.GetComponent<Image>()!.Color.A);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        float z = runner.Transform.Position.Z;
        double gameTime = game.Engine.Time.TimeAsDouble;
        // Neither the runner nor the game clock may move in these 120 frames; the time scale alone
        // would not show an object that ignores it.
        game.Host.RunFrames(120);
        Assert.Equal(z, runner.Transform.Position.Z);
        Assert.Equal(gameTime, game.Engine.Time.TimeAsDouble);
        Assert.False(menu.IsOpen && !pausedBefore); // the ad's loss of focus opens no pause menu

        game.Tap("AdClose");
        Assert.False(network.Overlay.IsShowing);
        Assert.True(game.Engine.App.HasFocus);
        Assert.Equal(pausedBefore, menu.IsOpen);
        // The close restores the scale found before the ad: 0 if the pause menu was open, 1
        // otherwise. Setting it to 1 in both cases would let the run go on behind the menu.
        Assert.Equal(pausedBefore ? 0f : 1f, game.Engine.Time.TimeScale);
        if (pausedBefore) game.Tap("ResumeButton");
        game.Host.RunFrames(10);
        Assert.True(runner.Transform.Position.Z > z);

        // Back in the game, the loss of the window's focus pauses the run as before.
        game.Engine.App.SetFocus(false);
        game.Host.Frame();
        Assert.True(menu.IsOpen);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_panel_lies_under_the_pause_menu_and_the_settings_screen_and_works_again_after_resume(bool settings)
    {
        using var game = new GameWithKit(GameScene.Name, ("dev.tools", "true"));
        Assert.True(game.Host.RunUntil(() => EventsManager.instance!.isAnalyticsReady, 3));
        game.Engine.Input.FeedKeyDown(Key.F2);
        game.Host.Frame();
        game.Engine.Input.FeedKeyUp(Key.F2);
        // Stored while the panel is visible, since the lookup by name throws once the pause menu
        // has hidden it.
        Vector2 tryButton = UISystem.CenterOf(game.ButtonNamed("ButtonTry"));
        GameObject panel = game.Engine.Find("KitCanvas")!.Transform.Find("AdTestPanel")!.GameObject;
        // Presses the stored point and not a named button, so the press goes to whatever lies on
        // top there.
        void PressTry()
        {
            game.Engine.Input.FeedPointerDown(tryButton);
            game.Host.Frame();
            game.Engine.Input.FeedPointerUp(tryButton);
            game.Host.Frame();
        }

        game.Tap("PauseButton");
        if (settings) game.Tap("SettingsButton");
        // The panel hides behind the menu, whose canvas lies on the panel's: a press there reaches the menu.
        Assert.False(panel.ActiveSelf);
        Button? top = game.Engine.UI.HitTest(tryButton);
        Assert.NotNull(top);
        // With the settings open, their canvas must be the topmost one at this point, and
        // otherwise the pause menu's.
        Assert.Equal(settings ? "SettingsScreenCanvas" : "PauseMenuCanvas", top.GetComponentInParent<Canvas>()!.Name);

        // The settings screen returns to the pause menu, so resuming takes a second tap in that
        // row.
        if (settings) game.Tap("SettingsBackButton");
        game.Tap("ResumeButton");
        Assert.True(panel.ActiveSelf);
        PressTry();
        // The start button is never tapped here, so a Try event can only come from the panel's
        // button.
        Assert.Single(game.Events("Try"));
    }

    [Fact]
    public void The_promotion_panels_play_only_while_their_screen_shows_and_the_app_has_focus()
    {
        using var game = new GameWithKit();
        game.Host.RunFrames(10);
        CPButton startPanel = game.ButtonNamed("StartButton").GameObject.Transform.Find("CrossPromo")!.GameObject.GetComponent<CPButton>()!;
        GameObject endScreen = StagerManger.instance!.falseUI.First(o => o.Name == "ClearPanel");
        // The end screen is still off, so the search has to include inactive children.
        CPButton endPanel = endScreen.GetComponentInChildren<CPButton>(includeInactive: true)!;
        Assert.True(startPanel._vp!.isPlaying);
        Assert.False(endScreen.ActiveSelf);

        game.Engine.App.SetFocus(false);
        // Checked without running a frame: the clip stops and resumes within the focus change
        // itself.
        Assert.False(startPanel._vp.isPlaying);
        game.Engine.App.SetFocus(true);
        Assert.True(startPanel._vp.isPlaying);

        game.Tap("StartButton");
        Assert.False(startPanel.GameObject.ActiveInHierarchy);
        Assert.False(startPanel._vp.isPlaying);

        endScreen.SetActive(true);
        Assert.True(endPanel._vp!.isPlaying);
        // A tap on the panel opens the store page of the clip on show, not the next level.
        var opener = new RecordingUrlOpener();
        // Records the address in place of opening it, so the test can compare it.
        game.Engine.App.UrlOpener = opener;
        // The start screen's panel of the same name is hidden by now, so the end screen's is the
        // live one.
        game.Tap("CrossPromo");
        // The expected address goes through Uri first, so both sides are compared in the same
        // normal form.
        Assert.Equal([new Uri(endPanel._videoList![endPanel._mediaIndex].androidUrl).AbsoluteUri], opener.Opened);
        // The panel lies in the end screen, so an unchanged counter shows that the tap did not
        // reach the next button as well.
        Assert.Equal(0, game.Engine.Prefs.GetInt(StageRules.CurrentStageKey, 0));

        game.Tap("NextButton");
        Assert.False(endPanel._vp.isPlaying);
        Assert.True(startPanel._vp.isPlaying);
    }
}

/// <summary>
/// Checks the full-screen ads and the banner that the desktop network draws itself: the promoted
/// game, the countdown, the close button, the reward and the link.
/// </summary>
public sealed class HouseAdTests
{
    /// <summary>
    /// Tests only ask that the promoted game is one of these, so they do not depend on which one is
    /// picked.
    /// </summary>
    static readonly string[] PromotedGames = ["Nail Salon Rush", "Color Road", "Cake Stack"];

    static DesktopAdNetwork Network(GameWithKit game) => (DesktopAdNetwork)game.Engine.Services.Get<IAdMediation>()!;

    static string Countdown(AdOverlay ad) => ad.Countdown!.Value;

    [Theory]
    [InlineData(2.5, false)] // closed before its time: no reward
    [InlineData(3.2, true)]
    public void A_rewarded_house_ad_grants_only_once_its_time_has_run_and_closing_earlier_grants_nothing(double watched, bool granted)
    {
        using var game = new GameWithKit(GameScene.Name, ("ads.rewardSeconds", "3"), ("ads.autoCloseSeconds", "600"));
        Assert.True(game.Host.RunUntil(() => AdsManager.instance!.IsRewardedReady(), 10));
        int rewards = 0;
        AdsManager.instance!.ShowRewardedVideo(() => rewards++, "RV");
        AdOverlay ad = Network(game).Overlay!;
        Assert.True(ad.IsShowing);
        Assert.Contains(ad.Showing!.Name, PromotedGames);
        Assert.Equal(ad.Showing.Name, ad.Title!.Value);
        Assert.Equal(ad.Showing.Picture, ad.Clip!.Picture);
        Assert.Equal("Reward in 3 s", Countdown(ad));
        // A rewarded ad can be closed from the start, and that is what makes leaving without the
        // reward possible.
        Assert.True(ad.CloseButton!.Interactable);

        game.Host.RunSeconds((float)watched);
        Assert.Equal(granted, !ad.IsCountingDown);
        // One check for both rows: when granted, one reward minus 1 gives 0; otherwise the count
        // itself must be 0.
        Assert.Equal(0, granted ? rewards - 1 : rewards);
        // The countdown rounds up: after 2.5 of 3 s, half a second is left and the text says 1 s.
        Assert.Equal(granted ? "Reward granted - tap X" : "Reward in 1 s", Countdown(ad));
        game.Tap("AdClose");
        Assert.False(ad.IsShowing);
        // Five more seconds show that a reward neither arrives after an early close nor comes a
        // second time.
        game.Host.RunSeconds(5);
        Assert.Equal(granted ? 1 : 0, rewards);
    }

    [Fact]
    public void An_interstitial_promotes_a_game_whose_link_a_press_on_the_card_opens_and_its_close_button_wakes_after_a_second()
    {
        using var game = new GameWithKit(GameScene.Name, ("ads.interstitialInterval", "0"), ("ads.autoCloseSeconds", "600"));
        Assert.True(game.Host.RunUntil(() => AdsManager.instance!.IsInterstitialReady(), 10));
        AdsManager.instance!.ShowInterstitial("IS");
        AdOverlay ad = Network(game).Overlay!;
        HouseAd promoted = ad.Showing!;
        Assert.Contains(promoted.Name, PromotedGames);
        Assert.StartsWith("https://play.google.com/", promoted.Url);
        Assert.Equal("Close in 1 s", Countdown(ad));
        Assert.False(ad.CloseButton!.Interactable);
        // The button is not interactable yet, so this tap must leave the ad open.
        game.Tap("AdClose");
        Assert.True(ad.IsShowing);

        game.Tap("AdCard");
        // The press on the card opens the link exactly once, and the ad stays up behind it.
        Assert.Equal([promoted.Url], ((RecordingUrlOpener)game.Engine.App.UrlOpener).Opened);
        Assert.True(ad.IsShowing);
        int frames = ad.Clip!.Frame;
        // The two taps have already used a few frames, so one more second is sure to pass the 1 s
        // wait.
        game.Host.RunSeconds(1f);
        Assert.True(ad.CloseButton.Interactable);
        Assert.Equal("Tap X to close", Countdown(ad));
        Assert.NotEqual(frames, ad.Clip.Frame); // the clip plays
        game.Tap("AdClose");
        Assert.False(ad.IsShowing);
    }

    [Fact]
    public void The_banner_names_a_promoted_game_and_a_press_on_it_opens_that_game_s_link()
    {
        using var game = new GameWithKit();
        AdsManager.instance!.ShowBanner(); // shown as soon as the banner is set up
        // The overlay and its banner may not exist yet, and comparing with true lets the wait
        // treat null as not shown.
        Assert.True(game.Host.RunUntil(() => Network(game).Overlay?.Banner?.ActiveSelf == true, 10));
        AdOverlay ad = Network(game).Overlay!;
        string text = ad.BannerText!.Value;
        // Exactly one name may occur in the text; it is kept to match the link against it below.
        string name = Assert.Single(PromotedGames, text.Contains);
        Assert.StartsWith("AD", text);
        // Reached through the banner object and not by a button name, so the press is fed by hand
        // instead of through Tap.
        Button strip = ad.Banner!.GetComponent<Button>()!;
        Vector2 at = UISystem.CenterOf(strip);
        game.Engine.Input.FeedPointerDown(at);
        game.Host.Frame();
        game.Engine.Input.FeedPointerUp(at);
        game.Host.Frame();
        string url = Assert.Single(((RecordingUrlOpener)game.Engine.App.UrlOpener).Opened);
        Assert.StartsWith("https://play.google.com/", url);
        // The log line joins name and address, which ties the opened link to the game the banner
        // named.
        Assert.True(game.Engine.Log.Contains($"opening {name} at {url}"));
    }
}
