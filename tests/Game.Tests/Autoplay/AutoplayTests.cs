/*
 * Lets the autoplayer play the real game scene in a headless host and checks what a person
 * watching would see: levels finished, the end screen left up long enough to read, ads closed
 * after a look, and slips that depend on skill. Each run prepares settings and saved preferences
 * first, then installs the scene catalog with Autoplay on, loads the scene and steps frames until
 * a condition holds or a time limit in seconds runs out. Results come from a RunReport registered
 * as a service, from the saved stage keys and from the scene's static instances. The seed is
 * fixed, so a failure can be played again.
 */
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;
using TressRun.Platform.StandIns;
using TressRun.Scenes;
using TressRun.Game.Autoplay;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Autoplay;

public sealed class AutoplayTests
{
    [Fact]
    public void Level_one_from_a_fresh_install_reaches_the_end_screen_and_next_opens_the_second_level()
    {
        // An own temporary data folder makes this a fresh install, with no saved stage from
        // another run.
        using var host = new HeadlessHost(seed: 11, tempDataDir: true, settings: OfflineSettings.Create());
        Engine engine = host.Engine;
        var report = new RunReport();
        // Registered before the scene is installed and loaded, so that the report is there from
        // the first frame of play.
        engine.Services.Set(report);
        SceneCatalog.Install(engine, new LaunchOptions { Headless = true, Autoplay = true });
        engine.Scenes.LoadNow(GameScene.Name);
        TestScript player = engine.FindObjectOfType<TestScript>()!;
        host.RunFrames(5);
        // The waits follow the order of a level: start, finish line, end screen. Each has its own
        // limit and message, so a failure names the stage at which the run stuck.
        Assert.True(host.RunUntil(() => player.isMoveing, maxSeconds: 5), "the autoplayer tapped start");
        Assert.True(host.RunUntil(() => HairManager.instance!.ending, maxSeconds: 60), $"reached the finish; z {player.Transform.Position.Z}");
        Assert.True(host.RunUntil(() => StickerMangaer.instance!.canvas!.ActiveInHierarchy, maxSeconds: 30), "the end screen opened");
        LevelResult result = Assert.Single(report.Levels);
        Assert.Equal((1, 0, "clear"), (result.Level, result.Stage, result.Result));

        // A viewer gets to read the end screen: next waits until the counters have slid and a while after.
        StickerMangaer end = StickerMangaer.instance!;
        Assert.True(host.RunUntil(() => !end.scoreHeart!.IsSliding && !end.commentCount!.IsSliding && !end.shareCount!.IsSliding, maxSeconds: 2), "the counters arrived");
        // Turns seconds into frames at 60 a second and stops 0.2 s short of the look: a look of 2
        // s would run about 108 frames. The stage must still be unchanged here, and the wait of at
        // most 1 s below then covers the press itself.
        host.RunFrames((int)((AutoPlayer.EndScreenLook - 0.2f) * 60));
        Assert.Equal(0, engine.Prefs.GetInt(StageRules.CurrentStageKey, 0));
        Assert.True(end.canvas!.ActiveInHierarchy);
        Assert.True(host.RunUntil(() => engine.Prefs.GetInt(StageRules.CurrentStageKey, 0) == 1, maxSeconds: 1), "next was pressed");
        host.RunFrames(3);
        StagerManger stages = StagerManger.instance!;
        Assert.Equal(1, engine.Prefs.GetInt(StageRules.StageKey, 0));
        StageTransform second = stages.StageObject[StageRules.LayoutIndexOf(1)];
        // The list can hold more men than the layout places, so the active ones are counted and
        // not the length of the list.
        int placed = stages.objmanList.Count(t => t.GameObject.ActiveSelf);
        Assert.Equal(second.objectManPos.Count, placed);
        Assert.Equal(second.objectManPos[0], stages.objmanList[0].Position);
        Assert.True(stages.NomalStage!.ActiveSelf);
        // Read through the static instance again and not through the earlier variable, so the
        // check is made on the end screen that is current after next was pressed.
        Assert.False(StickerMangaer.instance!.canvas!.ActiveSelf);
        Assert.Equal(0, engine.ExceptionCount);
    }

