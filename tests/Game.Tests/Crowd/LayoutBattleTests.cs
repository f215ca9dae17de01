using TressRun.Game.Flow;
using TressRun.Platform;
using TressRun.Scenes.Crowd;

namespace TressRun.Game.Tests.Crowd;

/// <summary>Every shipped level can be won by a player who collects well.</summary>
public sealed class LayoutBattleTests
{
    static StageTransform[] Table()
    {
        string folder = Path.Combine(Resources.DefaultContentRoot, "layouts");
        var pools = new LayoutPools(Men: 1000, Women: RivalContent.Strengths.Length, Hair: 1000, Water: 1000, Garbage: 1000, Saws: 1000);
        return LayoutLoader.LoadTable(folder, pools);
    }

    [Fact]
    public void Every_layout_offers_enough_men_before_each_rival()
    {
        StageTransform[] table = Table();
        Assert.True(table.Length >= 30);
        foreach (StageTransform layout in table)
        {
            Assert.True(layout.enemyWoman.Count <= RivalContent.Strengths.Length, $"{layout.Source}: more rivals than the pool holds");
            // Rival i is pool entry i; beating one adds her men to the crowd before the next.
            int won = 0;
            for (int i = 0; i < layout.enemyWoman.Count; i++)
            {
                float z = layout.enemyWoman[i].Z;
                int before = layout.objectManPos.Count(p => p.Z < z);
                int strength = RivalContent.Strengths[i];
                Assert.True(before + won >= strength,
                    $"{layout.Source}: {before} men (+{won} won) before rival {i} at z {z}, who needs {strength}");
                won += strength;
            }
        }
    }

    [Fact]
    public void Some_levels_have_a_rival_that_needs_half_the_men_before_her()
    {
        // Hard levels: the rival needs at least half the men on offer before her.
        int hard = 0;
        foreach (StageTransform layout in Table())
        {
            int won = 0;
            for (int i = 0; i < layout.enemyWoman.Count; i++)
            {
                int before = layout.objectManPos.Count(p => p.Z < layout.enemyWoman[i].Z) + won;
                if (RivalContent.Strengths[i] * 2 >= before) hard++;
                won += RivalContent.Strengths[i];
            }
        }
        Assert.True(hard >= 3, $"{hard} hard rivals");
    }
}
