/*
 * Checks battles between the player's crowd and a rival: who wins, how the fighters meet, and what
 * state is left behind. Arena builds the scene, and Touch starts a battle by calling the rival's
 * trigger handler directly. The outcome is decided during that call, while a won fight needs
 * simulated time, so tests check once right after Touch and again after running the host. Further
 * tests cover the rival's rows and her reset when the stage is reopened.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Tests.Crowd;

public sealed class BattleTests
{
    /// <summary>A player with a crowd, a battle manager with a losing screen, and one rival with her crowd.</summary>
    sealed class Arena : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 7);
        public HairManager Hub = null!;
        public TestScript Player = null!;
        public BattleManager Battle = null!;
        public EnemyWoman Rival = null!;
        public GameObject LoseScreen = null!;
        public GameObject Stage = null!;

        /// <summary>
        /// Puts the player at z = 300 and the rival at z = 320, with the crowd already collected
        /// and waiting at z = 294. The strength is the number the rival is said to have; rivalMen
        /// is how many she really has, and a negative value means as many as her strength.
        /// </summary>
        public Arena(int crowd, int strength, int rivalMen = -1)
        {
            Host.Engine.Build(() =>
            {
                Stage = new GameObject("Stage");
                Hub = new GameObject("Hub").AddComponent<HairManager>();
                Hub.manCount = Hub.GameObject.AddComponent<TextLabel>();
                Player = Fixtures.Player(Stage);
                Player.Transform.Position = new Vector3(0, 0, 300);
                LoseScreen = new GameObject("Lose");
                LoseScreen.SetActive(false);
                Battle = new GameObject("Battle").AddComponent<BattleManager>();
                Battle.player = Player;
                Battle.endUI = LoseScreen;
                for (int i = 0; i < crowd; i++)
                {
                    ObjectMan m = Fixtures.Man(Stage, "Crowd " + i, Player.Transform);
                    m.isGet = true;
                    m.Transform.Position = new Vector3(-3, 0, 294);
                    Hub.man.Add(m);
                }
                var rivalGo = Stage.CreateChild("Rival", new Vector3(0, 0, 320));
                Rival = rivalGo.AddComponent<EnemyWoman>();
                Rival.Heart = rivalGo.CreateChild("Heart");
                Rival.manCount = rivalGo.AddComponent<TextLabel>();
                Rival.maxManCount = strength;
                for (int i = 0; i < (rivalMen < 0 ? strength : rivalMen); i++)
                {
                    ObjectMan m = Fixtures.Man(null, "Rival man " + i, rivalGo.Transform);
                    // The men start inactive, and the rival switches on those she places.
                    m.GameObject.SetActive(false);
                    Rival.man.Add(m);
                }
                return Stage;
            });
            // The rival fills activeMan while these frames run, so the loop below would find
            // nobody if it came earlier.
            Host.RunFrames(2);
            // The rival's men have walked to their places behind her.
            foreach (ObjectMan m in Rival.activeMan) m.Transform.Position = Rival.Transform.Position + m.pos;
        }

        /// <summary>
        /// Hands the player's collider straight to the handler, so a contact needs no movement
        /// although the two stand 20 apart.
        /// </summary>
        public void Touch() => Rival.OnTriggerEnter(Fixtures.PlayerCollider(Player));

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The cases cover a tie, which the player wins, a loss by one, an empty crowd and a clear win.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(0, 1, false)]
    [InlineData(7, 3, true)]
    public void A_crowd_at_least_as_large_as_the_rival_wins_and_a_smaller_one_loses_at_once(int crowd, int strength, bool wins)
    {
        using var arena = new Arena(crowd, strength);
        arena.Touch();
        Assert.Equal(wins, arena.Battle.winer);
        Assert.Equal(!wins, arena.LoseScreen.ActiveSelf);
        Assert.Equal(wins, arena.Battle.isBattle);
        // The player is stopped in both outcomes; only a win sets the speed back to 20 later.
        Assert.Equal(0f, arena.Player.speed);
        arena.Host.RunSeconds(1.5f);
        if (wins)
        {
            // The beaten men join the crowd, so 7 against 3 leaves 10.
            Assert.Equal(crowd + strength, arena.Hub.man.Count);
            Assert.Equal(20f, arena.Player.speed);
            Assert.False(arena.Rival.IsReady);
            Assert.False(arena.Rival.Heart!.ActiveSelf);
            Assert.Empty(arena.Rival.activeMan);
        }
        else
        {
            // No fight: nobody took a fighting pose, the player stays stopped.
            Assert.Equal(crowd, arena.Hub.man.Count);
            Assert.Equal(0f, arena.Player.speed);
            Assert.All(arena.Rival.activeMan, m => Assert.False(m.animator!.GetBool("isBattle")));
            Assert.True(arena.Rival.IsReady);
        }
        Assert.False(arena.Battle.isBattle);
    }

    [Fact]
    public void Seven_against_three_meet_in_pairs_halfway_and_end_with_ten_followers_running_at_twenty()
    {
        using var arena = new Arena(7, 3);
        arena.Touch();
        // The points are 1.5 apart and start at -2.25, the left end of a centred row of four
        // (-2.25, -0.75, 0.75, 2.25). Three pairs take the first three places and are not centred
        // again. Their z is midway between 300 and 320.
        Assert.Equal([-2.25f, -0.75f, 0.75f], arena.Battle.MeetingPoints.Select(p => p.X));
        Assert.All(arena.Battle.MeetingPoints, p => Assert.Equal(310f, p.Z));
        arena.Host.RunSeconds(1.2f);
        // The pairs close in from both sides and stand 4 apart; the fighters take the pose.
        ObjectMan mine = arena.Hub.man[0], theirs = arena.Rival.activeMan[0];
        // The two sides stop 2 short of the meeting point at 310, at 308 and 312. Each range is
        // open toward the side the man comes from and allows only 0.01 of overshoot.
        Assert.InRange(mine.Transform.Position.Z, 307.5f, 308.01f);
        Assert.InRange(theirs.Transform.Position.Z, 311.99f, 312.5f);
        Assert.Equal(-2.25f, mine.Transform.Position.X, 0.5f);
        Assert.True(theirs.animator!.GetBool("isBattle"));
        // With three rivals, only the first three followers fight; the one at index 5 has no
        // opponent and keeps his normal pose.
        Assert.False(arena.Hub.man[5].animator!.GetBool("isBattle"));
        // This brings the time to 1.7 seconds after the contact, past the end of the fight, so the
        // poses must be cleared and the count label updated.
        arena.Host.RunSeconds(0.5f);
        Assert.Equal(10, arena.Hub.man.Count);
        Assert.Equal("10", arena.Hub.manCount!.Text);
        Assert.Equal(20f, arena.Player.speed);
        Assert.True(arena.Player.isMoveing);
        Assert.All(arena.Hub.man, m => Assert.False(m.animator!.GetBool("isBattle")));
    }

    [Fact]
    public void A_rival_of_six_stands_in_rows_of_four_behind_her()
    {
        using var arena = new Arena(0, 6);
        // Places fill in pairs from the inside out, x = -3, 3, -6, 6, and each full row adds 2.3
        // to z. Six men therefore take four places at 2.3 and two at 4.6.
        Vector3[] expected =
        [
            new(-3, 0, 2.3f), new(3, 0, 2.3f), new(-6, 0, 2.3f), new(6, 0, 2.3f), new(-3, 0, 4.6f), new(3, 0, 4.6f),
        ];
        Assert.Equal(expected, arena.Rival.activeMan.Select(m => m.pos));
        Assert.All(arena.Rival.activeMan, m => Assert.True(m.Enemy && m.GameObject.ActiveSelf));
        Assert.Equal("6", arena.Rival.manCount!.Text);
    }

    [Fact]
    public void A_rival_parked_before_her_first_run_still_places_her_crowd_from_the_first_slot()
    {
        using var host = new HeadlessHost();
        EnemyWoman rival = host.Engine.Build(() =>
        {
            var go = new GameObject("Rival");
            var r = go.AddComponent<EnemyWoman>();
            r.maxManCount = 5;
            for (int i = 0; i < 5; i++) r.man.Add(Fixtures.Man(go, "Man " + i, go.Transform));
            return r;
        });
        rival.GameObject.SetActive(false); // the stage manager parks every pool entry first
        rival.GameObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(5, rival.activeMan.Count);
        Assert.Equal(new Vector3(-3, 0, 2.3f), rival.activeMan[0].pos);
        // The fifth man opens the second row. If switching off and on had used up places or added
        // men twice, this position or the count of 5 would be wrong.
        Assert.Equal(new Vector3(-3, 0, 4.6f), rival.activeMan[4].pos);
    }

    [Fact]
    public void After_a_won_battle_a_reopened_stage_gives_the_rival_her_crowd_back()
    {
        using var arena = new Arena(4, 3);
        arena.Touch();
        arena.Host.RunSeconds(1.5f);
        Assert.False(arena.Rival.IsReady);
        // After the win the rival's men are also in the player's list, so it is emptied before the
        // stage is reopened and they go back to her.
        arena.Hub.man.Clear();
        arena.Stage.SetActive(false);
        arena.Stage.SetActive(true);
        arena.Host.RunFrames(1);
        Assert.True(arena.Rival.IsReady);
        Assert.True(arena.Rival.Heart!.ActiveSelf);
        Assert.Equal(3, arena.Rival.activeMan.Count);
        Assert.Equal(new Vector3(-3, 0, 2.3f), arena.Rival.activeMan[0].pos);
        // Joining the player changed whom these men belong to and follow, so every man in her full
        // list must again be an enemy, not collected, with the rival as his target.
        Assert.All(arena.Rival.man, m =>
        {
            Assert.True(m.Enemy);
            Assert.False(m.isGet);
            Assert.Same(arena.Rival.Transform, m.target);
        });
    }

    /// <summary>
    /// After 3 against 3 the rival is beaten, so a second contact leaves the player running at 20.
    /// After 2 against 3 she is still ready, and the contact loses again and stops the player.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(2, 3, true)]
    public void A_second_contact_starts_nothing_with_a_beaten_rival_and_again_after_a_lost_battle(int crowd, int strength, bool again)
    {
        using var arena = new Arena(crowd, strength);
        arena.Touch();
        arena.Host.RunSeconds(1.5f);
        // Hidden again so that a second loss can be seen; otherwise the screen from the first one
        // would still be showing.
        arena.LoseScreen.SetActive(false);
        int men = arena.Hub.man.Count;
        arena.Touch();
        Assert.Equal(again, arena.LoseScreen.ActiveSelf);
        Assert.False(arena.Battle.isBattle);
        Assert.Equal(men, arena.Hub.man.Count);
        Assert.Equal(again ? 0f : 20f, arena.Player.speed);
    }

    [Fact]
    public void A_rival_with_fewer_men_than_her_strength_places_what_she_has()
    {
        // A strength of 4 with only two men: the crowd of 5 still wins, but gains the two who
        // exist, giving 7 and not 9. The exception count is checked because errors during frames
        // are counted by the engine and would not fail the test by themselves.
        using var arena = new Arena(5, 4, rivalMen: 2);
        Assert.Equal(2, arena.Rival.activeMan.Count);
        arena.Touch();
        arena.Host.RunSeconds(1.5f);
        Assert.Equal(0, arena.Host.Engine.ExceptionCount);
        Assert.Equal(7, arena.Hub.man.Count);
    }
}