    [Fact]
    public void In_a_window_the_player_closes_an_interstitial_with_its_close_control_after_a_short_look()
    {
        // The shipped ad SDK key, and ads that always fill at once.
        Settings settings = OfflineSettings.Create(shipped: true);
        // No minimum interval, a certain fill and no latency take chance and waiting out of the
        // ad, so the time measured below is the player's alone.
        settings.Set(KitSettings.InterstitialInterval.Key, "0");
        settings.Set(KitSettings.FillRate.Key, "1");
        settings.Set(KitSettings.LatencySeconds.Key, "0");
        using var host = new HeadlessHost(seed: 11, tempDataDir: true, settings: settings);
        Engine engine = host.Engine;
        engine.Prefs.SetInt(StageRules.CurrentStageKey, 3); // the next press asks for an interstitial
        // Not headless: the kit's ads wait for their close control as in a window.
        SceneCatalog.Install(engine, new LaunchOptions { Headless = false, Autoplay = true });
        engine.Scenes.LoadNow(GameScene.Name);
        // The limit is long because a whole level has to be played before the ad is asked for.
        // FindOverlay may give null until then, and comparing with true counts that as not
        // showing.
        Assert.True(host.RunUntil(() => FindOverlay(engine)?.IsShowing == true, maxSeconds: 120), "the interstitial showed");
        AdOverlay ad = FindOverlay(engine)!;
        double shown = engine.Time.RealtimeSinceStartup;
        Assert.True(host.RunUntil(() => !ad.IsShowing, maxSeconds: 5), "the player closed the ad");
        double looked = engine.Time.RealtimeSinceStartup - shown;
        // The upper bound leaves 0.1 s, about six frames, for noticing the ad and pressing its
        // control. Closing it sooner than AdLook fails too.
        Assert.InRange(looked, AutoplayRun.AdLook, AutoplayRun.AdLook + 0.1);
        // An ad that closes but leaves game input blocked would freeze the next level, so this is
        // checked before waiting for it to start.
        Assert.False(engine.Input.GameInputBlocked);
        Assert.True(host.RunUntil(() => HairManager.instance!.player!.isMoveing, maxSeconds: 10), "the next level started");
        Assert.Equal(0, engine.ExceptionCount);
    }

    /// <summary>Plays the first attempt at layout 10 (three saws, men in groups) at a skill, with one seed.</summary>
    static LevelResult PlayLayoutTen(string skill, int seed)
    {
        Settings settings = OfflineSettings.Create();
        settings.Set(AppSettings.AutoplaySkill.Key, skill);
        using var host = new HeadlessHost(seed: seed, tempDataDir: true, settings: settings);
        Engine engine = host.Engine;
        var report = new RunReport();
        engine.Services.Set(report);
        engine.Prefs.SetInt(StageRules.FirstStartKey, 1);
        // Both preferences are written before the scene loads, so that the run begins at this
        // stage and not at the first level.
        engine.Prefs.SetInt(StageRules.StageKey, 10);
        SceneCatalog.Install(engine, new LaunchOptions { Headless = true, Autoplay = true });
        engine.Scenes.LoadNow(GameScene.Name);
        // Waits for any recorded outcome, since a player of low skill may well lose. The first
        // entry is returned, so a later attempt does not count.
        Assert.True(host.RunUntil(() => report.Levels.Count > 0, maxSeconds: 90), "the level ended");
        Assert.Equal(0, engine.ExceptionCount);
        return report.Levels[0];
    }

    [Fact]
    public void A_person_of_low_skill_gathers_fewer_men_than_the_expert_and_plays_a_seed_the_same_way_every_time()
    {
        LevelResult expert = PlayLayoutTen("1", seed: 3);
        LevelResult novice = PlayLayoutTen("0.3", seed: 3);
        // The third run repeats the second with nothing changed. Each call builds its own host and
        // data folder, so no saved progress passes from one run to the next.
        LevelResult again = PlayLayoutTen("0.3", seed: 3);
        Assert.Equal(10, novice.Layout);
        // The slips cost men before the rival: late hazards cut the hair, overlooked men stay behind.
        Assert.True(novice.RivalCrowds.Count > 0 && novice.RivalCrowds[0] < expert.RivalCrowds[0],
            $"the novice met the rival with {string.Join(",", novice.RivalCrowds)}, the expert with {string.Join(",", expert.RivalCrowds)}");
        // Every slip is a draw of the game's seeded source: the same seed, the same run.
        Assert.Equal((novice.Result, novice.Crowd, novice.Cuts, novice.Pickups, novice.GameSeconds), (again.Result, again.Crowd, again.Cuts, again.Pickups, again.GameSeconds));
        // Compared apart from the tuple above so that the crowds are matched element by element.
        Assert.Equal(novice.RivalCrowds, again.RivalCrowds);
    }

    /// <summary>
    /// Looks at the root objects of the persistent scene, not at their children and not in the
    /// active scene. Returns null when no root carries an overlay.
    /// </summary>
    static AdOverlay? FindOverlay(Engine engine)
        => engine.PersistentScene.RootObjects.Select(o => o.GetComponent<AdOverlay>()).FirstOrDefault(o => o != null);
}
