/*
 * Checks sound through the counts of cues the engine was asked for, comparing them before and
 * after an action, so no real audio output is needed. Where pitch matters, a CountingAudioDevice
 * is attached and its list of played sounds is read in order. The long level test is one
 * continuous script: joined men, the pickup climb and the music carry over from step to step, so
 * its steps can't be reordered freely. The other two cover a lost battle in the game scene and the
 * cart run, which is built in a bare host.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Hair;
using TressRun.Game.CartRun;
using TressRun.Platform;
using TressRun.Scenes.Cart;

namespace TressRun.Game.Tests.Run;

/// <summary>The game's events ask for their sound cues, and the music follows the screens.</summary>
public class SoundCueTests
{
    /// <summary>
    /// Copies the counts, so a snapshot taken before an action does not change while the action
    /// runs.
    /// </summary>
    static Dictionary<string, int> Counts(Engine e) => e.Audio.CueCounts.ToDictionary(kv => kv.Key, kv => kv.Value);

    /// <summary>Runs <paramref name="act"/> and checks the cues it asked for, each exactly as often as expected, and no other.</summary>
    static void Expect(Engine e, Action act, params (string Cue, int Times)[] expected)
    {
        Dictionary<string, int> before = Counts(e);
        act();
        Dictionary<string, int> after = Counts(e);
        // Keeps the cues whose count changed, with the difference; a cue not asked for before
        // counts as 0. From pickup 2 to pickup 3 and join 1, the result is pickup 1 and join 1.
        var grown = after.Where(kv => kv.Value != before.GetValueOrDefault(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value - before.GetValueOrDefault(kv.Key));
        // Both sides are sorted by cue name, so the order in which cues were asked for is not
        // tested. A cue missing from the expected list fails the check.
        Assert.Equal(expected.OrderBy(x => x.Cue, StringComparer.Ordinal).Select(x => $"{x.Cue}={x.Times}"),
            grown.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));
    }

    /// <summary>
    /// The next man still free to join. It throws when the active men of the layout have run out,
    /// so a longer script needs a layout with enough of them.
    /// </summary>
    static ObjectMan NextMan(RunFixture run) => run.Manager.objmanList.Where(t => t.GameObject.ActiveSelf)
        .Select(t => t.GameObject.GetComponent<ObjectMan>()!).First(m => !m.isGet);

    static float[] PitchesOf(CountingAudioDevice device, string cue) => device.Played.Where(s => s.Cue == cue).Select(s => s.Pitch).ToArray();

    [Fact]
    public void A_scripted_level_asks_for_each_events_cue_once_and_the_music_goes_menu_theme_menu()
    {
        using var run = new RunFixture(stage: 3);
        Engine e = run.Engine;
        var device = new CountingAudioDevice();
        // Attached before the first pickup, so the pitches read later cover every step of the
        // climb.
        e.Audio.Attach(device);
        Assert.Equal("menu", e.Audio.Music);
        // Takes the rivals off the track, so no battle starts on the way and adds cues of its own.
        // One rival is switched on again below for the scripted fight.
        run.ParkRivals();

        Expect(e, run.PressStart, ("button", 1), ("start", 1));
        Assert.Equal("city", e.Audio.Music);

        Collider shampoo = run.Manager.objhairList[0].GameObject.GetComponentsInChildren<Collider>(true).First(c => c.CompareTag("Object"));
        for (int i = 0; i < 3; i++)
        {
            // Calls the handler with the same collider three times. The six frames between calls,
            // a tenth of a second, are short enough for the climb to go on.
            Expect(e, () => run.Runner.OnTriggerEnter(shampoo), ("pickup", 1));
            run.Host.RunFrames(6);
        }
        for (int i = 0; i < 3; i++)
        {
            Expect(e, () => NextMan(run).ConnetedPlayer(), ("join", 1));
            run.Host.RunFrames(6);
        }
        // The shampoo arch over the track is tagged for the burst too, but it whooshes: no pickup chime, no climb step.
        Collider arch = e.FindObjectsOfType<Collider>().First(c => c.CompareTag("Object") && c.GetComponent<LongHair>() == null);
        // Tells the arch from a pickup by its missing LongHair, as both carry the tag "Object".
        // The climb step must still be 3 afterwards.
        Expect(e, () => run.Runner.OnTriggerEnter(arch), ("arch", 1));
        Assert.Equal(3, e.Audio.ClimbStep("pickup"));
        // A run of three pickups and of three joins climbs, each a step above the last.
        foreach (string cue in new[] { "pickup", "join" })
        {
            float[] p = PitchesOf(device, cue);
            Assert.Equal(3, p.Length);
            Assert.True(p[0] < p[1] && p[1] < p[2], $"{cue} pitches {string.Join(", ", p)}");
        }

        Saw saw = run.Manager.objswasList[0].GameObject.GetComponentInChildren<Saw>(true)!;
        // The saw needs a segment that is on, has a collider and stands at or beyond
        // FirstCuttable.
        HairParts part = e.FindObjectsOfType<HairParts>().First(h => h.On && h.index >= Saw.FirstCuttable && h.GetComponent<Collider>() != null);
        Expect(e, () => saw.OnTriggerEnter(part.GetComponent<Collider>()!), ("cut", 1));
        Expect(e, () => run.Runner.OnTriggerEnter(run.SceneryTrigger("Phone")), ("phone", 1));
        // Waits between events stand outside Expect, so cues asked for meanwhile are not counted:
        // the next Expect takes a fresh snapshot.
        run.Host.RunSeconds(2.1f);
        Expect(e, () => run.Runner.OnTriggerEnter(run.SceneryTrigger("Gum")), ("gum", 1));
        run.Host.RunSeconds(1.5f);
        Expect(e, run.Release, ("roll", 1));

        // Three more men join before a fight against 2, which makes sure the battle is won.
        for (int i = 0; i < 3; i++) NextMan(run).ConnetedPlayer();
        Transform rival = run.Manager.objwomanList[0];
        rival.GameObject.SetActive(true);
        Expect(e, () => BattleManager.instance!.BattleStart(rival, 2), ("battle", 1));
        Expect(e, () => run.Host.RunSeconds(1.5f), ("battleWin", 1));

        // Counted before the finish, because the ending must ask for one sticker cue for each man
        // still in the crowd.
        int crowd = run.Hub.man.Count;
        // Straight to just before the finish line, past the rest of the track's phones and pickups.
        run.Runner.Transform.Position = new Vector3(0, 0, TressRun.Scenes.Game.Track.FinishZ - 3);
        Expect(e, () => Assert.True(run.Host.RunUntil(() => run.Hub.ending, maxSeconds: 5)), ("finish", 1));
        // Ends on the result panel or on the endScreen cue, whichever is seen first. The wait lies
        // inside Expect, so the whole ending is counted: with a crowd of 5 that is 5 stickers, 1
        // endScreen and 3 counter cues.
        Expect(e, () => Assert.True(run.Host.RunUntil(() => run.Manager.falseUI[2].ActiveSelf || e.Audio.AskedFor("endScreen") > 0, maxSeconds: 30)),
            ("sticker", crowd), ("endScreen", 1), ("counter", 3));
        Assert.Equal("menu", e.Audio.Music);
        Assert.Equal(["menu", "city", "menu"], e.Audio.MusicStarted);

        // Playing the level again starts the climb of pickups from the bottom.
        Expect(e, () => run.ButtonNamed("ReplayButton").Click(), ("button", 1));
        run.Host.RunFrames(3);
        run.PressStart();
        run.Runner.OnTriggerEnter(shampoo);
        // The last pickup played is back at pitch 1, the bottom of the climb, although three were
        // collected in the earlier run.
        Assert.Equal(1f, PitchesOf(device, "pickup")[^1]);
        Assert.Equal(["menu", "city", "menu", "city"], e.Audio.MusicStarted);
    }

    [Fact]
    public void A_lost_battle_asks_for_lose_and_goes_back_to_the_menu_loop()
    {
        using var run = new RunFixture(stage: 3);
        Engine e = run.Engine;
        run.PressStart();
        run.Collect(1);
        Transform rival = run.Manager.objwomanList[0];
        // One man against six loses within the call itself, with no frame run in between. The
        // "battle" cue must not be asked for here, since Expect lists "lose" alone.
        Expect(e, () => BattleManager.instance!.BattleStart(rival, 6), ("lose", 1));
        Assert.Equal(["menu", "city", "menu"], e.Audio.MusicStarted);
    }

    [Fact]
    public void The_cart_run_asks_for_stack_wall_and_slice_under_the_beach_loop()
    {
        using var host = new HeadlessHost();
        CartRig rig = host.Engine.Build(() => CartRunParts.Rig(Vector3.Zero));
        // The rig must stand still, so that running forward brings no contacts or cues beyond
        // those the test causes.
        rig.Runner.GetComponent<RunForward>()!.Enabled = false;
        host.RunFrames(1);
        Engine e = host.Engine;
        var device = new CountingAudioDevice();
        e.Audio.Attach(device);
        for (int i = 0; i < 3; i++)
        {
            Expect(e, () => rig.Manager.AddStackObject(i), ("stack", 1));
            host.RunFrames(4);
        }
        float[] p = PitchesOf(device, "stack");
        Assert.True(p[0] < p[1] && p[1] < p[2], "a taller stack lands higher");

        GameObject top = rig.Manager.StackObjectList[2];
        var wall = new GameObject("Wall") { Tag = "Wall" };
        // The contact is built by hand and sent straight to the top object of the stack, so the
        // result doesn't depend on the physics step.
        Expect(e, () => top.SendCollisionEnter(new Collision(wall.AddComponent<BoxCollider>(), top.Transform.Position, Vector3.UnitZ, Vector3.Zero)), ("wall", 1));

        Fruit fruit = e.Build(() => CartRunParts.Fruit(new Vector3(0, 1, 20), 0x2dc653, 0xff4d6d));
        Expect(e, () => fruit.Slice(Vector3.UnitX, 10), ("slice", 1));
    }
}
