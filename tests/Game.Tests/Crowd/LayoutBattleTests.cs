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

    /// <summary>Rival i's strength: the layout's own, else her pool entry's.</summary>
    static int Strength(StageTransform layout, int i) =>
        layout.rivalStrength != null && i < layout.rivalStrength.Count ? layout.rivalStrength[i] : RivalContent.Strengths[i];

    [Fact]
    public void Every_risky_set_piece_is_met_alone_before_it_is_combined()
    {
        const string plain = "men row";
        var met = new HashSet<string>();
        foreach (StageTransform layout in Table())
        {
            var risky = (layout.setPieces ?? []).Where(p => p != plain).Distinct().ToList();
            foreach (string piece in risky)
                if (met.Add(piece))
                    Assert.True(risky.Count == 1, $"{layout.Source} brings in '{piece}' together with {string.Join(", ", risky.Where(p => p != piece))}");
        }
        Assert.True(met.Count >= 5, $"set pieces: {string.Join(", ", met)}");
    }

    [Fact]
    public void Every_rival_stays_strong_enough_to_read_on_the_road_and_the_strengths_rise()
    {
        StageTransform[] table = Table();
        var strongest = new List<int>();
        foreach (StageTransform layout in table)
        {
            // Her fight line spans 1.5 units a pair: stronger than 14 she fights partly off the road.
            for (int i = 0; i < layout.enemyWoman.Count; i++) Assert.InRange(Strength(layout, i), 1, 14);
            if (layout.enemyWoman.Count > 0) strongest.Add(Enumerable.Range(0, layout.enemyWoman.Count).Max(i => Strength(layout, i)));
        }
        // The last ten layouts ask for more than the first ten with a rival.
        Assert.True(strongest.TakeLast(10).Average() > strongest.Take(10).Average() + 2, string.Join(",", strongest));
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
                int strength = Strength(layout, i);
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
                if (Strength(layout, i) * 2 >= before) hard++;
                won += Strength(layout, i);
            }
        }
        Assert.True(hard >= 3, $"{hard} hard rivals");
    }
}
